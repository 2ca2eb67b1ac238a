using System.Numerics;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Paths;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>
/// A ride as the level lays it: a glowing door arch that rolls the machine up, a rail along the
/// path it is carried on, an exit arch that counts the stop, and an optional stand-up mark. Rides
/// are the player's own way through, so they wear the player's cool colours, never the hazard look.
/// </summary>
internal static class RidePrefabs
{
    public static readonly Color DoorGlow = new(0.25f, 0.85f, 1f, 1f);
    public static readonly Color ExitGlow = new(0.55f, 1f, 0.7f, 1f);
    public static readonly Color Rail = new(0.2f, 0.24f, 0.32f, 1f);

    /// <summary>Height of the rail under the path: the ball rides the path, its underside just over the rail.</summary>
    public const float RailDrop = 0.85f;

    public static void Build(Transform parent, string name, BoxPiece door, IReadOnlyList<Vector3>? points, float speed,
        EndOfPathInstruction end, BoxPiece exit, BoxPiece? standUp, Color frame)
    {
        var root = new GameObject(name, parent);
        PathCreator? path = null;
        if (points != null && points.Count >= 2)
        {
            var track = new GameObject("Track", root.transform);
            path = track.AddComponent<PathCreator>();
            path.points = [.. points];
            var pace = track.AddComponent<RideSettings>();
            pace.speed = speed;
            pace.endOfPathInstruction = end;
            BuildRail(track.transform, new SmoothPath(points, false, 16));
        }

        var doorObject = Trigger(root.transform, "Door", door, "enterdoor");
        doorObject.AddComponent<PiperJump>().pipepath = path;
        Arch(doorObject.transform, door.Size, frame, DoorGlow);
        var exitObject = Trigger(root.transform, "Exit", exit, "exitdoor");
        Arch(exitObject.transform, exit.Size, frame, ExitGlow);
        if (standUp != null)
        {
            var mark = Trigger(root.transform, "StandUp", standUp, "standup");
            var disc = ArtKit.Part("Mark", mark.transform, Primitives.Torus(0.5f, 0.06f), new Vector3(0f, -standUp.Size.Y * 0.5f + 0.03f, 0f),
                new Vector3(1.4f, 0.3f, 1.4f), ArtKit.Lit("RideStandUp", ExitGlow, 1f));
            disc.isStatic = true;
        }
    }

    private static GameObject Trigger(Transform parent, string name, BoxPiece box, string tag)
    {
        var go = WorldBuilder.Trigger(parent, name, box);
        go.tag = tag;
        return go;
    }

    /// <summary>Two posts and a lintel around the trigger's box, with a glowing inner edge.</summary>
    private static void Arch(Transform door, Vector3 size, Color frame, Color glow)
    {
        var solid = ArtKit.Lit("RideArch", frame);
        var light = ArtKit.Lit("RideArchGlow", glow, 1.4f);
        float w = size.X * 0.5f, h = size.Y, bottom = -size.Y * 0.5f;
        const float post = 0.25f;
        var cube = Primitives.Get(PrimitiveType.Cube);
        foreach (float side in new[] { -1f, 1f })
        {
            ArtKit.Part("Post", door, cube, new Vector3(side * (w + post * 0.5f), bottom + h * 0.5f, 0f), new Vector3(post, h, post * 1.4f), solid).isStatic = true;
            ArtKit.Part("PostGlow", door, cube, new Vector3(side * (w + 0.02f), bottom + h * 0.5f, 0f), new Vector3(0.06f, h, post * 1.5f), light).isStatic = true;
        }
        ArtKit.Part("Lintel", door, cube, new Vector3(0f, bottom + h + post * 0.5f, 0f), new Vector3(size.X + post * 2f, post, post * 1.4f), solid).isStatic = true;
        ArtKit.Part("LintelGlow", door, cube, new Vector3(0f, bottom + h + 0.02f, 0f), new Vector3(size.X, 0.06f, post * 1.5f), light).isStatic = true;
    }

    /// <summary>A rail of short straight pieces under the path, with a glowing sleeper every few metres.</summary>
    private static void BuildRail(Transform track, SmoothPath path)
    {
        var rail = ArtKit.Lit("RideRail", Rail);
        var sleeper = ArtKit.Lit("RideSleeper", DoorGlow, 0.8f);
        var drop = new Vector3(0f, -RailDrop, 0f);
        var cylinder = Primitives.Get(PrimitiveType.Cylinder);
        int pieces = Math.Max(1, (int)MathF.Ceiling(path.length / 0.75f));
        float step = path.length / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var a = path.GetPointAtDistance(i * step, EndOfPathInstruction.Stop) + drop;
            var b = path.GetPointAtDistance((i + 1) * step, EndOfPathInstruction.Stop) + drop;
            var d = b - a;
            if (d.LengthSquared() < 1e-6f) continue;
            var piece = ArtKit.Part("Rail", track, cylinder, (a + b) * 0.5f, new Vector3(0.2f, d.Length() * 0.5f + 0.04f, 0.2f), rail);
            piece.transform.localRotation = Mathx.FromToRotation(Vector3.UnitY, d);
            piece.isStatic = true;
            if (i % 3 != 0) continue;
            var tie = ArtKit.Part("Sleeper", track, Primitives.Get(PrimitiveType.Cube), a, new Vector3(0.6f, 0.06f, 0.12f), sleeper);
            tie.transform.localRotation = Mathx.LookRotation(new Vector3(d.X, 0f, d.Z).LengthSquared() > 1e-6f ? new Vector3(d.X, 0f, d.Z) : Vector3.UnitZ, Vector3.UnitY);
            tie.isStatic = true;
        }
    }
}
