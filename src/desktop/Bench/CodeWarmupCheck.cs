using System.Runtime;
using System.Runtime.CompilerServices;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Packages.Cameras;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// Whether the code warm-up makes ready what it says it does, in the program as it is built
/// (hidden option <c>--check-code-warmup</c>; with the precompiled image of a Release build, where
/// the runtime binds and compiles code differently from a plain build): the warm-up runs to its
/// end, then this thread calls library collections over the engine's own structs, which no
/// precompiled image holds, and counts what the runtime had to compile for them. Prints
/// "compiled at first call: N" and exits 0 when N is 0.
/// </summary>
internal static class CodeWarmupCheck
{
    public const string Option = "--check-code-warmup";

    public static int Run()
    {
        CodeWarmup.Start(Environment.GetEnvironmentVariable("SHELLSTEP_WARMUP_THREADS") is { } n ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 2, Program.WarmedAssemblies);
        if (!CodeWarmup.Wait(TimeSpan.FromMinutes(2)))
        {
            Console.Error.WriteLine("shellstep: the code warm-up did not finish within two minutes");
            return 1;
        }
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int used = Use();
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Console.Out.WriteLine($"compiled at first call: {compiled} ({used} items used, {CodeWarmup.Prepared} methods prepared in {CodeWarmup.Took.TotalMilliseconds:0} ms)");
        return compiled == 0 ? 0 : 1;
    }

    // Lists of engine structs that engine fields hold: the warm-up finds them from those fields.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Use()
    {
        var targets = new List<CameraTargetGroup.Target> { default, default };
        targets.RemoveAt(0);
        var conditions = new List<AnimatorCondition>(4) { new(AnimatorConditionMode.If, "x", 0f) };
        int n = targets.Count + conditions.Count;
        targets.Clear();
        conditions.Clear();
        return n;
    }
}
