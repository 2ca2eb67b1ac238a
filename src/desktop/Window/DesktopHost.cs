using Shellstep.Desktop.Audio;
using Shellstep.Desktop.Menus;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Window;

/// <summary>
/// A windowed run: opens the window and its audio, then plays the session in the host loop with a
/// <see cref="WindowView"/> (the same loop a headless run uses, so limits, dumps and screenshots
/// behave alike).
/// </summary>
internal static class DesktopHost
{
    public const int ExitNoDisplay = 3;
    public const int ExitNoOpenGl = 4;

    /// <summary>Opens the window and plays until the run ends; returns the process exit code.</summary>
    public static int Run(HostOptions options, DesktopOptions desktop, Action<HostSession> registerScenes, Func<DesktopContext, IFrameDrawer> createDrawer)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitNoDisplay;
        }

        using var times = FrameTimeLog.OpenFor(desktop, out var timesError);
        if (timesError != null)
        {
            Console.Error.WriteLine($"shellstep: {timesError}");
            return 2;
        }
        IClock clock = options.Dt.HasValue ? new SteppedClock() : new StopwatchClock();
        // The session is made on a worker while this thread opens the window (a tenth of a second
        // or more of each); the window needs only the command line and the settings file.
        var making = Task.Run(() =>
        {
            var made = HostSession.Create(options, clock, registerScenes);
            Platform.Diagnostics.StartupPhases.Mark("session");
            StartupJitProfile.Start(made);
            return made;
        });
        RaylibLog.Install();
        // A person's run opens as the window was left; scripted and automatic runs keep to the command line.
        var memory = options.InputFile != null || options.Autopilot ? null : new WindowMemory();
        var (width, height) = memory != null
            ? WindowMemory.StartSize(SettingsStore.Peek(Path.Combine(DataFolder.Resolve(options.DataDir), DataFolder.SettingsFileName)), desktop.SizeGiven, options.Width, options.Height)
            : (options.Width, options.Height);
        using var window = GameWindow.Open(width, height, desktop.Fullscreen && memory == null, desktop.Msaa);
        HostSession session;
        try
        {
            session = making.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"shellstep: {e.Message}");
            return 2;
        }
        session.RunsOnThisThread();
        using (session)
        {
            if (window.Failure != null)
            {
                Console.Error.WriteLine(window.Failure);
                return window.FailedForDisplay ? ExitNoDisplay : ExitNoOpenGl;
            }
            Platform.Diagnostics.StartupPhases.Mark("window");
            memory?.Restore(UserSettings.Current, desktop.Fullscreen);
            using var audio = AudioOutput.Open();
            using var sound = DesktopAudio.Attach(session, desktop.AudioOut, audio);
            Platform.Diagnostics.StartupPhases.Mark("audio");
            var context = new DesktopContext(session, desktop, window, audio, sound);
            var drawer = createDrawer(context);
            var menus = new DesktopMenus(session, () => (drawer as FrameDrawer)?.Font);
            try
            {
                var view = new WindowView(window, drawer, menus, memory);
                var loop = new HostLoop(session, view);
                menus.Attach(loop);
                times?.Attach(loop, session.Engine, () => view.LastSwapTicks);
                Bench.StartupProbe.AttachIfAsked(loop, windowed: true);
                Bench.JitProbe.AttachIfAsked(loop, session.Engine);
                Platform.Diagnostics.StartupPhases.Mark("loop");
                var code = loop.Run();
                // A player's session (not a run with a limit, which something automatic is waiting on) is told on screen.
                if (code == CrashReport.ExitCrashed && options.Frames == null && options.Seconds == null)
                    CrashScreen.Show(window, session.CrashReportPath);
                return code;
            }
            finally
            {
                (drawer as IDisposable)?.Dispose();
                context.Dispose();
            }
        }
    }
}
