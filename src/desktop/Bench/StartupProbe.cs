using System.Globalization;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// For the start-up benchmark (environment variable <c>SHELLSTEP_STARTUP_PROBE=1</c>): prints how long
/// after the process started the first frame and the home screen were finished (drawn, in a window),
/// as "startup.NAME value ms" lines, and ends the run once the home screen is there. The phases
/// before it print as "phase NAME ms" lines (<see cref="StartupPhases"/>). A new player's run goes
/// from the loading screen into the tutorial: its first frame there ends the start-up's lines
/// ("startup.first_play_frame_ms"), and the run plays on without more.
/// </summary>
internal static class StartupProbe
{
    public const string Variable = StartupPhases.Variable;

    public static void AttachIfAsked(HostLoop loop, bool windowed)
    {
        if (!StartupPhases.Enabled) return;
        bool first = true;
        string mode = windowed ? "" : "headless_";
        void Check()
        {
            if (!StartupPhases.Enabled) return;
            double ms = StartupPhases.SinceStart;
            StartupPhases.Mark("frame" + Platform.Frame.Time.frameCount);
            if (first)
            {
                first = false;
                Print($"startup.{mode}first_frame_ms", ms);
            }
            if (SceneManager.GetActiveScene().name != "Game") return;
            // The game scene's first frame ends the start: a returning player's home screen (the run
            // ends there), or a new player's first frame of the tutorial (the run goes on, unprobed).
            StartupPhases.End();
            if (GameObject.Find("HomePanel") == null)
            {
                Print($"startup.{mode}first_play_frame_ms", ms);
                return;
            }
            Print($"startup.{mode}home_screen_ms", ms);
            Application.Quit();
        }
        if (windowed) loop.Drawn += _ => Check();
        // Not a frame that stood still while the game scene was switched in: the scene is not shown yet.
        else loop.FrameEnded += f =>
        {
            if (!f.Standing) Check();
        };
    }

    private static void Print(string name, double ms) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {ms:0.#} ms"));
}
