namespace Shellstep.Platform.Hosting;

/// <summary>Everything the command line can say about one run.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; set; }
    public bool ResetProgress { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public bool Headless { get; set; }
    /// <summary>Fixed frame time; null means 1/60 headless and real time in a window.</summary>
    public double? Dt { get; set; }
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public int? Seed { get; set; }
    public string? InputFile { get; set; }
    public bool Autopilot { get; set; }
    public string? DumpFile { get; set; }
    public string? LogFile { get; set; }
    public List<(int Frame, string File)> Screenshots { get; } = [];
    public string? Scene { get; set; }
    public int? World { get; set; }
    public bool NoHaptics { get; set; }
    public bool Msaa { get; set; }
    /// <summary>A .wav file that receives the mixed sound of the run, in game time.</summary>
    public string? AudioOut { get; set; }

    public double HeadlessDt => Dt ?? 1.0 / 60.0;

    /// <summary>The frame count after which the run stops, if any: --frames, or --seconds over the frame time.</summary>
    public int? FrameLimit(double dt)
    {
        if (Frames.HasValue) return Frames.Value;
        if (Seconds.HasValue) return (int)Math.Ceiling(Seconds.Value / dt - 1e-9);
        return null;
    }
}
