using System.Diagnostics;
using Raylib_cs;
using Shellstep.Desktop.Rendering;
using Shellstep.Desktop.Window;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// The game's own window frame (hidden option <c>--bench-render-game</c>): world 1 played by the
/// automatic player with a fixed seed and frame time, timed as whole frames (simulation, drawing,
/// swap) with frustum culling on and off, against a bare Raylib replay of one captured frame of
/// it. The three run in alternating blocks so a busy machine slows them alike. Before timing, one
/// frame is drawn twice, culled and unculled, and the two pictures are compared.
/// </summary>
internal static class GameFrameBench
{
    public const string Option = "--bench-render-game";

    /// <summary>Frames of play before the measured stretch (the first section's fight is on by then).</summary>
    public const int PlayFrames = 400;
    private const int Warmup = 60;
    private const int Rounds = 12;
    private const int FramesPerRound = 20;

    public static int Run()
    {
        var options = new HostOptions { Autopilot = true, World = 1, Seed = 1 };
        using var bench = BenchWindow.Open("game-bench", options, out int failed);
        if (bench == null) return failed;
        var drawer = bench.Drawer;
        var session = bench.Session;
        // The picture must not shake between the two draws that are compared.
        drawer.Haptics.Enabled = false;
        var view = new WindowView(bench.Window, drawer);
        var engine = session.Engine;
        view.Attach(session);
        session.Begin();
        const double dt = 1.0 / 60.0;
        for (int i = 0; i < PlayFrames; i++) engine.Frame(dt);

        Image? grabbed = null;
        bool grab = false;
        engine.Render = () =>
        {
            Raylib.BeginDrawing();
            drawer.Draw();
            if (grab) grabbed = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        };
        for (int i = 0; i < Warmup; i++) engine.Frame(dt);

        // One frame, drawn culled (and captured for the replay). Then, after its end, the same
        // state drawn culled and unculled: what the frame's end destroyed (a damage number that
        // ran out) is gone from both, so only culling can tell the two apart.
        var capture = new DrawCapture { Shader = drawer.Scene.Shader };
        DrawCapture.Active = capture;
        grab = true;
        engine.Frame(dt);
        DrawCapture.Active = null;
        var culledShot = grabbed!.Value;
        var stats = drawer.Scene.Stats;
        int culled = stats.Culled, draws = stats.TotalMeshDraws;
        engine.Render();
        var culledAfterShot = grabbed!.Value;
        drawer.Scene.CullingEnabled = false;
        engine.Render();
        var uncullledShot = grabbed!.Value;
        int unculledDraws = drawer.Scene.Stats.TotalMeshDraws;
        drawer.Scene.CullingEnabled = true;
        grab = false;
        double cullMismatch = RenderBench.Mismatch(culledAfterShot, uncullledShot);
        Raylib.UnloadImage(culledAfterShot);
        Raylib.UnloadImage(uncullledShot);

        using var replay = new BaselineReplay(capture);
        Image replayed = default;
        replay.Frame(() => replayed = Raylib.LoadImageFromScreen());
        double replayMismatch = RenderBench.Mismatch(culledShot, replayed);
        Raylib.UnloadImage(culledShot);
        Raylib.UnloadImage(replayed);
        for (int i = 0; i < Warmup; i++) replay.Frame();

        var culledTimes = new List<double>();
        var unculledTimes = new List<double>();
        var bareTimes = new List<double>();
        var simulation = new List<double>();
        var drawing = new List<double>();
        var sceneDraw = new List<double>();
        var uiDraw = new List<double>();
        void Step()
        {
            engine.Frame(dt);
            var t = engine.LastFrame;
            if (drawer.Scene.CullingEnabled)
            {
                simulation.Add(FrameTimings.Ms(t.Simulation));
                drawing.Add(FrameTimings.Ms(t.Render));
                sceneDraw.Add(FrameTimings.Ms(drawer.SceneTicks));
                uiDraw.Add(FrameTimings.Ms(drawer.UiTicks));
            }
        }
        for (int round = 0; round < Rounds; round++)
        {
            RenderBench.Time(Step, culledTimes, FramesPerRound);
            RenderBench.Time(replay.Frame, bareTimes, FramesPerRound);
            drawer.Scene.CullingEnabled = false;
            RenderBench.Time(Step, unculledTimes, FramesPerRound);
            drawer.Scene.CullingEnabled = true;
        }
        engine.Render = null;
        view.Detach();

        double frameMs = RenderBench.Median(culledTimes), bareMs = RenderBench.Median(bareTimes);
        RenderBench.Print("render.game_frame_ms", frameMs, "ms");
        RenderBench.Print("render.game_baseline_ms", bareMs, "ms");
        RenderBench.Print("render.game_overhead_ratio", frameMs / bareMs, "x");
        RenderBench.Print("render.game_frame_unculled_ms", RenderBench.Median(unculledTimes), "ms");
        RenderBench.Print("render.game_simulation_ms", RenderBench.Median(simulation), "ms");
        RenderBench.Print("render.game_draw_ms", RenderBench.Median(drawing), "ms");
        RenderBench.Print("render.game_draw_scene_ms", RenderBench.Median(sceneDraw), "ms");
        RenderBench.Print("render.game_draw_ui_ms", RenderBench.Median(uiDraw), "ms");
        RenderBench.Print("render.game_renderers_culled", culled, "renderers");
        RenderBench.Print("render.game_mesh_draw_calls", draws, "calls");
        RenderBench.Print("render.game_mesh_draw_calls_unculled", unculledDraws, "calls");
        RenderBench.Print("render.game_cull_pixel_mismatch", cullMismatch * 100.0, "%");
        RenderBench.Print("render.game_baseline_pixel_mismatch", replayMismatch * 100.0, "%");
        return 0;
    }
}
