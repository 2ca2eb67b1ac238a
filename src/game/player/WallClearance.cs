using System.Numerics;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Player;

/// <summary>
/// Keeps a round body clear of walls by pushing it out sideways only. The machine's forms are
/// moved by their transforms or locked in height, so the physics alone would let them sink deep
/// into a wall (or, pushing up, lift them over it) before it pushed them back out.
/// </summary>
internal static class WallClearance
{
    /// <summary><paramref name="p"/> moved sideways until a sphere of <paramref name="radius"/>
    /// at <paramref name="p"/> − (0, <paramref name="below"/>, 0) touches no collider of <paramref name="mask"/>.</summary>
    public static Vector3 PushOut(Vector3 p, float below, float radius, int mask, Collider[] buffer)
    {
        var centre = p - new Vector3(0f, below, 0f);
        int n = Physics.OverlapSphereNonAlloc(centre, radius, buffer, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var delta = centre - buffer[i].ClosestPoint(centre);
            float flat = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
            // A centre inside the wall has no way out to read; the physics deals with it.
            if (flat < 1e-4f || delta.Y * delta.Y >= radius * radius) continue;
            float clear = MathF.Sqrt(radius * radius - delta.Y * delta.Y);
            if (flat >= clear) continue;
            var push = new Vector3(delta.X, 0f, delta.Z) * ((clear - flat) / flat);
            p += push;
            centre += push;
        }
        return p;
    }
}
