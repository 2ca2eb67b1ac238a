/*
 * Subscribes to the .NET runtime's events and turns them into a per-frame report of compilation.
 * AttachIfAsked creates the probe and hooks the loop's FrameEnded, which logs when each frame
 * ended and describes the slow ones. Meanwhile OnEventWritten pairs the start and load events of a
 * method into a timed entry. Nothing is matched to a frame until process exit, when Write compares
 * the entries' timestamps with the frame ends. The lists are shared between threads and guarded by
 * one lock.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// For finding what the runtime still compiles in play (environment variable
/// <c>SHELLSTEP_JIT_PROBE=FILE</c>): every method compiled on the thread that runs the frames is
/// written to FILE as "frame ms tier namespace::name" with the frame it fell in and how long it took,
/// once the run ends. Methods compiled on other threads (the code warm-up, the runtime's own
/// recompiling in the background) are counted on the last line only: they do not hold a frame up.
/// </summary>
internal sealed partial class JitProbe : EventListener
{
    public const string Variable = "SHELLSTEP_JIT_PROBE";

    private readonly Lock _gate = new();
    private readonly List<(long Thread, DateTime At, string Name, double Ms, int Tier)> _compiled = [];
    private readonly Dictionary<ulong, (DateTime At, string Name)> _started = [];
    private readonly List<(int Frame, DateTime End)> _frames = [];
    private readonly List<string> _slow = [];
    /// <summary>
    /// With -1 no thread matches, so outside Linux every entry lands in the totals on the last
    /// line.
    /// </summary>
    private long _mainThread = -1;

    private JitProbe() { }

    public static void AttachIfAsked(HostLoop loop, Engine engine)
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return;
        // The thread id is read here, so this must be called on the thread that will run the
        // frames. Field initializers run before the base constructor, which already reports
        // existing event sources, so the lock and lists exist when the first events arrive.
        var probe = new JitProbe { _mainThread = OperatingSystem.IsLinux() ? GetTid() : -1 };
        // These three readings are the baseline for the first frame; the handler subtracts them
        // from the new readings and then moves them forward, so each frame reports only its own
        // share.
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int gcs = GC.CollectionCount(0);
        loop.FrameEnded += f =>
        {
            var jitNow = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long methodsNow = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            int gcsNow = GC.CollectionCount(0);
            string counted = string.Create(CultureInfo.InvariantCulture, $" | jit {(jitNow - jit).TotalMilliseconds:0.0} ms {methodsNow - methods} methods, {gcsNow - gcs} collections");
            (jit, methods, gcs) = (jitNow, methodsNow, gcsNow);
            lock (probe._gate)
            {
                // UTC, because the runtime's event timestamps are UTC too and Write compares the
                // two directly.
                probe._frames.Add((f.Frame, DateTime.UtcNow));
                var t = engine.LastFrame;
                // Only a simulation longer than 4 ms earns a line; drawing time does not count
                // towards this.
                if (FrameTimings.Ms(t.Simulation) > 4)
                    probe._slow.Add(string.Create(CultureInfo.InvariantCulture, $"frame {f.Frame} {FrameTimings.Ms(t.Simulation):0.0} ms (monotonic {(System.Diagnostics.Stopwatch.GetTimestamp() - t.Total) / 1e9:0.000000} to {System.Diagnostics.Stopwatch.GetTimestamp() / 1e9:0.000000}): load {FrameTimings.Ms(t.Load):0.00} collect {FrameTimings.Ms(t.Collect):0.00} starts {FrameTimings.Ms(t.Starts):0.00} fixed {FrameTimings.Ms(t.FixedUpdate):0.00} physics {FrameTimings.Ms(t.Physics):0.00} update {FrameTimings.Ms(t.Update):0.00} routines {FrameTimings.Ms(t.Routines):0.00} anim {FrameTimings.Ms(t.Animation):0.00} late {FrameTimings.Ms(t.Late):0.00} end {FrameTimings.Ms(t.EndOfFrame):0.00}") + counted);
            }
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => probe.Write(path);
    }

    /// <summary>
    /// The operating system's thread id, which is what OSThreadId carries on Linux; a managed
    /// thread id would not match it.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x10 | 0x2000000000 | 0x8000000000));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.Payload == null || e.PayloadNames == null) return;
        // Looks a field up by name, so its position in the payload does not matter. A missing
        // field gives null, which Convert turns into 0.
        object? Get(string n) { int i = e.PayloadNames.IndexOf(n); return i >= 0 ? e.Payload[i] : null; }
        if (e.EventName is "R2RGetEntryPoint" or "TypeLoadStop")
        {
            // A type is reported at several load levels; those below 6 are dropped, as is an event
            // without a level, which reads as 0.
            if (e.EventName == "TypeLoadStop" && Convert.ToUInt16(Get("LoadLevel"), CultureInfo.InvariantCulture) < 6) return;
            // These events have no start to measure from, so they are stored with 0 ms. Codes 8
            // and 9 lie outside the 0 to 7 that three flag bits can give, so they cannot clash
            // with a real tier.
            lock (_gate) _compiled.Add((e.OSThreadId, e.TimeStamp, e.EventName == "TypeLoadStop" ? "type " + Get("TypeName") : "r2r " + Get("MethodNamespace") + "::" + Get("MethodName"), 0, e.EventName == "TypeLoadStop" ? 8 : 9));
            return;
        }
        if (e.EventName == "MethodJittingStarted_V1")
        {
            var id = Convert.ToUInt64(Get("MethodID"), CultureInfo.InvariantCulture);
            lock (_gate) _started[id] = (e.TimeStamp, $"{Get("MethodNamespace")}::{Get("MethodName")}");
        }
        else if (e.EventName is "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2")
        {
            var id = Convert.ToUInt64(Get("MethodID"), CultureInfo.InvariantCulture);
            uint flags = Convert.ToUInt32(Get("MethodFlags"), CultureInfo.InvariantCulture);
            lock (_gate)
            {
                // A load without a recorded start was not seen being compiled, so it has no
                // duration and is skipped. Removing the start also lets a later recompile of the
                // same method be timed afresh.
                if (!_started.Remove(id, out var s)) return;
                // The tier sits in bits 7 to 9: flags of 0x180 shifted right by 7 give 3, printed
                // as "tier0".
                _compiled.Add((e.OSThreadId, e.TimeStamp, s.Name, (e.TimeStamp - s.At).TotalMilliseconds, (int)((flags >> 7) & 0x7)));
            }
        }
    }

    private bool _written;

    private void Write(string path)
    {
        lock (_gate)
        {
            // Opening the file truncates it, so a second call must not get that far.
            if (_written) return;
            _written = true;
            using var w = new StreamWriter(path);
            int elsewhere = 0;
            double elsewhereMs = 0;
            foreach (var c in _compiled.OrderBy(c => c.At))
            {
                if (c.Thread != _mainThread)
                {
                    elsewhere++;
                    elsewhereMs += c.Ms;
                    continue;
                }
                // Belongs to the first frame that ended at or after the entry. With frame 7 ending
                // at 100 ms and frame 8 at 116 ms, an entry at 105 ms goes to 8, and one at 120 ms
                // keeps the default, 9.
                int frame = _frames.Count == 0 ? 0 : _frames[^1].Frame + 1;
                foreach (var f in _frames)
                    if (f.End >= c.At) { frame = f.Frame; break; }
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {c.Ms:0.000} {Tier(c.Tier)} {c.Name}"));
            }
            foreach (var line in _slow) w.WriteLine(line);
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"other threads: {elsewhere} methods, {elsewhereMs:0} ms"));
        }
    }

    private static string Tier(int t) => t switch
    {
        1 => "minopt",
        2 => "optimized",
        3 => "tier0",
        4 => "tier1",
        5 => "r2r",
        6 => "osr",
        8 => "typeload",
        9 => "r2r-entry",
        7 => "tier0-instr",
        _ => "tier" + t.ToString(CultureInfo.InvariantCulture),
    };
}
