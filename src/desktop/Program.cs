using Shellstep.Desktop.Window;
using Shellstep.Game;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Packages.Haptics;

namespace Shellstep.Desktop;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = DesktopHost.ExitNoDisplay;
    public const int ExitNoOpenGl = DesktopHost.ExitNoOpenGl;
    public const int ExitNotSaved = HostLoop.ExitNotSaved;

    /// <summary>The program's version (the project's Version).</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion.Split('+')[0] ?? "unknown";

    public static int Main(string[] args)
    {
        Platform.Diagnostics.StartupPhases.Mark("main");
        // Progress and settings are JSON: the reader's one-time set-up (some 30 ms of compiling and
        // tables) runs on a worker while the command line is read, not when the progress is.
        Task.Run(static () =>
        {
            using var warm = System.Text.Json.JsonDocument.Parse("{\"a\": 1}"u8.ToArray());
            // And the writer of the analytics line the first frame of play appends.
            Platform.Packages.Analytics.JsonLinesAnalytics.PrepareAhead();
        });
        CrashReport.InstallHandler();
        using var signals = StopSignals.Listen();
        var code = Run(args);
        // Ended by SIGTERM or Ctrl+C: everything was saved, and the caller learns why it stopped.
        return StopSignals.ExitCode ?? code;
    }

    private static int Run(string[] args)
    {
        if (args.Length == 1 && args[0] == Bench.RenderBench.Option) return Bench.RenderBench.Run();
        if (args.Length == 1 && args[0] == Bench.GameFrameBench.Option) return Bench.GameFrameBench.Run();
        if (args.Length == 1 && args[0] == Bench.CodeWarmupCheck.Option) return Bench.CodeWarmupCheck.Run();
        if (args.Length == 1 && args[0] == "--version")
        {
            Console.Out.WriteLine($"shellstep {Version}");
            return 0;
        }
        var desktop = new DesktopOptions();
        if (!CommandLine.TryParse(args, out var options, out var error, desktop))
        {
            // A bad option is one line that names it; the whole list is for --help.
            if (!string.IsNullOrEmpty(error))
            {
                Console.Error.WriteLine($"shellstep: {error}; --help lists every option");
                return ExitUsage;
            }
            // Asked for: the help goes to standard output, so it can be paged or searched.
            Console.Out.WriteLine(CommandLine.UsageWith(desktop));
            return 0;
        }
        // Everything of the command line and its files that can be checked is, before anything
        // starts (a window would open and close again for a misspelt scene or a missing script).
        try
        {
            HostSession.CheckOptions(options, [.. GameSetup.SceneNames, Showcase.ShowcaseScene.Name]);
            GameSetup.CheckOptions(options);
            HostSession.CheckOutputPath("--audio-out", desktop.AudioOut);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"shellstep: {e.Message}");
            return ExitUsage;
        }
        // The window's libraries load on a worker while the session starts.
        if (!options.Headless && DisplayCheck.HasDisplay()) GraphicsPreload.Start();
        void Register(HostSession s) => RegisterScenes(s, desktop);
        // The effects are synthesized, the level files read, the menus' pictures painted and the
        // font prepared on worker threads while the session starts and the window opens (or,
        // headless, while the game's templates are built).
        // The physics library's first steps (a throwaway world) run on a worker too, not in the first frame of play.
        Platform.Physics.PhysicsWarmup.Start();
        Audio.SoundBank.PrepareAhead();
        Game.Content.WorldSet.ReadAhead();
        Game.Content.ArtAhead.Start();
        // The game's code is made ready on worker threads once the first picture is drawn (its own
        // code comes from the start-up profile), so play does not stop to compile it.
        // Only the engine's few methods compiled fully optimised and the collections its physics,
        // paths and animation keep start at once: a new player's first frames of play come right
        // after that picture and used them cold (20-30 ms of compiling over frames 10 to 12).
        // Without a window there is no picture to hurry: all of it starts now, and the run's first
        // frame waits for it (RunHeadless).
        if (options.Headless) CodeWarmup.Start(CodeWarmup.WorkersBeforePlay, WarmedAssemblies);
        else
        {
            CodeWarmup.StartEarly(typeof(Engine).Assembly);
            StartupOrder.AfterFirstPicture(static () => CodeWarmup.Start(WarmedAssemblies));
        }
        if (!options.Headless) UI.UiFont.PrepareAhead();
        return options.Headless ? RunHeadless(options, desktop, Register) : DesktopHost.Run(options, desktop, Register, c => new FrameDrawer(c));
    }

    /// <summary>The assemblies whose code the warm-up makes ready.</summary>
    internal static readonly System.Reflection.Assembly[] WarmedAssemblies =
        [typeof(GameSetup).Assembly, typeof(Engine).Assembly, typeof(Jitter2.World).Assembly, typeof(Program).Assembly];

    /// <summary>The game's scenes plus the desktop's own.</summary>
    internal static void RegisterScenes(HostSession session) => RegisterScenes(session, new DesktopOptions());

    private static void RegisterScenes(HostSession session, DesktopOptions desktop)
    {
        // Before any scene loads: with --no-haptics the game sees no haptics device at all.
        if (desktop.NoHaptics) Platform.Packages.Haptics.Haptics.Current = new NoHaptics();
        GameSetup.Register(session);
        Showcase.ShowcaseScene.Register(session.Engine);
    }

    private static int RunHeadless(HostOptions options, DesktopOptions desktop, Action<HostSession> registerScenes)
    {
        HostSession session;
        try
        {
            session = HostSession.Create(options, new SteppedClock(), registerScenes);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"shellstep: {e.Message}");
            return ExitUsage;
        }
        StartupJitProfile.Start(session);
        // No picture is waiting: the first frame comes once the code and the physics library are
        // ready and the runtime has settled after the warm-up, so that no frame of the run compiles
        // them or stands paused meanwhile (they change nothing in play).
        session.AddStartupWork(CodeWarmup.ReadyForPlay);
        session.AddStartupWork(Platform.Physics.PhysicsWarmup.Finished);
        using (session)
        using (Audio.DesktopAudio.Attach(session, desktop.AudioOut, Audio.AudioOutput.None))
        {
            using var times = Window.FrameTimeLog.OpenFor(desktop, out var timesError);
            if (timesError != null)
            {
                Console.Error.WriteLine($"shellstep: {timesError}");
                return ExitUsage;
            }
            return HostLoop.RunHeadless(session, loop =>
            {
                times?.Attach(loop, session.Engine, null);
                Bench.StartupProbe.AttachIfAsked(loop, windowed: false);
                Bench.JitProbe.AttachIfAsked(loop, session.Engine);
            });
        }
    }
}
