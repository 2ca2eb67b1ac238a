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
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Storage;

namespace Shellstep.Bench;

/// <summary>
/// The game as it plays, headless: a busy frame in world 1's most crowded section (every bot
/// engaged, shots in flight) in its first second and once the runtime has settled, its
/// allocations and those of single events, the physics share of it, the worst frame and the peak
/// memory of a whole automatic run through the tutorial and world 1, and the scene reload.
/// </summary>
public sealed class GameBench : IBenchGroup
{
    private const double Frame = GameRig.Frame;

    public string Name => "game";

    public void Run(BenchReport report)
    {
        // SHELLSTEP_GAME_ONLY=busy runs the busy fight alone (while working on it).
        // SHELLSTEP_GAME_ONLY=worst the whole run's worst frames alone (cold, as the program starts).
        var only = Environment.GetEnvironmentVariable("SHELLSTEP_GAME_ONLY");
        if (only != "worst") BusyFrame(report);
        if (only == "busy") return;
        WorstFrame(report);
        if (only == "worst") return;
        Reload(report);
        PeakMemory(report);
    }

    private static void BusyFrame(BenchReport report)
    {
        using var f = GameRig.StartWorldOne();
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

        // The automatic player fights its way there; the bots there cannot die and neither can
        // the machine, so the fight in the busiest section goes on and on.
        var pilot = new Shellstep.Game.Autopilot.AutopilotPlayer();
        f.Engine.Input.Source = pilot;
        bool Cleared()
        {
            for (int i = 0; i < busiest; i++)
                if (world.sections[i].GetComponent<Section>()!.GetBotsCount() > 0) return false;
            return true;
        }
        if (!f.StepUntil(Cleared, 300)) throw new InvalidOperationException("the sections before the busiest were not cleared");
        // The busiest section's bots cannot die.
        GameRig.KeepAlive(f, section.selectedBotSection!.bots.Select(b => b.GetComponent<Shellstep.Game.Combat.SoldierBase>()).OfType<Shellstep.Game.Combat.SoldierBase>());
        GameRig.KeepMachineAlive(f);
        var spider = SpiderController.instance!;
        bool Inside()
        {
            var p = spider.followbody ? spider.fakebody!.transform.position : spider.body!.transform.position;
            return Physics.Raycast(p, Vector3.down, out var hit, 5f, GameLayers.GroundMask)
                && hit.collider != null && hit.collider.GetComponentInParent<Section>() == section;
        }
        if (!f.StepUntil(Inside, 120)) throw new InvalidOperationException("the automatic player did not reach the busiest section");
        var bots = section.selectedBotSection!.bots;
        var at = section.transform.position;

        // The first second of the fight: code still being recompiled by the runtime.
        var first = GameRig.Measure(f, 60);
        // Then the steady state, once the runtime has settled.
        GameRig.WarmUp(f, 5, 2);
        const int frames = 600;
        var found = new Collider[256];
        int shotSum = 0, shotMax = 0, engagedMin = int.MaxValue;
        var steady = GameRig.Measure(f, frames, () =>
        {
            int shots = Physics.OverlapSphereNonAlloc(at, 60f, found, 1 << GameLayers.EnemyShot, QueryTriggerInteraction.Collide);
            shotSum += shots;
            shotMax = Math.Max(shotMax, shots);
            engagedMin = Math.Min(engagedMin, Engaged(bots));
        });
        report.Figure("game.busy_section_bots", bots.Count, "bots");
        report.Figure("game.busy_bots_engaged_min", engagedMin, "bots");
        report.Figure("game.busy_shots_in_flight_mean", shotSum / (double)frames, "shots");
        report.Figure("game.busy_shots_in_flight_max", shotMax, "shots");
        report.Figure("game.busy_frame_first_s_ms", first.Median, "ms");
        report.Figure("game.busy_frame_ms", steady.Median, "ms");
        report.Figure("game.busy_frame_p90_ms", steady.P90, "ms");
        // Garbage collections during the steady frames, and what the slowest tenth had in them.
        report.Figure("game.busy_collections", steady.Collections.Sum(), "collections");
        Console.WriteLine("game.busy_slow_frames " + steady.SlowFrames());
        report.Figure("game.alloc_bytes_per_frame", steady.BytesPerFrame, "bytes");
        // Physics timed inside those frames (pose push, solver, pose pull, callbacks), not stepped apart.
        report.Figure("game.physics_in_frame_ms", steady.PhysicsMedian, "ms");
        report.Figure("game.frame_over_physics", steady.PhysicsMedian > 0 ? steady.Median / steady.PhysicsMedian : 0, "x");
        if (Environment.GetEnvironmentVariable("SHELLSTEP_ALLOC_TYPES") != null)
        {
            using var types = new AllocTypes();
            f.Step(60);
            types.On = true;
            // About one tick per 100 KB: a few hundred bytes a frame need tens of thousands of frames.
            f.Step(int.TryParse(Environment.GetEnvironmentVariable("SHELLSTEP_ALLOC_TYPES"), out int ticksFrames) && ticksFrames > 0 ? ticksFrames : 6000);
            types.On = false;
            foreach (var (t, n) in types.Ticks.OrderByDescending(kv => kv.Value)) Console.WriteLine($"alloc-ticks {n} {t}");
        }
        if (GameManager.instance!.gameState != GameState.Play)
            Console.WriteLine($"warning: the run left play ({GameManager.instance.gameState}) during the measurement");

        // The automatic player's own time, left out of the frame figures above.
        var sample = new InputSample();
        report.Figure("game.autopilot_sample_us", BenchReport.MedianMicroseconds(() => pilot.Sample(sample, Time.timeAsDouble), 300), "us");
        report.Figure("game.autopilot_alloc_bytes_per_sample", BenchReport.AllocatedBytesPerCall(() => pilot.Sample(sample, Time.timeAsDouble), 300), "bytes");

        EventAllocations.Report(report, f);
    }

    /// <summary>
    /// The worst frame of a whole automatic run through the tutorial and world 1, as `shellstep
    /// --headless --autopilot` plays it from a fresh data folder: the simulation only (the automatic
    /// player's own time left out), and with it.
    /// </summary>
    private static void WorstFrame(BenchReport report)
    {
        GameRig.ResetStatics();
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-bench-" + Guid.NewGuid().ToString("N")[..8]);
        double span = 0;
        try
        {
            var options = new HostOptions { Headless = true, Autopilot = true, DataDir = dir, Seconds = 900 };
            // As the program starts: pictures painted and code prepared on worker threads meanwhile.
            ArtAhead.Start();
            CodeWarmup.Start(CodeWarmup.WorkersBeforePlay, typeof(GameSetup).Assembly, typeof(Engine).Assembly, typeof(Jitter2.World).Assembly);
            Shellstep.Platform.Physics.PhysicsWarmup.Start();
            Task.Run(Shellstep.Platform.Packages.Analytics.JsonLinesAnalytics.PrepareAhead);
            using var session = HostSession.Create(options, new SteppedClock(), GameSetup.Register);
            // As `--headless` does: the first frame waits for the code and physics warm-ups.
            session.AddStartupWork(CodeWarmup.ReadyForPlay);
            session.AddStartupWork(Shellstep.Platform.Physics.PhysicsWarmup.Finished);
            Platform.Diagnostics.Debug.SetSinks(new ConsoleLogSink(LogLevel.Warning));
            Shellstep.Platform.Navigation.NavBakeCache.Clear();
            double worst = 0, worstWithPilot = 0;
            int worstAt = 0, over4 = 0, n = 0;
            var slow = new System.Text.StringBuilder();
            // The program's own loop, as `--headless` runs it.
            var collections = new CollectionWatch();
            // SHELLSTEP_GC_PIECE=bytes: the engine's collection piece (to compare sizes).
            if (long.TryParse(Environment.GetEnvironmentVariable("SHELLSTEP_GC_PIECE"), out long piece)) session.Engine.CollectPieceBytes = piece;
            var loop = new HostLoop(session, collections.Watch(new HeadlessView()));
            collections.Attach(loop);
            using var gcEvents = Environment.GetEnvironmentVariable("SHELLSTEP_GC_EVENTS") != null ? new CollectionEvents() : null;
            if (gcEvents != null) loop.FrameEnded += frame => gcEvents.Frame(frame.Frame);
            double worstAfterStart = 0;
            var parts = new System.Text.StringBuilder();
            // SHELLSTEP_WORST_PROFILE=1: the slow frames' costliest behaviours, routines and modules too.
            var profile = Environment.GetEnvironmentVariable("SHELLSTEP_WORST_PROFILE") != null ? new FrameProfile() : null;
            session.Engine.Profile = profile;
            using var compiled = profile != null ? new CompiledMethods() : null;
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            int gcs = GC.CollectionCount(0);
            loop.FrameEnded += frame =>
            {
                var t = session.Engine.LastFrame;
                double ms = FrameTimings.Ms(t.Simulation);
                var jitNow = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                int gcsNow = GC.CollectionCount(0);
                if (ms > 4) parts.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"game.frame_over_4ms {frame.Frame} {ms:0.0} ms: {FrameParts(t)} | jit {(jitNow - jit).TotalMilliseconds:0.0} ms, {gcsNow - gcs} collections");
                (jit, gcs) = (jitNow, gcsNow);
                if (profile != null)
                {
                    if (ms > 4)
                        foreach (var row in profile.Rows().Take(6))
                            parts.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"    {row.Part} {row.Name} {row.MsPerFrame:0.00} ms {row.CallsPerFrame} calls");
                    profile.Clear();
                    if (ms > 4 && compiled != null) parts.AppendLine(compiled.Take());
                    compiled?.Clear();
                }
                if (ms > worst) (worst, worstAt) = (ms, frame.Frame);
                // The start (loading screen, templates, the first code to run) is its own figure.
                if (Time.timeAsDouble > 1.0) worstAfterStart = Math.Max(worstAfterStart, ms);
                // Through the tutorial and world 1: the run ends once world 1 is won.
                if (PlayerPrefs.GetInt("worldIdx", 0) >= 2) Application.Quit();
                worstWithPilot = Math.Max(worstWithPilot, FrameTimings.Ms(t.Total));
                if (ms > 4)
                {
                    over4++;
                    slow.Append(System.Globalization.CultureInfo.InvariantCulture, $" {frame.Frame}:{ms:0.0}");
                }
                n++;
            };
            loop.Run();
            report.Figure("game.worst_frame_ms", worst, "ms");
            report.Figure("game.worst_frame_at", worstAt, "frame");
            report.Figure("game.worst_frame_after_first_s_ms", worstAfterStart, "ms");
            report.Figure("game.worst_frame_with_autopilot_ms", worstWithPilot, "ms");
            report.Figure("game.frames_over_4ms", over4, "frames");
            Console.WriteLine("game.frames_over_4ms_at" + slow);
            Console.Write(parts);
            report.Figure("game.run_frames", n, "frames");
            collections.Report(report, "game.gc");
            gcEvents?.Print();
            // Bakes made inside a frame because no bake ahead matched the level's geometry.
            report.Figure("game.nav_bakes_in_frame", Shellstep.Platform.Navigation.NavBakeCache.Misses, "bakes");
            report.Figure("game.nav_bakes_ready", Shellstep.Platform.Navigation.NavBakeCache.Hits, "bakes");
            span = Time.timeAsDouble;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (span > 0) ShippedWorstFrame(report, span);
    }

    /// <summary>Where a frame's time went, part by part (ms).</summary>
    internal static string FrameParts(FrameTimings t) => string.Create(CultureInfo.InvariantCulture,
        $"load {FrameTimings.Ms(t.Load):0.00} collect {FrameTimings.Ms(t.Collect):0.00} starts {FrameTimings.Ms(t.Starts):0.00} fixed {FrameTimings.Ms(t.FixedUpdate):0.00} physics {FrameTimings.Ms(t.Physics):0.00} update {FrameTimings.Ms(t.Update):0.00} routines {FrameTimings.Ms(t.Routines):0.00} anim {FrameTimings.Ms(t.Animation):0.00} late {FrameTimings.Ms(t.Late):0.00} end {FrameTimings.Ms(t.EndOfFrame):0.00}");

    /// <summary>The same run (the same span of game time) by the program as it is shipped: its own
    /// process, precompiled, with the desktop's audio, timed by its own `--frame-times` log.</summary>
    private static void ShippedWorstFrame(BenchReport report, double seconds)
    {
        var exe = StartupBench.ShippedExecutable();
        if (exe == null)
        {
            Console.WriteLine("game: the shipped build (src/desktop/bin/Release/net10.0) was not found; build it with -c Release");
            return;
        }
        ShippedRun.Play(exe, windowed: false, seconds)?.Report(report, "game.worst_frame_shipped", firstSecondFrames: 60, withWhole: false);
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
        using var f = GameRig.StartWorldOne();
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
