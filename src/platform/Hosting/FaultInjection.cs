using System.Globalization;

namespace Shellstep.Platform.Hosting;

/// <summary>
/// A deliberate failure for checking the crash handling of a real run: SHELLSTEP_FAULT=frame:N
/// throws on the main thread after frame N, SHELLSTEP_FAULT=thread:N on a thread of its own.
/// Unset (the normal case) it costs nothing.
/// </summary>
internal sealed class FaultInjection(bool mainThread, int frame)
{
    public const string EnvironmentVariable = "SHELLSTEP_FAULT";

    public static FaultInjection? FromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(v)) return null;
        var parts = v.Split(':');
        if (parts.Length == 2 && (parts[0] is "frame" or "thread") && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return new FaultInjection(parts[0] == "frame", n);
        Diagnostics.Debug.LogWarning($"{EnvironmentVariable}={v} is not frame:N or thread:N; ignored");
        return null;
    }

    public void AfterFrame(int frameCount)
    {
        if (frameCount != frame) return;
        var e = new InvalidOperationException($"a fault asked for by {EnvironmentVariable} after frame {frame}");
        if (mainThread) throw e;
        new Thread(() => throw e) { IsBackground = true, Name = "fault" }.Start();
    }
}
