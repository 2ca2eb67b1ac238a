namespace Shellstep.Platform.Hosting;

/// <summary>Everything the command line can say about one run.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; set; }
    public bool ResetProgress { get; set; }
    /// <summary>The screen's size in pixels: the window's first size, or the headless screen (set by the program's <c>--size</c>).</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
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
    /// <summary>A file that receives every input event of the run as an input script.</summary>
    public string? RecordFile { get; set; }
}
