using Raylib_cs;
using Shellstep.Desktop.Input;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Window;

/// <summary>
/// The host loop's window: input from the window unless a script or the automatic player drives
/// it, F11 for fullscreen, the screen kept to the window's size, pacing at the game's frame rate,
/// and the frame drawn by the drawer between Raylib's begin and end.
/// </summary>
internal sealed class WindowView(GameWindow window, IFrameDrawer drawer, Menus.DesktopMenus? menus = null, WindowMemory? memory = null) : IHostView
{
    public bool Draws => true;

    public bool CloseRequested => window.CloseRequested;

    private Platform.Frame.Engine? _engine;

    /// <summary>How long the last drawn frame's buffer swap took, in stopwatch ticks (with the
    /// wait for the frame pace when the run is paced).</summary>
    public long LastSwapTicks { get; private set; }
    private string? _dataDir;

    public void Attach(HostSession session)
    {
        _engine = session.Engine;
        _dataDir = session.DataDir;
        if (!session.InputIsDriven) session.Engine.Input.Source = new WindowInput();
        Application.isBatchMode = false;
    }

    public void BeforeFrame(RunLimits limits)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            if (memory != null) WindowMemory.ToggleFullscreen();
            else GameWindow.ToggleFullscreen();
        }
        memory?.Track();
        menus?.BeforeFrame();
        window.SyncScreen();
        // The loading screen's frames while the game scene is built a part a frame, before the first
        // picture, neither keep to the pace nor wait for the display's refresh: each costs its part
        // and no more. Otherwise the pace and the settings' vsync hold.
        bool starting = !StartupOrder.PictureShown && _engine is { Scenes.BuildingInParts: true };
        if (starting != _starting)
        {
            _starting = starting;
            if (starting) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            else memory?.Apply(UserSettings.Current);
        }
        window.Pace(_engine?.TargetFrameRate ?? -1, limits.Unpaced || starting);
    }

    // The window began with the settings' vsync: the first standing frame of the start turns it off.
    private bool _starting;

    /// <summary>While the start builds the game scene behind the loading screen, a frame is shown at
    /// most this often: the bar moves at twenty frames a second, and the frames between cost only
    /// their part of the build, not a picture and a buffer swap each.</summary>
    public static readonly TimeSpan StartShowEvery = TimeSpan.FromMilliseconds(50);

    private long _lastShown;

    public void Draw(Action drawn)
    {
        if (_starting && _lastShown != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_lastShown) < StartShowEvery)
        {
            LastSwapTicks = 0;
            return;
        }
        _lastShown = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        drawer.Draw();
        menus?.Draw();
        // F12, as in most desktop games: the picture as it is, into the data folder.
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && _dataDir != null)
            Capture(Path.Combine(_dataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        drawn();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastSwapTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    public bool Capture(string file)
    {
        if (!Screenshot.Save(file)) return false;
        Debug.Log($"screenshot of frame {Platform.Frame.Time.frameCount} saved to {file}");
        if (drawer is FrameDrawer frame) LogDrawStats(frame.Scene.Stats);
        return true;
    }

    public void Detach() { }

    /// <summary>What the shot frame cost to draw, so a look at a level also shows its batching.</summary>
    private static void LogDrawStats(Rendering.DrawStats s)
        => Debug.Log($"draws: static {s.StaticDraws}, meshes {s.MeshDraws} (instanced {s.InstancedDraws} for {s.InstancedObjects} objects), transparent {s.TransparentDraws}, shadows {s.Shadows}, particles {s.Particles}, lines {s.Lines}, ui {s.UiGraphics}, culled {s.Culled}");
}
