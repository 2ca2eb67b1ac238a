using System.Numerics;
using Shellstep.Platform.Navigation;

namespace Shellstep.Platform.Tests.Navigation;

/// <summary>Small levels built from boxes, the way level content feeds the bake.</summary>
internal static class NavLevels
{
    public static readonly NavMeshBuildSettings Settings = new();

    /// <summary>A floor whose top is at <paramref name="top"/>, spanning [x0, x1] × [z0, z1].</summary>
    public static void Floor(NavGeometry g, float x0, float x1, float z0, float z1, float top = 0f, float thickness = 0.5f)
        => g.AddBox(new Vector3((x0 + x1) / 2, top - thickness / 2, (z0 + z1) / 2),
            new Vector3((x1 - x0) / 2, thickness / 2, (z1 - z0) / 2), Quaternion.Identity);

    /// <summary>A wall standing on y = 0 over [x0, x1] × [z0, z1].</summary>
    public static void Wall(NavGeometry g, float x0, float x1, float z0, float z1, float height = 3f)
        => g.AddBox(new Vector3((x0 + x1) / 2, height / 2, (z0 + z1) / 2),
            new Vector3((x1 - x0) / 2, height / 2, (z1 - z0) / 2), Quaternion.Identity);

    /// <summary>A ramp rising along +x from (x0, y0) to (x1, y1), <paramref name="width"/> wide around z = 0.</summary>
    public static void Ramp(NavGeometry g, float x0, float y0, float x1, float y1, float width, float thickness = 0.2f)
    {
        float angle = MathF.Atan2(y1 - y0, x1 - x0);
        float length = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var center = new Vector3((x0 + x1) / 2, (y0 + y1) / 2, 0f) - up * (thickness / 2);
        g.AddBox(center, new Vector3(length / 2, thickness / 2, width / 2), rotation);
    }

    /// <summary>20 m × 20 m floor with a 12 m wall across its middle (x = 0, z from -6 to 6).</summary>
    public static NavMeshData FloorWithWall()
    {
        var g = new NavGeometry();
        Floor(g, -10, 10, -10, 10);
        Wall(g, -0.25f, 0.25f, -6, 6);
        return NavMeshBuilder.Build(g, Settings);
    }

    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>Distance in the ground plane from a point to an axis-aligned rectangle.</summary>
    public static float DistanceToRect(Vector3 p, float x0, float x1, float z0, float z1)
    {
        float dx = MathF.Max(0, MathF.Max(x0 - p.X, p.X - x1));
        float dz = MathF.Max(0, MathF.Max(z0 - p.Z, p.Z - z1));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Steps a motor at 60 Hz until it stops moving toward its goal or the step budget runs out.</summary>
    public static int WalkUntilArrived(NavAgentMotor motor, NavMeshData mesh, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            motor.Step(1f / 60f, mesh);
            if (motor.remainingDistance <= motor.stoppingDistance && motor.velocity == Vector3.Zero) return i + 1;
        }
        return -1;
    }
}
