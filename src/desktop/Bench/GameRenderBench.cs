/*
 * Plays the game to a busy state, checks pictures, then measures time. One frozen state is drawn
 * unculled, then culled while being captured, and the capture is replayed, giving two mismatch
 * figures. After that come the timed rounds and a run of simulation alone. The engine's Render
 * callback selects what a step costs: with Draw set, a step simulates and draws; with null, it
 * only simulates. Results are printed after all timing is done.
 */
using Raylib_cs;
using Shellstep.Desktop.Rendering;
using Shellstep.Desktop.Window;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;
using static Shellstep.Desktop.Bench.RenderBench;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// The game's own frame in a window (hidden option <c>--bench-game-render</c>): world 1 played by
/// the automatic player for ten seconds, then timed in alternating blocks against the bare Raylib
/// replay of one captured frame (<see cref="BaselineReplay"/>) and against itself with frustum
/// culling off. The culled and the unculled picture of one frame are compared pixel by pixel.
/// </summary>
internal static class GameRenderBench
{
    public const string Option = "--bench-game-render";
    private const int Warmup = 600;
    private const int Rounds = 12;

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DesktopHost.ExitNoDisplay;
        }
        // The process id keeps runs going on at the same time out of each other's data.
        var dataDir = Path.Combine(Path.GetTempPath(), "shellstep-game-render-bench-" + Environment.ProcessId);
        var options = new HostOptions { Scene = "Game", Dt = 1.0 / 60.0, DataDir = dataDir, Autopilot = true, Seed = 1 };
        using var session = HostSession.Create(options, new SteppedClock(), Program.RegisterScenes);
        session.Store.SetInt("tutorialLevel", 1);
        RaylibLog.Install();
        using var window = GameWindow.Open(options.Width, options.Height, false, false);
        if (window.Failure != null)
        {
            Console.Error.WriteLine(window.Failure);
            return window.FailedForDisplay ? DesktopHost.ExitNoDisplay : DesktopHost.ExitNoOpenGl;
        }
        // Without pacing, a frame's time shows the work done and not a wait for the display.
        window.Pace(0, unpaced: true);
        window.SyncScreen();
        using var audio = Audio.AudioOutput.Open();
        using var sound = Audio.DesktopAudio.Attach(session, null, audio);
        var context = new DesktopContext(session, new DesktopOptions(), window, audio, sound);
        var drawer = new FrameDrawer(context);
        var engine = session.Engine;
        Image? grabbed = null;
        bool grab = false;
        void Draw()
        {
            Raylib.BeginDrawing();
            drawer.Draw();
            // Read before EndDrawing, because the back buffer's content is not dependable after
            // the swap. Each grab loads a new image that Run has to unload.
            if (grab) grabbed = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        engine.Render = Draw;
        Application.isBatchMode = false;
        session.Begin();
        for (int i = 0; i < Warmup; i++) engine.Frame(1.0 / 60.0);

        // One state drawn twice: without culling, then with it (and captured for the replay).
        engine.Render = null;
        // Advances once more without drawing. The Draw calls below do not step the engine, so both
        // pictures show the same state.
        engine.Frame(1.0 / 60.0);
        var scene = drawer.Scene;
        scene.FrustumCulling = false;
        grab = true;
        Draw();
        var unculled = grabbed!.Value;
        // Taken before the next Draw, which brings its own counts.
        int unculledDraws = scene.Stats.TotalMeshDraws;
        scene.FrustumCulling = true;
        var capture = new DrawCapture { Shader = scene.Shader };
        // Capture is on for the culled draw only, so the replay holds the same draws as the
        // picture it is compared with.
        DrawCapture.Active = capture;
        Draw();
        DrawCapture.Active = null;
        grab = false;
        var culled = grabbed!.Value;
        int culledDraws = scene.Stats.TotalMeshDraws, culledRenderers = scene.Stats.Culled;
        double cullMismatch = Mismatch(unculled, culled);
        Raylib.UnloadImage(unculled);
        // Locals declared with using are disposed in reverse order, so the replay releases its
        // shaders before the window closes.
        using var replay = new BaselineReplay(capture);
        Image replayed = default;
        replay.Frame(() => replayed = Raylib.LoadImageFromScreen());
        double replayMismatch = Mismatch(culled, replayed);
        Raylib.UnloadImage(culled);
        Raylib.UnloadImage(replayed);
        for (int i = 0; i < 60; i++) replay.Frame();

        engine.Render = Draw;
        var culledTimes = new List<double>();
        var unculledTimes = new List<double>();
        var bareTimes = new List<double>();
        Action step = () => engine.Frame(1.0 / 60.0), bare = replay.Frame;
        // Each round times all three cases in turn, so a slow spell on the machine is shared among
        // them and does not distort just one. Culling is set before each step block because the
        // drawer reads it while drawing.
        for (int round = 0; round < Rounds; round++)
        {
            scene.FrustumCulling = true;
            Time(step, culledTimes);
            Time(bare, bareTimes);
            scene.FrustumCulling = false;
            Time(step, unculledTimes);
        }
        scene.FrustumCulling = true;
        // With no callback the same step now measures simulation without drawing or swapping.
        engine.Render = null;
        var simTimes = new List<double>();
        Time(step, simTimes);
        Time(step, simTimes);
        // Disposed by hand, ahead of the using locals, so the drawer and context go while the
        // window, audio and session are still open.
        drawer.Dispose();
        context.Dispose();

        double gameMs = Median(culledTimes), bareMs = Median(bareTimes);
        Print("render.game_frame_ms", gameMs, "ms");
        Print("render.game_baseline_ms", bareMs, "ms");
        // Above 1 the game is slower than the bare replay: 3 ms against 2 ms prints 1.5.
        Print("render.game_overhead_ratio", gameMs / bareMs, "x");
        Print("render.game_frame_unculled_ms", Median(unculledTimes), "ms");
        Print("render.game_simulation_only_ms", Median(simTimes), "ms");
        Print("render.game_mesh_draw_calls", culledDraws, "calls");
        Print("render.game_unculled_mesh_draw_calls", unculledDraws, "calls");
        Print("render.game_culled_renderers", culledRenderers, "renderers");
        // Mismatch is a fraction, so 0.002 prints as 0.2 percent.
        Print("render.game_cull_pixel_mismatch", cullMismatch * 100.0, "%");
        Print("render.game_baseline_pixel_mismatch", replayMismatch * 100.0, "%");
        return 0;
    }
}
