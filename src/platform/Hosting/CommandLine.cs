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
          --help                    this text
        """;

    public static bool TryParse(string[] args, out HostOptions options, out string? error)
    {
        options = new HostOptions();
        string? failure = null;
        bool ok = ParseInto(args, options, m => failure = m);
        error = failure;
        return ok;
    }

    private static bool ParseInto(string[] args, HostOptions options, Action<string> setError)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            bool Fail(string message)
            {
                setError(message);
                return false;
            }

            switch (a)
            {
                case "--help" or "-h":
                    return Fail("");
                case "--headless": options.Headless = true; break;
                case "--reset-progress": options.ResetProgress = true; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--autopilot": options.Autopilot = true; break;
                case "--no-haptics": options.NoHaptics = true; break;
                case "--msaa": options.Msaa = true; break;
                case "--data-dir":
                    options.DataDir = Next() ?? (string?)null;
                    if (options.DataDir == null) return Fail("--data-dir needs a folder");
                    break;
                case "--size":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                        return Fail($"--size takes WxH, for example 540x960 (got '{v}')");
                    options.Width = w;
                    options.Height = h;
                    break;
                }
                case "--dt":
                {
                    var v = Next();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !double.IsFinite(dt) || dt <= 0 || dt > 1)
                        return Fail($"--dt takes seconds in (0, 1] (got '{v}')");
                    options.Dt = dt;
                    break;
                }
                case "--frames":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                        return Fail($"--frames takes a whole number (got '{v}')");
                    options.Frames = n;
                    break;
                }
                case "--seconds":
                {
                    var v = Next();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                        return Fail($"--seconds takes a number of seconds (got '{v}')");
                    options.Seconds = s;
                    break;
                }
                case "--seed":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail($"--seed takes a whole number (got '{v}')");
                    options.Seed = seed;
                    break;
                }
                case "--world":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var w))
                        return Fail($"--world takes a world number (got '{v}')");
                    options.World = w;
                    break;
                }
                case "--input":
                    options.InputFile = Next();
                    if (options.InputFile == null) return Fail("--input needs a file");
                    break;
                case "--dump":
                    options.DumpFile = Next();
                    if (options.DumpFile == null) return Fail("--dump needs a file");
                    break;
                case "--log":
                    options.LogFile = Next();
                    if (options.LogFile == null) return Fail("--log needs a file");
                    break;
                case "--scene":
                    options.Scene = Next();
                    if (options.Scene == null) return Fail("--scene needs a scene name");
                    break;
                case "--screenshot":
                {
                    var v = Next();
                    int colon = v?.IndexOf(':') ?? -1;
                    if (v == null || colon <= 0 || colon == v.Length - 1 || !int.TryParse(v[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                        return Fail($"--screenshot takes FRAME:FILE (got '{v}')");
                    options.Screenshots.Add((frame, v[(colon + 1)..]));
                    break;
                }
                default:
                    return Fail($"unknown option '{a}'");
            }
        }
        if (options.Frames.HasValue && options.Seconds.HasValue)
        {
            setError("--frames and --seconds cannot be used together");
            return false;
        }
        return true;
    }
}
