using System.Globalization;
using Shellstep.Game;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Storage;

namespace Shellstep.Bench;

/// <summary>
/// The slow frames of a whole automatic run, as `shellstep --headless --autopilot` plays it from a
/// fresh data folder through the tutorial and every world: each frame whose simulation took longer
/// than <c>SHELLSTEP_SPIKE_MS</c> (2 ms unless set) with what it was doing (scene, game state,
/// world, where the time went), the collections it ran and the code the runtime compiled in it.
/// </summary>
public sealed class SpikeBench : IBenchGroup
{
    public string Name => "spikes";

    public void Run(BenchReport report)
    {
        double threshold = double.TryParse(Environment.GetEnvironmentVariable("SHELLSTEP_SPIKE_MS"), CultureInfo.InvariantCulture, out var t) ? t : 2.0;
        // SHELLSTEP_SPIKE_RUNS=2: a first run compiles the code, the second is listed (the steady state).
        int runs = int.TryParse(Environment.GetEnvironmentVariable("SHELLSTEP_SPIKE_RUNS"), out var r) && r > 0 ? r : 1;
        WholeRun run = null!;
        for (int i = 0; i < runs; i++)
        {
            run = WholeRun.Play(threshold, lastWorldIdx: Shellstep.Game.Core.Progress.LastWorldPage + 1);
            Console.WriteLine($"spikes: run {i + 1} of {runs}: worst {run.Worst:0.0} ms at frame {run.WorstAt}, {run.Over4} over 4 ms");
        }
        foreach (var s in run.Slow) Console.WriteLine("spike " + s);
        report.Figure("spikes.worst_frame_ms", run.Worst, "ms");
        report.Figure("spikes.worst_frame_at", run.WorstAt, "frame");
        report.Figure("spikes.worst_frame_after_first_s_ms", run.WorstAfterStart, "ms");
        report.Figure("spikes.frames_over_4ms", run.Over4, "frames");
        report.Figure("spikes.run_frames", run.Frames, "frames");
        report.Figure("spikes.run_game_s", run.GameSeconds, "s");
        Console.WriteLine("spikes.store_worldIdx " + run.WorldReached);
        report.Figure("spikes.collections_gen0", run.Collections[0], "collections");
        report.Figure("spikes.collections_gen1", run.Collections[1], "collections");
        report.Figure("spikes.collections_gen2", run.Collections[2], "collections");
        report.Figure("spikes.collections_in_play", run.CollectionsInPlay, "collections");
        report.Figure("spikes.worst_play_frame_with_collection_ms", run.WorstPlayCollection, "ms");
        report.Figure("spikes.worst_play_frame_ms", run.WorstInPlay, "ms");
        report.Figure("spikes.worst_load_frame_ms", run.WorstLoad, "ms");
        report.Figure("spikes.worst_collect_frame_ms", run.WorstCollect, "ms");
        if (CodeWarmup.Wait(TimeSpan.Zero))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"spikes: code warm-up prepared {CodeWarmup.Prepared} methods in {CodeWarmup.Took.TotalMilliseconds:0} ms"));

        // The program as it is shipped, for the same span: headless, and in a window (at its
        // frame pace, so in real time: that run covers the tutorial and world 1 only, unless
        // SHELLSTEP_SPIKE_WINDOW_S says otherwise).
        var exe = StartupBench.ShippedExecutable();
        if (exe == null)
        {
            Console.WriteLine("spikes: the shipped build (src/desktop/bin/Release/net10.0) was not found; build it with -c Release");
            return;
        }
        ShippedRun.Play(exe, windowed: false, run.GameSeconds)?.Report(report, "spikes.worst_frame_shipped", firstSecondFrames: 60, withWhole: false);
        double window = double.TryParse(Environment.GetEnvironmentVariable("SHELLSTEP_SPIKE_WINDOW_S"), CultureInfo.InvariantCulture, out var w) ? w : run.WorldOneSeconds;
        if (window > 0)
            ShippedRun.Play(exe, windowed: true, window)?.Report(report, "spikes.worst_frame_windowed", firstSecondFrames: 60, withWhole: true);
    }
}

/// <summary>A whole headless automatic run from a fresh data folder through the program's own host loop.</summary>
internal sealed class WholeRun
{
    public double Worst, WorstAfterStart, WorstWithPilot, GameSeconds;
    /// <summary>After the first second: the worst frame that loaded a scene, that ran the collection
    /// after a load, and any other (play); the collections play ran and the worst frame that ran one.</summary>
    public double WorstLoad, WorstCollect, WorstInPlay, WorstPlayCollection;
    public int CollectionsInPlay;
    /// <summary>Game time when world 1 was won (the store's worldIdx reached 2), as the game group's run ends.</summary>
    public double WorldOneSeconds;
    public int WorstAt, Over4, Frames, WorldReached;
    public readonly int[] Collections = new int[3];
    public readonly List<string> Slow = [];
    /// <summary>The slow frames' spans of wall-clock time (UTC), to match with what was compiled in them.</summary>
    public readonly List<(int Frame, DateTime From, DateTime To)> SlowSpans = [];
    /// <summary>When the first second of game time was over (UTC).</summary>
    public DateTime FirstSecondEnded;
    public readonly System.Text.StringBuilder Over4At = new();

    /// <summary>Plays until the store's worldIdx reaches <paramref name="lastWorldIdx"/> (and ten seconds
    /// more, for the win and what follows it), the game quits, or an hour of game time; lists the
    /// frames slower than <paramref name="threshold"/> ms.</summary>
    public static WholeRun Play(double threshold, int lastWorldIdx)
    {
        GameRig.ResetStatics();
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var run = new WholeRun();
        try
        {
            var options = new HostOptions { Headless = true, Autopilot = true, DataDir = dir, Seconds = 3600 };
            // As the program starts: the menus' pictures are painted on worker threads meanwhile.
            Shellstep.Game.Content.ArtAhead.Start();
            bool warm = Environment.GetEnvironmentVariable("SHELLSTEP_SPIKE_NO_WARMUP") == null;
            if (warm) CodeWarmup.Start(CodeWarmup.WorkersBeforePlay, typeof(GameSetup).Assembly, typeof(Engine).Assembly, typeof(Jitter2.World).Assembly);
            Shellstep.Platform.Physics.PhysicsWarmup.Start();
            Task.Run(Shellstep.Platform.Packages.Analytics.JsonLinesAnalytics.PrepareAhead);
            using var session = HostSession.Create(options, new SteppedClock(), GameSetup.Register);
            // As `--headless` does: the first frame waits for the warm-ups (and the runtime to settle after them).
            if (warm) session.AddStartupWork(CodeWarmup.ReadyForPlay);
            session.AddStartupWork(Shellstep.Platform.Physics.PhysicsWarmup.Finished);
            Platform.Diagnostics.Debug.SetSinks(new ConsoleLogSink(LogLevel.Warning));
            Shellstep.Platform.Navigation.NavBakeCache.Clear();
            // SHELLSTEP_SPIKE_NO_COLLECT: leave each load's objects to the collections play triggers (to compare).
            var loop = new HostLoop(session, new HeadlessView()) { CollectAfterLoad = Environment.GetEnvironmentVariable("SHELLSTEP_SPIKE_NO_COLLECT") == null };
            using var compiled = Environment.GetEnvironmentVariable("SHELLSTEP_SPIKE_JIT") != null ? new CompiledMethods() : null;
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long cpu = ThreadCpu.Nanoseconds();
            long queued = ThreadCpu.RunQueueNanoseconds();
            string lastScene = "";
            double reachedAt = double.MaxValue;
            bool profiled = Environment.GetEnvironmentVariable("SHELLSTEP_SPIKE_PROFILE") != null;
            if (profiled) session.Engine.Profile = new FrameProfile();
            loop.FrameEnded += frame =>
            {
                var ft = session.Engine.LastFrame;
                if (profiled)
                {
                    if (FrameTimings.Ms(ft.Simulation) > threshold)
                        foreach (var row in session.Engine.Profile!.Rows().Take(40))
                            run.Slow.Add(string.Create(CultureInfo.InvariantCulture, $"    {frame.Frame} {row.Part} {row.Name} {row.MsPerFrame:0.000} ms x{row.CallsPerFrame}"));
                    session.Engine.Profile!.Clear();
                }
                double ms = FrameTimings.Ms(ft.Simulation);
                int n0 = GC.CollectionCount(0), n1 = GC.CollectionCount(1), n2 = GC.CollectionCount(2);
                var jitNow = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                long methodsNow = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                long bytesNow = GC.GetAllocatedBytesForCurrentThread();
                long cpuNow = ThreadCpu.Nanoseconds();
                long queuedNow = ThreadCpu.RunQueueNanoseconds();
                string scene = SceneManager.GetActiveScene().name;
                if (ms > run.Worst) (run.Worst, run.WorstAt) = (ms, frame.Frame);
                if (Time.timeAsDouble > 1.0) run.WorstAfterStart = Math.Max(run.WorstAfterStart, ms);
                run.WorstWithPilot = Math.Max(run.WorstWithPilot, FrameTimings.Ms(ft.Total));
                if (Time.timeAsDouble <= 1.0) { }
                else if (ft.Load > 0) run.WorstLoad = Math.Max(run.WorstLoad, ms);
                else if (ft.Collect > 0) run.WorstCollect = Math.Max(run.WorstCollect, ms);
                else
                {
                    run.CollectionsInPlay += n0 - gc0;
                    if (n0 != gc0) run.WorstPlayCollection = Math.Max(run.WorstPlayCollection, ms);
                    run.WorstInPlay = Math.Max(run.WorstInPlay, ms);
                }
                if (ms > 4)
                {
                    run.Over4++;
                    run.Over4At.Append(CultureInfo.InvariantCulture, $" {frame.Frame}:{ms:0.0}");
                }
                if (ms > threshold)
                {
                    var now = DateTime.UtcNow;
                    run.SlowSpans.Add((frame.Frame, now - TimeSpan.FromMilliseconds(FrameTimings.Ms(ft.Total)), now));
                    double parts = FrameTimings.Ms(ft.Load + ft.Collect + ft.Starts + ft.FixedUpdate + ft.Physics + ft.Update + ft.Routines + ft.Animation + ft.Late + ft.EndOfFrame);
                    var gm = GameManager.instance;
                    if (compiled != null) run.Slow.Add(compiled.Take());
                    if (n0 != gc0)
                    {
                        var gi = GC.GetGCMemoryInfo(GCKind.Any);
                        run.Slow.Add(string.Create(CultureInfo.InvariantCulture, $"    gc #{gi.Index} gen{gi.Generation} {(gi.Concurrent ? "background" : "blocking")} pause {gi.PauseDurations[0].TotalMilliseconds:0.00} ms promoted {gi.PromotedBytes / 1024} KB heap {gi.HeapSizeBytes / 1024 / 1024} MB committed {gi.TotalCommittedBytes / 1024 / 1024} MB"));
                    }
                    run.Slow.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{frame.Frame} t={Time.timeAsDouble:0.00}s {ms:0.00} ms scene={(scene == lastScene ? scene : lastScene + "->" + scene)} state={(gm.Exists() ? gm!.gameState.ToString() : "-")} world={PlayerPrefs.GetInt("worldIdx", 0)} tut={PlayerPrefs.GetInt("tutorialLevel", 0)} | load {FrameTimings.Ms(ft.Load):0.00} collect {FrameTimings.Ms(ft.Collect):0.00} starts {FrameTimings.Ms(ft.Starts):0.00} fixed {FrameTimings.Ms(ft.FixedUpdate):0.00} physics {FrameTimings.Ms(ft.Physics):0.00} update {FrameTimings.Ms(ft.Update):0.00} routines {FrameTimings.Ms(ft.Routines):0.00} anim {FrameTimings.Ms(ft.Animation):0.00} late {FrameTimings.Ms(ft.Late):0.00} end {FrameTimings.Ms(ft.EndOfFrame):0.00} other {ms - parts:0.00} | on cpu {(cpuNow - cpu) / 1e6:0.00} ms of the frame and the loop around it, waiting for a core {(queuedNow - queued) / 1e6:0.00} ms | gc {n0 - gc0}/{n1 - gc1}/{n2 - gc2} jit {(jitNow - jit).TotalMilliseconds:0.0} ms {methodsNow - methods} methods | {(bytesNow - bytes) / 1024.0:0} KB"));
                }
                (gc0, gc1, gc2, jit, methods, bytes, lastScene) = (n0, n1, n2, jitNow, methodsNow, bytesNow, scene);
                compiled?.Clear();
                cpu = ThreadCpu.Nanoseconds();
                queued = ThreadCpu.RunQueueNanoseconds();
                if (run.FirstSecondEnded == default && Time.timeAsDouble > 1.0) run.FirstSecondEnded = DateTime.UtcNow;
                run.WorldReached = PlayerPrefs.GetInt("worldIdx", 0);
                if (run.WorldReached >= 2 && run.WorldOneSeconds == 0) run.WorldOneSeconds = Time.timeAsDouble;
                if (run.WorldReached >= lastWorldIdx && reachedAt == double.MaxValue) reachedAt = Time.timeAsDouble;
                if (Time.timeAsDouble > reachedAt + 10) Application.Quit();
                run.Frames++;
            };
            int[] before = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            loop.Run();
            if (compiled != null)
            {
                // The runtime's events arrive late: given a moment, then matched with the slow frames.
                Thread.Sleep(1500);
                foreach (var (f, from, to) in run.SlowSpans) run.Slow.Add($"{f} {compiled.Between(from, to)}");
                // SHELLSTEP_SPIKE_JIT=all: also everything compiled after the first second, slow frame or not.
                if (Environment.GetEnvironmentVariable("SHELLSTEP_SPIKE_JIT") == "all" && run.FirstSecondEnded != default)
                    run.Slow.Add("after the first second: " + compiled.Between(run.FirstSecondEnded, DateTime.MaxValue, 400));
            }
            run.GameSeconds = Time.timeAsDouble;
            for (int g = 0; g < 3; g++) run.Collections[g] = GC.CollectionCount(g) - before[g];
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return run;
    }
}

/// <summary>This thread's own processor time: a frame that took far longer than it ran was waiting
/// for a core (another program's work), not doing the game's.</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanos;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    /// <summary>The calling thread's id as the system knows it (what runtime events carry).</summary>
    public static long OsThreadId() => OperatingSystem.IsLinux() ? GetTid() : 0;

    /// <summary>How long this thread has waited, ready to run, for a core (the system's scheduler
    /// statistics; 0 where there are none): a frame long off the processor but not waiting for
    /// one was blocked (a lock, the disk), not pushed aside by other programs.</summary>
    public static long RunQueueNanoseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            var fields = File.ReadAllText($"/proc/thread-self/schedstat").Split(' ');
            return fields.Length > 1 && long.TryParse(fields[1], CultureInfo.InvariantCulture, out var ns) ? ns : 0;
        }
        catch (IOException) { return 0; }
    }

    public static long Nanoseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanos : 0;
    }
}

/// <summary>The methods the runtime compiles, as it reports them (for the slow frames' list): those
/// the thread that made the listener compiled itself, each with how long it took, and how many
/// other threads compiled (the runtime's background recompiles, warm-ups).</summary>
internal sealed class CompiledMethods : System.Diagnostics.Tracing.EventListener
{
    private readonly List<(string Name, double Ms)> _names = [];
    // Every compile of that thread, kept for matching with frames afterwards: the runtime hands
    // its events over on a thread of its own, often after the frame that compiled has ended.
    private readonly List<(DateTime From, DateTime To, string Name)> _all = [];
    private readonly long _thread = ThreadCpu.OsThreadId();
    private string? _started;
    private DateTime _startedAt;
    private int _elsewhere;
    // SHELLSTEP_SPIKE_JIT_ELSEWHERE=TEXT: compiles on other threads whose names hold TEXT are printed as they come.
    private static readonly string? Elsewhere = Environment.GetEnvironmentVariable("SHELLSTEP_SPIKE_JIT_ELSEWHERE");

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)(0x10 | 0x1));
    }

    // The runtime stopping every thread (a collection, or its own bookkeeping), with its reason.
    private readonly List<(DateTime From, DateTime To, string Reason)> _suspensions = [];
    private (DateTime At, string Reason)? _suspending;

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.Payload == null) return;
        if (e.EventName is "GCSuspendEEBegin_V1")
        {
            lock (_all) _suspending = (e.TimeStamp, $"suspend reason {e.Payload[0]} on thread {e.OSThreadId}");
            return;
        }
        if (e.EventName is "GCRestartEEEnd_V1" or "GCRestartEEEnd")
        {
            lock (_all)
                if (_suspending is { } s) { _suspensions.Add((s.At, e.TimeStamp, s.Reason)); _suspending = null; }
            return;
        }
        bool here = e.OSThreadId == _thread;
        string Get(string n) { int i = e.PayloadNames!.IndexOf(n); return i >= 0 ? e.Payload[i]?.ToString() ?? "" : ""; }
        if (Elsewhere != null && e.EventName != null && e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal)
            && Get("MethodName").Contains(Elsewhere, StringComparison.Ordinal))
            Console.WriteLine($"loaded on thread {e.OSThreadId} (main {_thread}): {Get("MethodNamespace")}::{Get("MethodName")} id {Get("MethodID")} flags {Get("MethodFlags")} tier {(Convert.ToInt64(e.Payload[e.PayloadNames!.IndexOf("MethodFlags")], CultureInfo.InvariantCulture) >> 7) & 7}");
        lock (_all)
        {
            if (e.EventName == "MethodJittingStarted_V1")
            {
                if (!here)
                {
                    _elsewhere++;
                    if (Elsewhere != null && $"{Get("MethodNamespace")}::{Get("MethodName")}" is var n && n.Contains(Elsewhere, StringComparison.Ordinal))
                        Console.WriteLine($"compiled on thread {e.OSThreadId}: {n} {Get("MethodSignature")}");
                    return;
                }
                _started = $"{Get("MethodNamespace")}::{Get("MethodName")}";
                _startedAt = e.TimeStamp;
            }
            else if (here && _started != null && e.EventName != null && e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal))
            {
                _names.Add((_started, (e.TimeStamp - _startedAt).TotalMilliseconds));
                _all.Add((_startedAt, e.TimeStamp, _started));
                _started = null;
            }
        }
    }

    public string Take()
    {
        lock (_all)
            return $"    jit here {_names.Count}, elsewhere {_elsewhere}" + string.Concat(_names.OrderByDescending(n => n.Ms).Select(n => string.Create(CultureInfo.InvariantCulture, $"\n    jit: {n.Ms:0.00} ms {n.Name}")));
    }

    /// <summary>What the listening thread compiled between <paramref name="from"/> and <paramref name="to"/> (UTC).</summary>
    public string Between(DateTime from, DateTime to, int listed = 12)
    {
        lock (_all)
        {
            var hits = _all.Where(c => c.To >= from && c.From <= to).OrderByDescending(c => c.To - c.From).ToList();
            var stops = _suspensions.Where(c => c.To >= from && c.From <= to).ToList();
            if (stops.Count > 0 && listed < 100)
                hits.AddRange(stops.Select(x => (x.From, x.To, "(all threads stopped: " + x.Reason + ")")));
            return string.Create(CultureInfo.InvariantCulture, $"    compiled {hits.Count} methods, {hits.Sum(h => (h.To - h.From).TotalMilliseconds):0.00} ms")
                + string.Concat(hits.Take(listed).Select(h => string.Create(CultureInfo.InvariantCulture, $"\n      {(h.To - h.From).TotalMilliseconds:0.00} ms {h.Name}")));
        }
    }

    public void Clear()
    {
        lock (_all)
        {
            _names.Clear();
            _elsewhere = 0;
        }
    }
}
