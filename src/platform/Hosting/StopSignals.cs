using System.Runtime.InteropServices;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Hosting;

/// <summary>
/// SIGTERM and Ctrl+C (SIGINT) end a run the way closing its window does: the loop stops after
/// the current frame, progress and settings are flushed and the dump is written; the program then
/// exits with 128 + the signal's number (143 for SIGTERM, 130 for Ctrl+C). A second signal, or a
/// loop that has not stopped within <see cref="GraceSeconds"/>, ends the process at once with
/// that code: a player pressing Ctrl+C twice means it.
/// </summary>
public sealed class StopSignals : IDisposable
{
    public const double GraceSeconds = 10;

    private static volatile int _exitCode;
    private readonly PosixSignalRegistration[] _registrations;

    private StopSignals(PosixSignalRegistration[] registrations) => _registrations = registrations;

    /// <summary>True once a stop signal has arrived.</summary>
    public static bool Requested => _exitCode != 0;

    /// <summary>The exit code the signal asks for, or null while none has arrived.</summary>
    public static int? ExitCode => _exitCode == 0 ? null : _exitCode;

    /// <summary>Starts listening; dispose to restore the default handling.</summary>
    public static StopSignals Listen()
    {
        _exitCode = 0;
        return new StopSignals([
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Arrived(c, 15)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Arrived(c, 2)),
        ]);
    }

    private static void Arrived(PosixSignalContext context, int number)
    {
        context.Cancel = true;
        int code = 128 + number;
        if (_exitCode != 0)
        {
            Environment.Exit(_exitCode);
            return;
        }
        _exitCode = code;
        Application.Quit();
        // A loop stuck in a frame never looks at the request; do not leave the player waiting forever.
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(GraceSeconds));
            Console.Error.WriteLine($"shellstep: the run did not stop within {GraceSeconds} s of the signal; ending it now");
            Environment.Exit(code);
        }) { IsBackground = true, Name = "stop watchdog" };
        watchdog.Start();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
