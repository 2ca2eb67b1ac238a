using Raylib_cs;
using Shellstep.Platform.Input;

namespace Shellstep.Desktop.Window;

/// <summary>The one Raylib window: opening it (with the reasons it can fail), fullscreen, size, pacing.</summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Shellstep";
    public const int DefaultFrameRate = 60;

    private int _paceFps = -2;
    private bool _open;

    private GameWindow() { }

    /// <summary>Why the window could not be opened, or null when it is open.</summary>
    public string? Failure { get; private set; }

    /// <summary>True when the failure is the display itself (no server to talk to).</summary>
    public bool FailedForDisplay { get; private set; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public static GameWindow Open(int width, int height, bool fullscreen, bool msaa)
    {
        var w = new GameWindow();
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        RaylibLog.BeginCapture();
        Raylib.InitWindow(width, height, Title);
        var lines = RaylibLog.EndCapture();
        if (!Raylib.IsWindowReady())
        {
            string detail = lines.Count > 0 ? string.Join("; ", lines) : "no reason given";
            bool display = lines.Any(l => l.Contains("initialize GLFW", StringComparison.OrdinalIgnoreCase)
                || l.Contains("display", StringComparison.OrdinalIgnoreCase) || l.Contains("X11", StringComparison.Ordinal));
            w.FailedForDisplay = display;
            w.Failure = display
                ? $"shellstep: cannot connect to the display ({detail}). Run with --headless, or under a virtual display: xvfb-run -a shellstep"
                : $"shellstep: cannot open an OpenGL 3.3 window ({detail}). The graphics driver must offer OpenGL 3.3; " +
                  "try LIBGL_ALWAYS_SOFTWARE=1 (Mesa), or run with --headless";
            return w;
        }
        w._open = true;
        if (Rlgl.GetVersion() < GlVersion.OpenGl33)
        {
            w.Failure = $"shellstep: the graphics driver offers {Rlgl.GetVersion()}, but OpenGL 3.3 is needed; try LIBGL_ALWAYS_SOFTWARE=1 (Mesa), or run with --headless";
            w.Dispose();
            return w;
        }
        Raylib.SetWindowMinSize(160, 160);
        WindowIcon.Apply();
        // Escape belongs to the game (back / pause); closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen) ToggleFullscreen();
        w.SyncScreen();
        return w;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public static void ToggleFullscreen()
    {
        // Borderless keeps the desktop's video mode, so switching is instant and never leaves a
        // monitor in an odd resolution if the game stops.
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Keeps the engine's idea of the screen equal to the window's drawable size.</summary>
    public void SyncScreen()
    {
        Screen.width = Math.Max(1, Width);
        Screen.height = Math.Max(1, Height);
        Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        var dpi = Raylib.GetWindowScaleDPI();
        Screen.dpi = 96f * Math.Max(1f, dpi.X);
    }

    /// <summary>Frame pacing: the engine's target frame rate, 60 when the game has not set one, unpaced when <paramref name="unpaced"/>.</summary>
    public void Pace(int targetFrameRate, bool unpaced)
    {
        int fps = PaceFor(targetFrameRate, unpaced);
        if (fps == _paceFps) return;
        _paceFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    /// <summary>The frames per second the window holds to (0: as fast as it can).</summary>
    public static int PaceFor(int targetFrameRate, bool unpaced) => unpaced ? 0 : targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
