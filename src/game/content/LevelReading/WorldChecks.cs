using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Content;

/// <summary>
/// Checks that need the world as a whole: every section has floor and bots, the boss section is
/// the last and only one, each road leads from its section's floor onto the next one's, every pack
/// stands over floor. A world that passes can be crossed from its first section to its boss.
/// </summary>
internal static class WorldChecks
{
    /// <summary>How far apart a road and a floor may be (in plan and in height) and still join.</summary>
    public const float JoinGap = 0.3f;

    /// <summary>The largest step between a road's top and the floor it joins.</summary>
    public const float StepHeight = 0.4f;

    public static void Check(WorldData w, List<LevelProblem> problems)
    {
        void Problem(int line, string path, string message) => problems.Add(new LevelProblem(w.File, line, path, message));

        if (w.Sections.Count == 0)
        {
            Problem(1, "sections", "a world needs at least one section");
            return;
        }
        bool pathSeen = false;
        for (int i = 0; i < w.Sections.Count; i++)
        {
            var s = w.Sections[i];
            bool last = i == w.Sections.Count - 1;
            if (s.DeclaredFloors == 0) Problem(s.Line, s.Path + ".floors", "a section needs at least one floor");
            if (s.DeclaredPacks == 0) Problem(s.Line, s.Path + ".botPacks", "a section without bots is never cleared");
            if (s.Boss && !last) Problem(s.Line, s.Path + ".boss", "the boss section must be the last section");
            if (last && !s.Boss) Problem(s.Line, s.Path + ".boss", "the last section must be the boss section");
            if (i == 0 && s.ExitDoor != null) Problem(s.Line, s.Path + ".exitDoor", "the first section has no way in to count");
            if (!last && s.Road == null) Problem(s.Line, s.Path + ".road", "missing: the road to the next section");
            if (last && s.Road != null) Problem(s.Road.Line, s.Road.Path, "the last section has no next section to lead to");

            var pieces = s.WalkablePieces().Select(p => LevelGeometry.Aabb(p, s.Origin)).ToList();
            foreach (var pack in s.BotPacks)
            {
                if (pieces.Count > 0 && !pieces.Any(b => LevelGeometry.Over(b, s.Origin + pack.Spawn, 0f)))
                {
                    Problem(s.Line, pack.Path + ".spawn", $"{pack.Spawn} is not over a floor of this section");
                    continue;
                }
                // Each bot stands where the pack's turn takes its offset: with the default yaw of 180
                // an "at" of [0, 0, -3] is three metres further on, not back.
                var turn = Mathx.Euler(0f, pack.Yaw, 0f);
                for (int k = 0; k < pack.Bots.Count; k++)
                {
                    var bot = pack.Bots[k];
                    for (int n = 0; n < bot.Count; n++)
                    {
                        var at = pack.Spawn + Vector3.Transform(bot.At + new Vector3((n - (bot.Count - 1) * 0.5f) * bot.Spacing, 0f, 0f), turn);
                        if (pieces.Count > 0 && !pieces.Any(b => LevelGeometry.Over(b, s.Origin + at, 0f)))
                        {
                            Problem(s.Line, $"{pack.Path}.bots[{k}]", $"a bot stands at {at}, not over a floor of this section");
                            break;
                        }
                    }
                }
            }

            void OverFloor(Vector3 p, int line, string path)
            {
                if (pieces.Count > 0 && !pieces.Any(b => LevelGeometry.Over(b, s.Origin + p, 0f)))
                    Problem(line, path, $"{p} is not over a floor of this section");
            }
            foreach (var laser in s.Lasers)
            {
                OverFloor(laser.From, laser.Line, laser.Path + ".from");
                OverFloor(laser.To, laser.Line, laser.Path + ".to");
            }
            foreach (var gun in s.LaserGuns) OverFloor(gun.Muzzle, gun.Line, gun.Path + ".muzzle");
            foreach (var enemy in s.LaserEnemies) OverFloor(enemy.Pos, enemy.Line, enemy.Path + ".pos");
            foreach (var fountain in s.Fountains) OverFloor(fountain.Pos, fountain.Line, fountain.Path + ".pos");
            foreach (var ride in s.Rides) CheckRide(ride, ref pathSeen, Problem);

            if (!last && s.Road != null) CheckRoad(s, w.Sections[i + 1], pieces, Problem);
        }
    }

    /// <summary>How far a ride's path may start from its door, or pass its exit, and still count.</summary>
    public const float RideReach = 1f;

    private static void CheckRide(RideData ride, ref bool pathSeen, Action<int, string, string> problem)
    {
        if (ride.Points == null)
        {
            if (!pathSeen) problem(ride.Line, ride.Path + ".path", "missing: no earlier ride has a path to ride again");
            return;
        }
        if (ride.Points.Count < 2) return;
        pathSeen = true;
        var door = LevelGeometry.Aabb(ride.Door, Vector3.Zero);
        if (!LevelGeometry.Touch(door, (ride.Points[0], ride.Points[0]), RideReach))
            problem(ride.Line, ride.Path + ".path[0]", $"{ride.Points[0]} is not at the door: the ride would jump there");
        var exit = LevelGeometry.Aabb(ride.Exit, Vector3.Zero);
        if (!ride.Points.Any(p => LevelGeometry.Touch(exit, (p, p), RideReach)))
            problem(ride.Line, ride.Path + ".exit", "no point of the path reaches the exit: the ride would never end");
    }

    private static void CheckRoad(SectionData s, SectionData next, List<(Vector3 Min, Vector3 Max)> own, Action<int, string, string> problem)
    {
        var road = s.Road!;
        if (Vector3.Distance(road.From, road.To) < 0.01f) problem(road.Line, road.Path + ".to", "the road does not move (from and to are the same)");
        var box = LevelGeometry.Aabb(new BoxPiece(road.To, road.Size, Vector3.Zero, default), s.Origin);
        var nextPieces = next.WalkablePieces().Select(p => LevelGeometry.Aabb(p, next.Origin));
        if (!own.Any(p => Joins(box, p))) problem(road.Line, road.Path + ".to", "the road in place does not join a floor of its own section");
        if (!nextPieces.Any(p => Joins(box, p))) problem(road.Line, road.Path + ".to", "the road in place does not reach a floor of the next section");
    }

    /// <summary>Touching in plan, with the road's top within a step of the piece's top.</summary>
    private static bool Joins((Vector3 Min, Vector3 Max) road, (Vector3 Min, Vector3 Max) piece) =>
        LevelGeometry.Touch(road, piece, JoinGap) && MathF.Abs(road.Max.Y - piece.Max.Y) <= StepHeight;
}
