using System.Diagnostics;

namespace Shellstep.Platform.Frame;

/// <summary>Where real time comes from: a stopwatch in a window, a stepped counter headless and in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>Real time that advances only when the host says so (one fixed frame time per frame).</summary>
public sealed class SteppedClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds) => Now += seconds;
}
