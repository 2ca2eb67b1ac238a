using System.Globalization;

namespace Shellstep.Platform.Hosting;

/// <summary>Parses the program's arguments. Unknown or malformed options are errors (exit code 2).</summary>
public static class CommandLine
{
    public const string Usage = """
        usage: shellstep [options]
          --data-dir DIR            where progress lives
          --reset-progress          delete stored progress first
          --size WxH | --fullscreen window size (default 540x960)
          --headless                no window: the simulation runs with a fixed frame time
          --dt SECONDS              fixed frame time (default 1/60 headless; windowed: real time)
          --frames N | --seconds S  stop after N frames or S seconds of game time
          --seed N                  seed of the random source
          --input FILE              scripted input, JSON lines
          --autopilot               an automatic player drives the pointer
          --dump FILE               at exit, write the state as JSON
          --log FILE                write every log line
          --screenshot FRAME:FILE   windowed: save a PNG of that frame (repeatable)
          --scene NAME              start a registered scene directly
          --world N                 start play in world N
          --no-haptics              no haptic cues on the desktop
          --msaa                    multisampling (costly under software rendering)
          --audio-out FILE          write the mixed sound of the run to a .wav file (game time; headless too)
          --help                    this text
        """;

    public static bool TryParse(string[] args, out HostOptions options, out string? error)
    {
        options = new HostOptions();
        error = null;
        var r = new Reader(args);
        try
        {
            while (r.MoveNext()) Apply(r, options);
            if (options.Frames.HasValue && options.Seconds.HasValue)
                throw new FormatException("--frames and --seconds cannot be used together");
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static void Apply(Reader r, HostOptions o)
    {
        switch (r.Option)
        {
            case "--help" or "-h": throw new FormatException("");
            case "--headless": o.Headless = true; break;
            case "--reset-progress": o.ResetProgress = true; break;
            case "--fullscreen": o.Fullscreen = true; break;
            case "--autopilot": o.Autopilot = true; break;
            case "--no-haptics": o.NoHaptics = true; break;
            case "--msaa": o.Msaa = true; break;
            case "--data-dir": o.DataDir = r.Text("a folder"); break;
            case "--input": o.InputFile = r.Text("a file"); break;
            case "--dump": o.DumpFile = r.Text("a file"); break;
            case "--log": o.LogFile = r.Text("a file"); break;
            case "--audio-out": o.AudioOut = r.Text("a .wav file"); break;
            case "--scene": o.Scene = r.Text("a scene name"); break;
            case "--dt": o.Dt = r.Number("seconds in (0, 1]", v => v > 0 && v <= 1); break;
            case "--seconds": o.Seconds = r.Number("a number of seconds", v => v >= 0); break;
            case "--frames": o.Frames = r.Whole("a whole number", false); break;
            case "--world": o.World = r.Whole("a world number", false); break;
            case "--seed": o.Seed = r.Whole("a whole number", true); break;
            case "--size":
            {
                var v = r.Text("WxH");
                var parts = v.Split('x', 'X');
                if (parts.Length != 2 || !TryWhole(parts[0], out var w) || !TryWhole(parts[1], out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                    throw new FormatException($"--size takes WxH, for example 540x960 (got '{v}')");
                (o.Width, o.Height) = (w, h);
                break;
            }
            case "--screenshot":
            {
                var v = r.Text("FRAME:FILE");
                int colon = v.IndexOf(':');
                if (colon <= 0 || colon == v.Length - 1 || !TryWhole(v[..colon], out var frame))
                    throw new FormatException($"--screenshot takes FRAME:FILE (got '{v}')");
                o.Screenshots.Add((frame, v[(colon + 1)..]));
                break;
            }
            default: throw new FormatException($"unknown option '{r.Option}'");
        }
    }

    private static bool TryWhole(string s, out int value) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>Walks the arguments; each value read names its option in the error it raises.</summary>
    private sealed class Reader(string[] args)
    {
        private int _i = -1;

        public string Option => args[_i];

        public bool MoveNext() => ++_i < args.Length;

        public string Text(string what)
        {
            if (_i + 1 >= args.Length) throw new FormatException($"{Option} needs {what}");
            return args[++_i];
        }

        public double Number(string what, Func<double, bool> valid)
        {
            var option = Option;
            var v = Text(what);
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || !valid(d))
                throw new FormatException($"{option} takes {what} (got '{v}')");
            return d;
        }

        public int Whole(string what, bool signed)
        {
            var option = Option;
            var v = Text(what);
            var style = signed ? NumberStyles.AllowLeadingSign : NumberStyles.None;
            if (!int.TryParse(v, style, CultureInfo.InvariantCulture, out var n))
                throw new FormatException($"{option} takes {what} (got '{v}')");
            return n;
        }
    }
}
