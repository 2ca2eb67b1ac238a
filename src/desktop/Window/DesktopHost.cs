using Raylib_cs;
using Shellstep.Desktop.Audio;
using Shellstep.Desktop.Input;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Window;

/// <summary>
/// A windowed run: the session's engine drives the frame, the window is drawn at frame step 8,
/// input comes from the window (or the script), and the run stops at its frame or time limit,
/// when the window closes, or when the game quits.
/// </summary>
internal sealed class DesktopHost
{
    public const int ExitNoDisplay = 3;
    public const int ExitNoOpenGl = 4;

    private readonly HostSession _session;
    private readonly GameWindow _window;
    private readonly IFrameDrawer _drawer;
    private readonly List<(int Frame, string File)> _screenshots;
    private int _nextShot;

    private DesktopHost(HostSession session, GameWindow window, IFrameDrawer drawer)
    {
        _session = session;
        _window = window;
        _drawer = drawer;
        _screenshots = session.Options.Screenshots.OrderBy(s => s.Frame).ToList();
    }

    /// <summary>Opens the window and plays until the run ends; returns the process exit code.</summary>
    public static int Run(HostOptions options, Action<HostSession> registerScenes, Func<DesktopContext, IFrameDrawer> createDrawer)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitNoDisplay;
        }

        IClock clock = options.Dt.HasValue ? new SteppedClock() : new StopwatchClock();
        HostSession session;
        try
        {
            session = HostSession.Create(options, clock, registerScenes);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"shellstep: {e.Message}");
            return 2;
        }

        using (session)
        {
            RaylibLog.Install();
            using var window = GameWindow.Open(options.Width, options.Height, options.Fullscreen, options.Msaa);
            if (window.Failure != null)
            {
                Console.Error.WriteLine(window.Failure);
                return window.FailedForDisplay ? ExitNoDisplay : ExitNoOpenGl;
            }
            using var audio = AudioOutput.Open();
            var context = new DesktopContext(session, window, audio);
            var drawer = createDrawer(context);
            try
            {
                return new DesktopHost(session, window, drawer).Loop();
            }
            finally
            {
                (drawer as IDisposable)?.Dispose();
                context.Dispose();
            }
        }
    }

    private int Loop()
    {
        var o = _session.Options;
        var engine = _session.Engine;
        if (!_session.InputIsDriven) engine.Input.Source = new WindowInput();
        Application.isBatchMode = false;
        engine.Render = DrawFrame;
        int? frameLimit = o.Frames ?? (o.Dt.HasValue ? o.FrameLimit(o.Dt.Value) : null);
        double? timeLimit = o.Dt.HasValue ? null : o.Seconds;
        bool unpaced = o.Dt.HasValue && (o.Frames.HasValue || o.Seconds.HasValue);

        _session.Begin();
        while (!_window.CloseRequested)
        {
            if (frameLimit.HasValue && Time.frameCount >= frameLimit.Value) break;
            if (timeLimit.HasValue && Time.timeAsDouble >= timeLimit.Value - 1e-9) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) GameWindow.ToggleFullscreen();
            _window.SyncScreen();
            _window.Pace(engine.TargetFrameRate, unpaced);
            if (o.Dt.HasValue) engine.Frame(o.Dt.Value);
            else engine.Frame();
            if (Application.isQuitRequested) break;
        }
        engine.Render = null;
        if (_nextShot < _screenshots.Count)
            Debug.LogWarning($"the run ended at frame {Time.frameCount} before the screenshot of frame {_screenshots[_nextShot].Frame}");
        HeadlessRunner.Finish(_session);
        return 0;
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        _drawer.Draw();
        while (_nextShot < _screenshots.Count && Time.frameCount >= _screenshots[_nextShot].Frame)
        {
            var file = _screenshots[_nextShot++].File;
            if (Screenshot.Save(file)) Debug.Log($"screenshot of frame {Time.frameCount} saved to {file}");
            if (_drawer is FrameDrawer frame) LogDrawStats(frame.Scene.Stats);
        }
        Raylib.EndDrawing();
    }

    /// <summary>What the shot frame cost to draw, so a look at a level also shows its batching.</summary>
    private static void LogDrawStats(Rendering.DrawStats s)
        => Debug.Log($"draws: static {s.StaticDraws}, meshes {s.MeshDraws} (instanced {s.InstancedDraws} for {s.InstancedObjects} objects), transparent {s.TransparentDraws}, shadows {s.Shadows}, particles {s.Particles}, lines {s.Lines}, ui {s.UiGraphics}");
}
