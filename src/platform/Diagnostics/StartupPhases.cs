using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Shellstep.Platform.Diagnostics;

/// <summary>
/// Where the start-up time goes: with <c>SHELLSTEP_STARTUP_PROBE=1</c> each <see cref="Mark"/> prints
/// "phase NAME MS jit N MS thread N gc N cpu MS ready MS process MS" on standard output: milliseconds
/// since the process started, the methods the runtime has compiled so far in all threads and the time it took,
/// those of the calling thread, the collections so far, and the calling thread's processor time and
/// time it stood ready without a processor (<see cref="ThreadTimes"/>), and the processor time of all
/// the process's threads. Otherwise it costs a flag test.
/// </summary>
public static class StartupPhases
{
    public const string Variable = "SHELLSTEP_STARTUP_PROBE";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static DateTime _started;
    private static volatile bool _over;

    /// <summary>The probe is on and the start is not over yet.</summary>
    public static bool Enabled => On && !_over;

    /// <summary>The start is over (the first frame of play or the home screen is drawn): later marks
    /// (scene loads in play, say) print nothing.</summary>
    public static void End() => _over = true;

    /// <summary>Milliseconds from the process start to now.</summary>
    public static double SinceStart
    {
        get
        {
            if (_started == default) _started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            return (DateTime.UtcNow - _started).TotalMilliseconds;
        }
    }

    public static void Mark(string name)
    {
        if (!Enabled) return;
        var (run, waited) = ThreadTimes();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"phase {name} {SinceStart:0.#} jit {JitInfo.GetCompiledMethodCount(false)} {JitInfo.GetCompilationTime(false).TotalMilliseconds:0} thread {JitInfo.GetCompiledMethodCount(true)} gc {GC.CollectionCount(0)} cpu {run:0} ready {waited:0} process {Environment.CpuUsage.TotalTime.TotalMilliseconds:0}"));
    }

    /// <summary>
    /// The calling thread's processor time so far and the time it stood ready without a processor
    /// (Linux's scheduler figures, milliseconds): from a mark's milliseconds since start, what is
    /// neither is time the thread slept (waiting for a lock, a worker, the disk or the display).
    /// Zeros where the system does not say.
    /// </summary>
    public static (double Run, double Ready) ThreadTimes()
    {
        try
        {
            var parts = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return (long.Parse(parts[0], CultureInfo.InvariantCulture) / 1e6, long.Parse(parts[1], CultureInfo.InvariantCulture) / 1e6);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return (0, 0);
        }
    }
}
