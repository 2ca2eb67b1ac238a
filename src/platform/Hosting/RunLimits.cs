namespace Shellstep.Platform.Hosting;

/// <summary>
/// When a run stops and how its frames are timed, computed once from the options for headless and
/// windowed runs alike. A fixed frame time (always headless, <c>--dt</c> in a window) turns
/// <c>--seconds</c> into a frame count; in a window on real time it is a limit on game time.
/// </summary>
public readonly record struct RunLimits(double? FixedDt, int? FrameLimit, double? TimeLimit)
{
    /// <summary>The headless frame time when <c>--dt</c> is not given.</summary>
    public const double DefaultHeadlessDt = 1.0 / 60.0;

    /// <summary>A fixed-time run with a limit goes as fast as it can instead of at the window's pace.</summary>
    public bool Unpaced => FixedDt.HasValue && (FrameLimit.HasValue || TimeLimit.HasValue);

    public static RunLimits For(HostOptions o)
    {
        double? dt = o.Headless ? o.Dt ?? DefaultHeadlessDt : o.Dt;
        int? frames = o.Frames;
        if (frames == null && o.Seconds.HasValue && dt.HasValue)
            frames = (int)Math.Ceiling(o.Seconds.Value / dt.Value - 1e-9);
        double? time = dt.HasValue ? null : o.Seconds;
        return new RunLimits(dt, frames, time);
    }

    /// <summary>True once <paramref name="frameCount"/> frames or <paramref name="gameTime"/> seconds reach a limit.</summary>
    public bool Reached(int frameCount, double gameTime)
        => (FrameLimit.HasValue && frameCount >= FrameLimit.Value)
        || (TimeLimit.HasValue && gameTime >= TimeLimit.Value - 1e-9);
}
