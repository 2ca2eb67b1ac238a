using Shellstep.Desktop.Window;
using Shellstep.Game;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = DesktopHost.ExitNoDisplay;
    public const int ExitNoOpenGl = DesktopHost.ExitNoOpenGl;

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == Bench.RenderBench.Option) return Bench.RenderBench.Run();
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine($"shellstep: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return string.IsNullOrEmpty(error) ? 0 : ExitUsage;
        }
        return options.Headless ? RunHeadless(options) : DesktopHost.Run(options, RegisterScenes, c => new FrameDrawer(c));
    }

    /// <summary>The game's scenes plus the desktop's own.</summary>
    internal static void RegisterScenes(HostSession session)
    {
        GameSetup.Register(session);
        Showcase.ShowcaseScene.Register(session.Engine);
    }

    private static int RunHeadless(HostOptions options)
    {
        HostSession session;
        try
        {
            session = HostSession.Create(options, new SteppedClock(), RegisterScenes);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"shellstep: {e.Message}");
            return ExitUsage;
        }
        using (session)
            return HeadlessRunner.Run(session);
    }
}
