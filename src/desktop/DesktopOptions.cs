/*
 * Holds the settings that only the desktop program understands and parses them from the command
 * line. Apply is offered one option at a time through the reader and answers whether it was one of
 * its own. Most values stay in this object's properties, which only Apply sets, while the size
 * goes into the shared HostOptions. Usage supplies the matching help text.
 */
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop;

/// <summary>
/// The desktop program's own options: the window (its size is also the screen of a headless run),
/// multisampling, haptics, and the developer options under their own heading.
/// </summary>
internal sealed class DesktopOptions : IHostOptionSet
{
    public bool Fullscreen { get; private set; }

    /// <summary>--size was given (it wins over the remembered window size).</summary>
    public bool SizeGiven { get; private set; }

    public bool Msaa { get; private set; }

    public bool NoHaptics { get; private set; }

    /// <summary>A .wav file that receives the mixed sound of the run, in game time.</summary>
    public string? AudioOut { get; private set; }

    /// <summary>A CSV file that receives each frame's simulation, drawing and swap times.</summary>
    public string? FrameTimes { get; private set; }

    /// <summary>
    /// Written by hand apart from the option names and exit codes taken from constants, so a new
    /// case in Apply needs its own line here. Some options listed, such as --scene and --version,
    /// are not handled by Apply.
    /// </summary>
    public string Usage => $"""
        window:
          --size WxH | --fullscreen window size (default 540x960; headless: the screen's size)
          --msaa                    multisampling (costly under software rendering)
          --no-haptics              no haptic cues on the desktop

        sound:
          --audio-out FILE          write the run's mixed sound to a .wav file, in game time (headless too)

        developer options:
          --frame-times FILE        write each frame's times (simulation, input, draw, swap, whole frame; ms) to a CSV file
          --scene NAME              start a registered scene directly (Showcase: every kind of drawing)
          {Bench.RenderBench.Option}            time the Showcase's drawing against a bare Raylib loop (give it alone)
          {Bench.GameFrameBench.Option}       time the game's frame, culled and unculled, against a bare Raylib loop (give it alone)

        other:
          --version                 the program's version

        keys: WASD or the arrows steer (or a gamepad's stick or d-pad), Enter or A presses the focused
        button, Escape or Start pauses, F3 shows the frame rate, F11 fullscreen, F12 saves a screenshot
        in the data folder

        exit codes:
          0         the run ended normally (window closed, quit, or its --frames/--seconds reached)
          {Program.ExitUsage}         a bad option or input script (the message says which)
          {Program.ExitNoDisplay}         no display to open the window on
          {Program.ExitNoOpenGl}         no OpenGL 3.3
          {Program.ExitNotSaved}         a headless run ended with progress it could not save
          {Platform.Hosting.CrashReport.ExitCrashed}        the game crashed (a crash report is in the data folder)
          130, 143  stopped by Ctrl+C or SIGTERM (progress saved)
        """;

    /// <summary>
    /// False means the option is not known here and nothing was changed. A malformed size throws
    /// instead.
    /// </summary>
    public bool Apply(OptionReader r, HostOptions o)
    {
        switch (r.Option)
        {
            case "--fullscreen": Fullscreen = true; return true;
            case "--msaa": Msaa = true; return true;
            case "--no-haptics": NoHaptics = true; return true;
            case "--audio-out": AudioOut = r.Text("a .wav file"); return true;
            case "--frame-times": FrameTimes = r.Text("a .csv file"); return true;
            case "--size":
            {
                var v = r.Text("WxH");
                // Either case of the letter separates the numbers: "540x960" gives 540 and 960,
                // while "540" or "1x2x3" fails the check for two parts.
                var parts = v.Split('x', 'X');
                // Both sides must be whole numbers from 64 to 16384, limits included. The check
                // comes before any assignment, so a bad value leaves the options untouched.
                if (parts.Length != 2 || !OptionReader.TryWhole(parts[0], out var w) || !OptionReader.TryWhole(parts[1], out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                    throw new FormatException($"--size takes WxH, for example 540x960 (got '{v}')");
                (o.Width, o.Height) = (w, h);
                // Set even when the size equals the default, so an explicit 540x960 can be told
                // from no --size at all.
                SizeGiven = true;
                return true;
            }
            default: return false;
        }
    }
}
