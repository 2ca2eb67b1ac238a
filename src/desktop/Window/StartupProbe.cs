using System.Diagnostics;
using System.Globalization;
using Shellstep.Platform.Core;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Window;

/// <summary>
/// <c>--quit-at-home</c>: the run ends once a frame showing the home screen has
/// been drawn and shown (its tab bar), and prints how long after the process started that was, as
/// <c>startup.home_screen_ms</c> (what the start-up benchmark reads).
/// </summary>
internal sealed class StartupProbe
{
    public const string Figure = "startup.home_screen_ms";
    public const string HomeControl = "WorldsTab";

    private bool _seen;

    public void Attach(HostLoop loop)
    {
        loop.Drawn += _ => _seen |= GameObject.Find(HomeControl) is { activeInHierarchy: true };
        // The frame ends after its picture was swapped onto the screen.
        loop.FrameEnded += _ =>
        {
            if (!_seen) return;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Figure} {SinceProcessStart().TotalMilliseconds:0.#} ms"));
            Console.Out.Flush();
            Application.Quit();
        };
    }

    /// <summary>Wall time since the operating system started this process.</summary>
    public static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}
