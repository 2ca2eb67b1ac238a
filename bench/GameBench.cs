using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Shellstep.Game;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;

namespace Shellstep.Bench;

/// <summary>
/// The game as it plays, headless: a busy frame in world 1's most crowded section (every bot
/// engaged, shots in flight), its allocations, the physics share of it, the scene reload, and the
/// peak memory of a whole automatic run through the tutorial and world 1.
/// </summary>
public sealed class GameBench : IBenchGroup
{
    private const double Frame = 1.0 / 60.0;

    public string Name => "game";

    public void Run(BenchReport report)
    {
        BusyFrame(report);
        Reload(report);
        PeakMemory(report);
    }

    private static EngineFixture StartWorldOne()
    {
        // The game's singletons are static: forget the previous engine's.
        GameStatics.Reset();
        var f = EngineFixture.WithTempData(Frame);
        // Play as it is shipped: no log lines kept (the game writes several every frame).
        Platform.Diagnostics.Debug.SetSinks(new ConsoleLogSink(LogLevel.Warning));
        f.Store.SetInt("tutorialLevel", 1);
        GameSetup.RegisterScenes(f.Engine);
        GameSetup.RegisterDump();
        f.Engine.Scenes.LoadNow(GameScene.Name);
        return f;
    }

    private static void BusyFrame(BenchReport report)
    {
        using var f = StartWorldOne();
        f.StepSeconds(1);
        if (!f.Tap("PlayButton")) throw new InvalidOperationException("no play button on the home screen");
        f.StepSeconds(1); // packs spawned, bots joined their sections

        var world = World.instance!;
        int busiest = 0, most = -1;
        for (int i = 0; i < world.sections.Count; i++)
        {
            int n = world.sections[i].GetComponent<Section>()!.GetBotsCount();
            if (n > most) (busiest, most) = (i, n);
        }
        var section = world.sections[busiest].GetComponent<Section>()!;

        // The automatic player fights its way there; once the sections before are cleared its shots
        // do no harm and it cannot die, so the fight in the busiest section goes on and on.
        var pilot = new Shellstep.Game.Autopilot.AutopilotPlayer();
        f.Engine.Input.Source = pilot;
        bool Cleared()
        {
            for (int i = 0; i < busiest; i++)
                if (world.sections[i].GetComponent<Section>()!.GetBotsCount() > 0) return false;
            return true;
        }
        if (!f.StepUntil(Cleared, 300)) throw new InvalidOperationException("the sections before the busiest were not cleared");
        f.Store.SetFloat("damage", 0f);
        var health = PlayerHealth.instance!;
        health.maxHealth = 1_000_000;
        health.currentHealth = health.maxHealth;
        var spider = SpiderController.instance!;
        bool Inside()
        {
            var p = spider.followbody ? spider.fakebody!.transform.position : spider.body!.transform.position;
            return Physics.Raycast(p, Vector3.down, out var hit, 5f, GameLayers.GroundMask)
                && hit.collider != null && hit.collider.GetComponentInParent<Section>() == section;
        }
        if (!f.StepUntil(Inside, 120)) throw new InvalidOperationException("the automatic player did not reach the busiest section");
        f.StepSeconds(3);
        var bots = section.selectedBotSection!.bots;
        var at = section.transform.position;

        const int frames = 600;
        var samples = new double[frames];
        var found = new Collider[256];
        int shotSum = 0, shotMax = 0, engagedMin = int.MaxValue;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            f.Engine.Frame(Frame);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            int shots = Physics.OverlapSphereNonAlloc(at, 60f, found, 1 << GameLayers.EnemyShot, QueryTriggerInteraction.Collide);
            shotSum += shots;
            shotMax = Math.Max(shotMax, shots);
            engagedMin = Math.Min(engagedMin, Engaged(bots));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(samples);
        double frameMs = samples[frames / 2];
        report.Figure("game.busy_section_bots", bots.Count, "bots");
        report.Figure("game.busy_bots_engaged_min", engagedMin, "bots");
        report.Figure("game.busy_shots_in_flight_mean", shotSum / (double)frames, "shots");
        report.Figure("game.busy_shots_in_flight_max", shotMax, "shots");
        report.Figure("game.busy_frame_ms", frameMs, "ms");
        report.Figure("game.busy_frame_p90_ms", samples[(int)(frames * 0.9)], "ms");
        report.Figure("game.alloc_bytes_per_frame", allocated / (double)frames, "bytes");
        if (Environment.GetEnvironmentVariable("SHELLSTEP_ALLOC_TYPES") != null)
        {
            using var types = new AllocTypes();
            f.Step(60);
            types.On = true;
            f.Step(6000);
            types.On = false;
            foreach (var (t, n) in types.Ticks.OrderByDescending(kv => kv.Value)) Console.WriteLine($"alloc-ticks {n} {t}");
        }
        if (GameManager.instance!.gameState != GameState.Play)
            Console.WriteLine($"warning: the run left play ({GameManager.instance.gameState}) during the measurement");

        // The automatic player's own share of a frame (it is part of every frame above).
        var sample = new InputSample();
        report.Figure("game.autopilot_sample_us", BenchReport.MedianMicroseconds(() => pilot.Sample(sample, Time.timeAsDouble), 300), "us");
        report.Figure("game.autopilot_alloc_bytes_per_sample", BenchReport.AllocatedBytesPerCall(() => pilot.Sample(sample, Time.timeAsDouble), 300), "bytes");

        // The same bodies stepped by Jitter2 alone, scaled to the physics steps a 1/60 s frame takes.
        var physics = PhysicsWorld.Current!;
        double stepMs = BenchReport.MedianMicroseconds(() => physics.JitterWorld.Step(Time.fixedDeltaTime, false), 300) / 1000.0;
        double perFrame = stepMs * Frame / Time.fixedDeltaTime;
        report.Figure("game.physics_only_ms", perFrame, "ms");
        report.Figure("game.frame_over_physics", frameMs / perFrame, "x");
    }

    /// <summary>Bots of the list that have the machine as their target.</summary>
    private static int Engaged(List<Transform> bots)
    {
        int n = 0;
        foreach (var b in bots)
        {
            var soldier = b.GetComponent<Shellstep.Game.Combat.EnemySoldier>();
            var grunt = b.GetComponent<Shellstep.Game.Combat.Enemy>();
            if ((soldier != null && soldier._currentTarget.Exists()) || (grunt != null && grunt._currentTarget.Exists())) n++;
        }
        return n;
    }

    private static void Reload(BenchReport report)
    {
        using var f = StartWorldOne();
        f.StepSeconds(1);
        var samples = new double[30];
        for (int i = -5; i < samples.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            SceneManager.LoadScene(GameScene.Name);
            f.Engine.Frame(Frame);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i >= 0) samples[i] = ms;
            f.StepSeconds(0.2);
        }
        Array.Sort(samples);
        report.Figure("game.reload_ms", samples[samples.Length / 2], "ms");
    }

    /// <summary>Peak resident memory of `shellstep --headless --autopilot` through the tutorial and world 1.</summary>
    private static void PeakMemory(BenchReport report)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "shellstep.dll");
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--headless", "--autopilot", "--data-dir", dir, "--seconds", "900", "--dump", Path.Combine(dir, "d.json") })
                psi.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var proc = Process.Start(psi)!;
            proc.OutputDataReceived += static (_, _) => { };
            proc.ErrorDataReceived += static (_, _) => { };
            proc.BeginOutputReadLine();
            proc.BeginErrorReadLine();
            long peakKb = 0;
            // The high-water mark only grows; read it until the process is gone.
            while (!proc.HasExited)
            {
                peakKb = Math.Max(peakKb, ReadHighWaterKb(proc.Id));
                Thread.Sleep(10);
            }
            proc.WaitForExit();
            double wall = clock.Elapsed.TotalSeconds;
            report.Figure("game.peak_memory_mb", peakKb / 1024.0, "MB");
            report.Figure("game.autopilot_run_wall_s", wall, "s");
            var dump = File.ReadAllText(Path.Combine(dir, "d.json"));
            using var doc = System.Text.Json.JsonDocument.Parse(dump);
            report.Figure("game.autopilot_run_game_s", doc.RootElement.GetProperty("time").GetDouble(), "s");
            var ints = doc.RootElement.GetProperty("store").GetProperty("ints");
            Console.WriteLine("game.autopilot_run_store " + ints.GetRawText());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static long ReadHighWaterKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return long.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
