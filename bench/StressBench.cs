using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Testing;

namespace Shellstep.Bench;

/// <summary>
/// How the game scene scales: 10, 50, 200 and 1000 gunners placed around the machine in world 1's
/// first section, all engaged, none able to die, and the machine unable to die or be pushed
/// (its bodies are kinematic; a finger held still keeps it standing and shooting). Each
/// count runs in a fresh engine, is warmed up until the runtime has settled and then timed: the
/// frame median, its 90th percentile (the simulation only) and the managed bytes per frame.
/// Engaged means each soldier has the machine as its target: the crowd sees it from anywhere in
/// the section, through walls too (the open ground in its sight holds only about 250 of them), and
/// <c>_engaged_min</c> is the fewest engaged in any timed frame.
/// </summary>
public sealed class StressBench : IBenchGroup
{
    public static readonly int[] Counts = Environment.GetEnvironmentVariable("SHELLSTEP_STRESS_COUNTS") is { } only
        ? [.. only.Split(',').Select(int.Parse)]
        : [10, 50, 200, 1000];

    public string Name => "stress";

    public void Run(BenchReport report)
    {
        foreach (int n in Counts) Measure(report, n);
    }

    private static void Measure(BenchReport report, int count)
    {
        using var f = GameRig.StartWorldOne();
        f.StepSeconds(1);
        if (!f.Tap("PlayButton")) throw new InvalidOperationException("no play button on the home screen");
        // A finger held still: the machine stands on its legs where it is, and shoots.
        f.PointerDown(0.5f, 0.75f);
        f.StepSeconds(1);
        // Enough health for the most shots a frame can bring; whole, so that its texts come from the cache.
        PlayerHealth.instance!.maxHealth = 999;
        GameRig.KeepMachineAlive(f);

        // Nor can the crowd push it off the road.
        var spider = SpiderController.instance!;
        foreach (var part in new[] { spider.body!, spider.fakebody! })
            if (part.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;

        var soldiers = Surround(f, count);
        f.Step(); // their Start sets their health
        GameRig.KeepAlive(f, soldiers);
        var physics = PhysicsWorld.Current!;
        // SHELLSTEP_PHYSICS_THREADS=1: the physics steps on Jitter2's worker threads (to compare).
        physics.MultiThreaded = Environment.GetEnvironmentVariable("SHELLSTEP_PHYSICS_THREADS") == "1";
        GameRig.WarmUp(f, 3, 1.5);
        int engagedMin = int.MaxValue;
        physics.Timings.Reset();
        var stats = GameRig.Measure(f, 300, () => engagedMin = Math.Min(engagedMin, soldiers.Count(s => s.Exists() && s._currentTarget.Exists())));
        string key = $"stress.soldiers_{count}";
        report.Figure(key + "_frame_ms", stats.Median, "ms");
        report.Figure(key + "_p90_ms", stats.P90, "ms");
        report.Figure(key + "_alloc_bytes", stats.BytesPerFrame, "bytes");
        report.Figure(key + "_engaged_min", engagedMin, "soldiers");
        Console.WriteLine(key + "_parts " + stats.Breakdown);
        Console.WriteLine(key + "_physics_parts " + physics.Timings.Describe());
        if (Environment.GetEnvironmentVariable("SHELLSTEP_ALLOC_TYPES") != null)
        {
            using var types = new AllocTypes();
            types.On = true;
            f.Step(600);
            types.On = false;
            foreach (var (t, n) in types.Ticks.OrderByDescending(kv => kv.Value)) Console.WriteLine($"alloc-ticks {n} {t}");
        }
        PrintProfile(f, key);
    }

    /// <summary>After the timed frames, a few more with the frame's finer timing on: the costliest
    /// behaviour types, routines and modules, one line each (<c>SHELLSTEP_STRESS_PROFILE=N</c> for N
    /// lines; the timing itself adds a little to each).</summary>
    private static void PrintProfile(EngineFixture f, string key)
    {
        var profile = new FrameProfile();
        f.Engine.Profile = profile;
        for (int i = 0; i < 60; i++) f.Engine.Frame(GameRig.Frame);
        f.Engine.Profile = null;
        int lines = Environment.GetEnvironmentVariable("SHELLSTEP_STRESS_PROFILE") is { } n ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 12;
        foreach (var (part, name, ms, calls) in profile.Rows().Take(lines))
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{key}_profile {part} {name} {ms:0.###} ms {calls:0.#} calls"));
    }

    /// <summary>Places <paramref name="count"/> gunners on the navigation surface nearest the machine,
    /// on a grid 1.05 m apart (side by side, not inside each other; the same places every run), each
    /// facing it and able to see it from wherever it wanders.</summary>
    private static List<EnemySoldier> Surround(EngineFixture f, int count)
    {
        var template = GameTemplates.For(f.Engine).Enemies.Soldier(SoldierKind.Gunner, "StressSoldier");
        var spider = SpiderController.instance!;
        var centre = (spider.followbody ? spider.fakebody! : spider.body!).transform.position;
        const float spacing = 1.05f;
        var places = new List<Vector3>();
        for (int ring = 2; places.Count < count && ring < 200; ring++)
        {
            // The grid points of this square ring, in a fixed order.
            for (int x = -ring; x <= ring; x++)
            for (int z = -ring; z <= ring; z++)
            {
                if (Math.Max(Math.Abs(x), Math.Abs(z)) != ring) continue;
                var candidate = centre + new Vector3(x * spacing, 0f, z * spacing);
                if (!NavMesh.SamplePosition(candidate, out var hit, 2f, NavMesh.AllAreas)) continue;
                var d = hit.position - candidate;
                if (d.X * d.X + d.Z * d.Z > 0.05f) continue; // off the surface: pulled to its edge
                places.Add(hit.position);
            }
        }
        var list = new List<EnemySoldier>(count);
        foreach (var at in places.Take(count))
        {
            var look = centre - at;
            look.Y = 0f;
            var copy = EngineObject.Instantiate(template, at, Mathx.LookRotation(Mathx.Normalize(look)));
            var soldier = copy.GetComponent<EnemySoldier>()!;
            // Every soldier of the crowd sees the machine, the far ones too, and through walls: the
            // first section's open ground in sight of the machine holds only about 250 of them.
            soldier.viewRadius = 1000f;
            soldier.obstacleMask = 0;
            list.Add(soldier);
        }
        if (list.Count < count) throw new InvalidOperationException($"only {list.Count} of {count} soldiers found ground");
        return list;
    }
}
