/*
 * Charges garbage collection pauses to the frames they fall in, by two separate means.
 * CollectionWatch takes differences of the runtime's running counters: the wrapped view's
 * BeforeFrame calls FrameBegins, the loop's FrameEnded event closes the frame, and both end in
 * Mark, so a stretch of time is booked either inside a frame or between frames. Report is for
 * after the run. CollectionEvents listens to the runtime's own events instead, builds a line per
 * pause, and places lines and allocation ticks in frames only in Print, from the times recorded by
 * Frame.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Shellstep.Platform.Hosting;

namespace Shellstep.Bench;

/// <summary>
/// Every garbage collection of a run, frame by frame: how many ran in each frame, the time they held
/// the game's thread (the runtime's pause clock, so a collection a worker thread set off counts in
/// the frame it stalled), and of the last one of each frame its generation and what it promoted.
/// Figures: the number of collections, the worst single frame's pause and the total.
/// </summary>
internal sealed class CollectionWatch
{
    private readonly List<string> _rows = [];
    private TimeSpan _pause;
    private readonly int[] _counts = new int[3];
    private int _collections, _between;
    private double _worstMs, _totalMs, _betweenMs;
    private int _worstAt;

    /// <summary>Frames whose collections held the thread longer than this are listed (ms).</summary>
    public double ListOver { get; init; } = 0.5;

    /// <summary>Collections of each frame are told apart from those between frames (the host's own
    /// work around the engine's frame): the view's BeforeFrame marks a frame's start.</summary>
    public IHostView Watch(IHostView view) => new WatchedView(view, this);

    /// <summary>
    /// Use it with the view from Watch: without FrameBegins the first frame would be charged with
    /// every pause since the process started.
    /// </summary>
    public void Attach(HostLoop loop) => loop.FrameEnded += frame => FrameEnded(frame.Frame);

    private static readonly bool LogAllocations = Environment.GetEnvironmentVariable("SHELLSTEP_GC_FRAMES") != null;
    private long _allocated, _mainAllocated;

    private void FrameBegins()
    {
        (_allocated, _mainAllocated) = (GC.GetTotalAllocatedBytes(), GC.GetAllocatedBytesForCurrentThread());
        var pause = GC.GetTotalPauseDuration();
        int n0 = GC.CollectionCount(0);
        if (_pause == default)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"collections before the first frame: {n0} ({GC.CollectionCount(1)},{GC.CollectionCount(2)}) pause {pause.TotalMilliseconds:0.00} ms"));
        else
        {
            // The last Mark was made as the previous frame ended, so these differences cover only
            // the host's work since then.
            _between += n0 - _counts[0];
            _betweenMs += (pause - _pause).TotalMilliseconds;
        }
        Mark(pause);
    }

    private void Mark(TimeSpan pause) => (_pause, _counts[0], _counts[1], _counts[2]) = (pause, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    private void FrameEnded(int frame)
    {
        var pause = GC.GetTotalPauseDuration();
        int n0 = GC.CollectionCount(0), n1 = GC.CollectionCount(1), n2 = GC.CollectionCount(2);
        // The runtime's generation 0 count also rises for older generations, so it alone is the
        // number of collections: one generation 2 collection raises all three counts by one and
        // gives ran = 1.
        int ran = n0 - _counts[0];
        long allocated = GC.GetTotalAllocatedBytes();
        if (LogAllocations && frame < 40) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {frame} allocated {(allocated - _allocated) / 1024} KB (main {(GC.GetAllocatedBytesForCurrentThread() - _mainAllocated) / 1024} KB) collections {ran} pause {(pause - _pause).TotalMilliseconds:0.00} ms"));
        (_allocated, _mainAllocated) = (allocated, GC.GetAllocatedBytesForCurrentThread());
        double ms = (pause - _pause).TotalMilliseconds;
        // Pause time can grow without a new collection, since a background collection stops the
        // threads more than once and a later stop may fall in another frame.
        if (ran > 0 || ms > 0)
        {
            _collections += ran;
            _totalMs += ms;
            if (ms > _worstMs) (_worstMs, _worstAt) = (ms, frame);
            if (ms > ListOver)
            {
                var gi = GC.GetGCMemoryInfo(GCKind.Any);
                // For example, 120:1.25ms/2(1,0) is frame 120 held for 1.25 ms by two collections,
                // one of which reached generation 1 and none generation 2.
                _rows.Add(string.Create(CultureInfo.InvariantCulture,
                    $" {frame}:{ms:0.00}ms/{ran}({n1 - _counts[1]},{n2 - _counts[2]}) last gen{gi.Generation}{(gi.Compacted ? "" : " swept")} promoted {gi.PromotedBytes / 1024}KB"));
            }
        }
        Mark(pause);
    }

    /// <summary>Prints the figures under <paramref name="prefix"/> and the frames listed.</summary>
    public void Report(BenchReport report, string prefix)
    {
        report.Figure(prefix + "_count", _collections, "collections");
        report.Figure(prefix + "_worst_frame_pause_ms", _worstMs, "ms");
        report.Figure(prefix + "_worst_frame_pause_at", _worstAt, "frame");
        report.Figure(prefix + "_total_pause_ms", _totalMs, "ms");
        // Pauses between frames are not part of the total above.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{prefix}_between_frames {_between} collections {_betweenMs:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{prefix}_frames_over_{ListOver}ms") + string.Concat(_rows));
    }

    private sealed class WatchedView(IHostView inner, CollectionWatch watch) : IHostView
    {
        public bool Draws => inner.Draws;
        public bool CloseRequested => inner.CloseRequested;
        public void Attach(HostSession session) => inner.Attach(session);

        public void BeforeFrame(RunLimits limits)
        {
            // The inner view goes first, so its own work is booked between frames; the other way
            // round it would count against the frame.
            inner.BeforeFrame(limits);
            watch.FrameBegins();
        }

        public void Draw(Action drawn) => inner.Draw(drawn);
        public bool Capture(string file) => inner.Capture(file);
        public void Detach() => inner.Detach();
    }
}

/// <summary>
/// Each collection as the runtime reports it (SHELLSTEP_GC_EVENTS=1, to find out, not to time: the
/// events cost a little themselves): its generation, why it ran, on which thread, how long the
/// threads were stopped, and what each generation held and promoted afterwards.
/// </summary>
internal sealed class CollectionEvents : EventListener
{
    /// <summary>
    /// Events can arrive on other threads than the one calling Frame and Print, and both sides
    /// touch the same lists.
    /// </summary>
    private readonly object _lock = new();
    private readonly List<string> _lines = [];
    private readonly Dictionary<string, DateTime> _starts = [];
    private DateTime _suspend, _suspended, _gcStart;
    private long _suspendThread;
    private string _current = "";
    /// <summary>
    /// False while the base constructor runs, which already reports existing sources through
    /// OnEventSourceCreated; those calls are ignored, and this constructor goes through the sources
    /// again.
    /// </summary>
    private volatile bool _ready;
    private readonly List<(DateTime At, int Frame)> _frames = [];

    public CollectionEvents()
    {
        _ready = true;
        foreach (var s in EventSource.GetSources()) OnEventSourceCreated(s);
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (!_ready) return;
        // Allocation ticks are verbose events, so the value alloc raises the level; otherwise
        // _tickList stays empty.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, Environment.GetEnvironmentVariable("SHELLSTEP_GC_EVENTS") == "alloc" ? EventLevel.Verbose : EventLevel.Informational, (EventKeywords)0x1);
    }

    public void Frame(int frame)
    {
        // UTC, like the events' TimeStamp, so that FrameAt can compare the two.
        lock (_lock) _frames.Add((DateTime.UtcNow, frame));
    }

    /// <summary>
    /// Entries are the times frames ended, in order, so the first one later than t names the frame
    /// t fell in. With frame 1 ending at 10 ms and frame 2 at 20 ms, 15 ms gives 2 and 25 ms gives
    /// 3, the frame not yet ended. The caller must hold _lock.
    /// </summary>
    private int FrameAt(DateTime t)
    {
        int f = 0;
        foreach (var (at, n) in _frames)
        {
            if (at > t) return n;
            f = n;
        }
        return f + 1;
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (_lock)
        {
            switch (e.EventName)
            {
                case "GCAllocationTick_V4":
                    {
                        var p = e.Payload!;
                        string key = string.Create(CultureInfo.InvariantCulture, $"{(Convert.ToInt32(p[1], CultureInfo.InvariantCulture) == 1 ? "large" : Convert.ToInt32(p[1], CultureInfo.InvariantCulture) == 2 ? "pinned" : "small")} {p[5]} thread {e.OSThreadId}");
                        // Kept with its time rather than summed now, because the end of the frame
                        // it belongs to is not recorded yet.
                        _tickList.Add((e.TimeStamp, key, Convert.ToInt64(p[3], CultureInfo.InvariantCulture)));
                        break;
                    }
                case "GCSuspendEEBegin_V1":
                    _suspend = e.TimeStamp;
                    _suspendThread = e.OSThreadId;
                    break;
                case "GCSuspendEEEnd_V1":
                    _suspended = e.TimeStamp;
                    break;
                case "GCStart_V2":
                    _gcStart = e.TimeStamp;
                    _current = string.Create(CultureInfo.InvariantCulture, $"gc #{e.Payload![0]} gen{e.Payload[1]} reason {e.Payload[2]} type {e.Payload[3]} thread {e.OSThreadId}");
                    break;
                case "GCEnd_V1":
                    _current += string.Create(CultureInfo.InvariantCulture, $" | gc {(e.TimeStamp - _gcStart).TotalMilliseconds:0.00} ms");
                    break;
                case "GCHeapStats_V2":
                    {
                        var p = e.Payload!;
                        _current += string.Create(CultureInfo.InvariantCulture,
                            $" | sizes g0 {Kb(p[0])} g1 {Kb(p[2])} g2 {Kb(p[4])} loh {Kb(p[6])} | promoted g0 {Kb(p[1])} g1 {Kb(p[3])} g2 {Kb(p[5])} loh {Kb(p[7])}");
                        break;
                    }
                case "GCRestartEEEnd_V1":
                    // The pause runs from the start of the suspension until the threads are
                    // running again, so it includes the suspend time. A stop made for another
                    // reason than a collection adds a line too.
                    _lines.Add(string.Create(CultureInfo.InvariantCulture, $"pause {(e.TimeStamp - _suspend).TotalMilliseconds:0.00} ms (suspend {(_suspended - _suspend).TotalMilliseconds:0.00} by {_suspendThread}) {_current}"));
                    _pending.Add((e.TimeStamp, _lines.Count - 1));
                    _current = "";
                    break;
            }
        }
    }

    private readonly List<(DateTime At, int Line)> _pending = [];
    private readonly List<(DateTime At, string Key, long Bytes)> _tickList = [];

    private static string Kb(object? v) => (Convert.ToInt64(v, CultureInfo.InvariantCulture) / 1024).ToString(CultureInfo.InvariantCulture) + "K";

    public void Print()
    {
        // Late events get time to arrive; the wait is outside the lock, which OnEventWritten needs
        // to store them.
        Thread.Sleep(1500);
        lock (_lock)
        {
            foreach (var (at, line) in _pending)
                Console.WriteLine($"gcevent frame {FrameAt(at)}: {_lines[line]}");
            // SHELLSTEP_GC_ALLOC_FRAMES=A-B: only what frames A to B allocated.
            var range = (Environment.GetEnvironmentVariable("SHELLSTEP_GC_ALLOC_FRAMES") ?? "0-1000000000").Split('-').Select(int.Parse).ToArray();
            var sums = new Dictionary<string, long>();
            foreach (var (at, key, bytes) in _tickList)
            {
                int f = FrameAt(at);
                // Both ends are included: 12-20 keeps frames 12 to 20.
                if (f < range[0] || f > range[1]) continue;
                sums[key] = sums.GetValueOrDefault(key) + bytes;
            }
            // A tick carries the bytes allocated since the one before but names a single type, so
            // these sums are estimates.
            foreach (var (key, bytes) in sums.OrderByDescending(k => k.Value).Take(40))
                Console.WriteLine($"gcalloc {bytes / 1024} KB {key}");
        }
    }
}
