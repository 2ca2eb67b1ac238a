using Shellstep.Desktop.Window;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// What a drawing benchmark runs in: a session on a stepped clock with a data folder of its own
/// (the player's may be in use by a running game, and it is deleted afterwards), an unpaced window,
/// audio and the game's frame drawer.
/// </summary>
internal sealed class BenchWindow : IDisposable
{
    private readonly string _dataDir;
    private HostSession? _session;
    private GameWindow? _window;
    private Audio.AudioOutput? _audio;
    private Audio.GameAudio? _sound;
    private DesktopContext? _context;

    private BenchWindow(string dataDir) => _dataDir = dataDir;

    public HostSession Session => _session!;
    public GameWindow Window => _window!;
    public FrameDrawer Drawer { get; private set; } = null!;

    /// <summary>Opens everything; on failure says why on stderr and gives the exit code instead.</summary>
    public static BenchWindow? Open(string name, HostOptions options, out int exitCode)
    {
        exitCode = 0;
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            exitCode = DesktopHost.ExitNoDisplay;
            return null;
        }
        var b = new BenchWindow(Path.Combine(Path.GetTempPath(), $"shellstep-{name}-" + Environment.ProcessId));
        options.DataDir = b._dataDir;
        options.Dt ??= 1.0 / 60.0;
        b._session = HostSession.Create(options, new SteppedClock(), Program.RegisterScenes);
        RaylibLog.Install();
        b._window = GameWindow.Open(options.Width, options.Height, false, false);
        if (b._window.Failure != null)
        {
            Console.Error.WriteLine(b._window.Failure);
            exitCode = b._window.FailedForDisplay ? DesktopHost.ExitNoDisplay : DesktopHost.ExitNoOpenGl;
            b.Dispose();
            return null;
        }
        b._window.Pace(0, unpaced: true);
        b._window.SyncScreen();
        b._audio = Audio.AudioOutput.Open();
        b._sound = Audio.DesktopAudio.Attach(b._session, null, b._audio);
        b._context = new DesktopContext(b._session, new DesktopOptions(), b._window, b._audio, b._sound);
        b.Drawer = new FrameDrawer(b._context);
        return b;
    }

    public void Dispose()
    {
        if (_session != null) _session.Engine.Render = null;
        Drawer?.Dispose();
        _context?.Dispose();
        _sound?.Dispose();
        _audio?.Dispose();
        _window?.Dispose();
        _session?.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
