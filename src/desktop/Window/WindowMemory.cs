using Raylib_cs;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Window;

/// <summary>
/// The window as the player left it: size and position (of the windowed state) are remembered in
/// the settings while the game runs and restored at the next start, unless the command line gives
/// a size; fullscreen and vsync follow the settings whenever they change.
/// </summary>
internal sealed class WindowMemory
{
    private bool _applying;

    /// <summary>The size to open at: the command line's, else the remembered one, else the default.</summary>
    public static (int Width, int Height) StartSize(PlayerSettings s, bool sizeGiven, int width, int height)
        => !sizeGiven && s.WindowWidth is int w && s.WindowHeight is int h && w >= 160 && h >= 160 ? (w, h) : (width, height);

    /// <summary>After the window opened: the remembered position when it is on a monitor, and the settings' states.</summary>
    public void Restore(PlayerSettings s, bool fullscreenGiven)
    {
        if (s.WindowX is int x && s.WindowY is int y && OnAMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        if (fullscreenGiven && !s.Fullscreen) UserSettings.Update(v => v with { Fullscreen = true });
        Apply(UserSettings.Current);
        UserSettings.Store.Changed += Apply;
    }

    private static bool OnAMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (x >= p.X - 40 && y >= p.Y - 40 && x < p.X + w - 80 && y < p.Y + h - 80) return true;
        }
        return false;
    }

    /// <summary>Makes the window match the settings (a change from the menu or F11).</summary>
    public void Apply(PlayerSettings s)
    {
        if (_applying) return;
        _applying = true;
        try
        {
            if (s.Fullscreen != IsFullscreen) GameWindow.ToggleFullscreen();
            if (s.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        finally
        {
            _applying = false;
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Every frame: notes the windowed size and position when they changed.</summary>
    public void Track()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var p = Raylib.GetWindowPosition();
        var s = UserSettings.Current;
        if (s.WindowWidth == w && s.WindowHeight == h && s.WindowX == (int)p.X && s.WindowY == (int)p.Y) return;
        UserSettings.Update(v => v with { WindowWidth = w, WindowHeight = h, WindowX = (int)p.X, WindowY = (int)p.Y });
    }

    /// <summary>F11: flips fullscreen through the settings, so it is remembered too.</summary>
    public static void ToggleFullscreen() => UserSettings.Update(v => v with { Fullscreen = !IsFullscreen });
}
