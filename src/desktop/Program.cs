using Shellstep.Game;
using Shellstep.Platform;
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine($"shellstep: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return string.IsNullOrEmpty(error) ? 0 : ExitUsage;
        }
        return options.Headless ? RunHeadless(options) : RunWindowed(options);
    }

    private static int RunHeadless(HostOptions options)
    {
        HostSession session;
        try
        {
            session = HostSession.Create(options, new SteppedClock(), GameSetup.Register);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"shellstep: {e.Message}");
            return ExitUsage;
        }
        using (session)
            return HeadlessRunner.Run(session);
    }

    private static int RunWindowed(HostOptions options)
    {
        Console.Error.WriteLine("shellstep: the window is not available in this build yet; use --headless");
        return ExitNoDisplay;
    }
}
