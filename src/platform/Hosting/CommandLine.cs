using System.Globalization;

namespace Shellstep.Platform.Hosting;

/// <summary>Parses the program's arguments. Unknown or malformed options are errors (exit code 2).</summary>
public static class CommandLine
{
    /// <summary>The options every host understands; a program adds its own (see <see cref="TryParse(string[], out HostOptions, out string?, IHostOptionSet?)"/>).
    /// <c>--scene NAME</c> (start a registered scene directly) is parsed here too, and listed by a program under its developer options.</summary>
    public const string Usage = """
        usage: shellstep [options]
          --data-dir DIR            where progress lives
          --reset-progress          delete stored progress first
          --headless                no window: the simulation runs with a fixed frame time
          --dt SECONDS              fixed frame time (default 1/60 headless; windowed: real time)
          --frames N | --seconds S  stop after N frames or S seconds of game time
          --seed N                  seed of the random source
          --input FILE              scripted input, JSON lines
          --record FILE             write the run's input as an --input script (replays with the same --seed and --dt)
          --autopilot               an automatic player drives the pointer
          --dump FILE               at exit, write the state as JSON
          --log FILE                write every log line
          --screenshot FRAME:FILE   windowed: save a PNG of that frame (repeatable)
          --world N                 start play in world N
          --help                    this text
        """;

    /// <summary>The help text: the common options, then each of the program's sections.</summary>
    public static string UsageWith(IHostOptionSet? extra) => extra == null ? Usage : Usage.TrimEnd('\n') + "\n\n" + extra.Usage;

    /// <summary>Parses <paramref name="args"/>; options the platform does not know go to
    /// <paramref name="extra"/> (the program's own) before they count as unknown. On false,
    /// <paramref name="error"/> says why, or is empty when help was asked for.</summary>
    public static bool TryParse(string[] args, out HostOptions options, out string? error, IHostOptionSet? extra = null)
    {
        options = new HostOptions();
        error = null;
        var r = new OptionReader(args);
        try
        {
            while (r.MoveNext())
                if (!Apply(r, options) && !(extra?.Apply(r, options) ?? false))
                    throw new FormatException($"unknown option '{r.Option}'");
            if (options.Frames.HasValue && options.Seconds.HasValue)
                throw new FormatException("--frames and --seconds cannot be used together");
            CheckFrameCount(options);
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool Apply(OptionReader r, HostOptions o)
    {
        switch (r.Option)
        {
            case "--help" or "-h": throw new FormatException("");
            case "--headless": o.Headless = true; break;
            case "--reset-progress": o.ResetProgress = true; break;
            case "--autopilot": o.Autopilot = true; break;
            case "--data-dir": o.DataDir = r.Text("a folder"); break;
            case "--input": o.InputFile = r.Text("a file"); break;
            case "--record": o.RecordFile = r.Text("a file"); break;
            case "--dump": o.DumpFile = r.Text("a file"); break;
            case "--log": o.LogFile = r.Text("a file"); break;
            case "--scene": o.Scene = r.Text("a scene name"); break;
            case "--dt": o.Dt = r.Number(DtRange, v => v >= MinDt && v <= MaxDt); break;
            case "--seconds": o.Seconds = r.Number("a number of seconds", v => v >= 0); break;
            case "--frames": o.Frames = r.Whole("a whole number", false); break;
            case "--world": o.World = r.Whole("a world number from 1", false, min: 1); break;
            case "--seed": o.Seed = r.Whole("a whole number", true); break;
            case "--screenshot":
            {
                var v = r.Text("FRAME:FILE");
                int colon = v.IndexOf(':');
                if (colon <= 0 || colon == v.Length - 1 || !OptionReader.TryWhole(v[..colon], out var frame) || string.IsNullOrWhiteSpace(v[(colon + 1)..]))
                    throw new FormatException($"--screenshot takes FRAME:FILE (got '{v}')");
                o.Screenshots.Add((frame, v[(colon + 1)..]));
                break;
            }
            default: return false;
        }
        return true;
    }

    /// <summary>The shortest fixed frame time (10,000 frames a second of game time).</summary>
    public const double MinDt = 1e-4;

    /// <summary>The longest: the engine clamps every frame to this, so a longer one would not be the frame time the run counts with.</summary>
    public const double MaxDt = 1.0 / 3.0;

    private static readonly string DtRange = $"seconds from {MinDt.ToString(CultureInfo.InvariantCulture)} to {MaxDt.ToString("0.###", CultureInfo.InvariantCulture)}";

    /// <summary>--seconds at the frame time must be a frame count a run can reach.</summary>
    private static void CheckFrameCount(HostOptions o)
    {
        if (!o.Seconds.HasValue) return;
        double dt = o.Dt ?? RunLimits.DefaultHeadlessDt;
        if (o.Seconds.Value / dt > int.MaxValue - 1)
            throw new FormatException($"--seconds {o.Seconds.Value.ToString(CultureInfo.InvariantCulture)} at a frame time of {dt.ToString("0.#####", CultureInfo.InvariantCulture)} s is more frames than a run can count");
    }
}

/// <summary>A program's own options, parsed after the common ones.</summary>
public interface IHostOptionSet
{
    /// <summary>The help lines of these options, under their own headings.</summary>
    string Usage { get; }

    /// <summary>Applies <see cref="OptionReader.Option"/> if it is one of these options (reading its
    /// value from <paramref name="r"/>); false when it is not. Throws <see cref="FormatException"/>
    /// for a bad value.</summary>
    bool Apply(OptionReader r, HostOptions options);
}

/// <summary>Walks the arguments; each value read names its option in the error it raises.</summary>
public sealed class OptionReader(string[] args)
{
    private int _i = -1;

    public string Option => args[_i];

    internal bool MoveNext() => ++_i < args.Length;

    /// <summary>The option's value. Empty text, or another option in its place (<c>--dump --headless</c>), is an error.</summary>
    public string Text(string what)
    {
        if (_i + 1 >= args.Length) throw new FormatException($"{Option} needs {what}");
        var v = args[_i + 1];
        if (string.IsNullOrWhiteSpace(v)) throw new FormatException($"{Option} needs {what} (got an empty value)");
        if (v.Length > 2 && v.StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{Option} needs {what} (got the option '{v}')");
        _i++;
        return v;
    }

    public double Number(string what, Func<double, bool> valid)
    {
        var option = Option;
        var v = Text(what);
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || !valid(d))
            throw new FormatException($"{option} takes {what} (got '{v}')");
        return d;
    }

    public int Whole(string what, bool signed, int min = int.MinValue)
    {
        var option = Option;
        var v = Text(what);
        var style = signed ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        if (!int.TryParse(v, style, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new FormatException($"{option} takes {what} (got '{v}')");
        return n;
    }

    /// <summary>A whole number without sign or spaces.</summary>
    public static bool TryWhole(string s, out int value) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
