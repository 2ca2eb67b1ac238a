using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Shellstep.Platform.Diagnostics;

/// <summary>
/// Where the start-up time goes: with <c>SHELLSTEP_STARTUP_PROBE=1</c> each <see cref="Mark"/> prints
/// "phase NAME MS jit N MS thread N gc N" on standard output: milliseconds since the process started,
/// the methods the runtime has compiled so far in all threads and the time it took, those of the
/// calling thread, and the collections so far. Otherwise it costs a flag test.
/// </summary>
public static class StartupPhases
{
    public const string Variable = "SHELLSTEP_STARTUP_PROBE";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static DateTime _started;

    public static bool Enabled => On;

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
        if (!On) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"phase {name} {SinceStart:0.#} jit {JitInfo.GetCompiledMethodCount(false)} {JitInfo.GetCompilationTime(false).TotalMilliseconds:0} thread {JitInfo.GetCompiledMethodCount(true)} gc {GC.CollectionCount(0)}"));
    }
}
