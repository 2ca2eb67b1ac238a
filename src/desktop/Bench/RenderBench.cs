using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shellstep.Desktop.Window;
using Shellstep.Platform;
using Shellstep.Platform.Hosting;
using EngineCamera = Shellstep.Platform.Camera;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// The drawing benchmark, run in a window by the bench runner (hidden option <c>--bench-render</c>):
/// the Showcase frame through the engine and its renderer, against a bare Raylib loop that draws
/// the same meshes (one DrawMesh per renderer, Raylib's default shader) and the same number of UI
/// rectangles and texts, with no engine. Frames are unpaced; each time includes the buffer swap.
/// </summary>
internal static class RenderBench
{
    public const string Option = "--bench-render";
    private const int Warmup = 60;
    private const int Frames = 240;

    public static int Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DesktopHost.ExitNoDisplay;
        }
        var options = new HostOptions { Scene = Showcase.ShowcaseScene.Name, Dt = 1.0 / 60.0 };
        using var session = HostSession.Create(options, new SteppedClock(), Program.RegisterScenes);
        RaylibLog.Install();
        using var window = GameWindow.Open(options.Width, options.Height, false, false);
        if (window.Failure != null)
        {
            Console.Error.WriteLine(window.Failure);
            return window.FailedForDisplay ? DesktopHost.ExitNoDisplay : DesktopHost.ExitNoOpenGl;
        }
        window.Pace(0, unpaced: true);
        window.SyncScreen();
        using var audio = Audio.AudioOutput.Open();
        var context = new DesktopContext(session, window, audio);
        var drawer = new FrameDrawer(context);
        var engine = session.Engine;
        engine.Render = () =>
        {
            Raylib.BeginDrawing();
            drawer.Draw();
            Raylib.EndDrawing();
        };
        Application.isBatchMode = false;
        session.Begin();
        for (int i = 0; i < Warmup; i++) engine.Frame(1.0 / 60.0);
        double engineMs = Median(() => engine.Frame(1.0 / 60.0));
        var stats = drawer.Scene.Stats;
        int draws = stats.TotalMeshDraws, ui = stats.UiGraphics;

        double bareMs = Baseline(drawer);
        engine.Render = null;
        double simMs = Median(() => engine.Frame(1.0 / 60.0));
        drawer.Dispose();
        context.Dispose();

        Print("render.showcase_frame_ms", engineMs, "ms");
        Print("render.raylib_baseline_ms", bareMs, "ms");
        Print("render.overhead_ratio", engineMs / bareMs, "x");
        Print("render.showcase_simulation_only_ms", simMs, "ms");
        Print("render.showcase_mesh_draw_calls", draws, "calls");
        Print("render.showcase_ui_graphics", ui, "graphics");
        return 0;
    }

    private static void Print(string name, double value, string unit)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));

    private static double Median(Action frame)
    {
        var t = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(t);
        return t[Frames / 2];
    }

    /// <summary>The scene's meshes, uploaded as plain Raylib meshes and drawn by Raylib alone.</summary>
    private static unsafe double Baseline(FrameDrawer drawer)
    {
        var world = RenderWorld.Current;
        var items = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)>();
        var uploaded = new Dictionary<int, Rendering.GpuMesh>();
        foreach (var r in world.MeshRenderers.AsSpan())
        {
            var mesh = r.sharedMesh;
            if (mesh == null || r.sharedMaterial == null) continue;
            if (!uploaded.TryGetValue(mesh.Id, out var gpu))
                uploaded[mesh.Id] = gpu = Rendering.GpuMesh.Upload(Rendering.MeshCache.Data(mesh));
            foreach (var chunk in gpu.Chunks)
                items.Add((chunk, Rendering.Rl.ToRaylib(r.transform.localToWorldMatrix), Rendering.Rl.ToColor(r.sharedMaterial.color)));
        }
        var ui = new List<(Rectangle Rect, Raylib_cs.Color Color, string? Text)>();
        var graphics = new List<Graphic>();
        var corners = new Vector3[4];
        var uiModule = UIModule.Current;
        if (uiModule != null)
            foreach (var canvas in uiModule.GetRootCanvasesInDrawOrder())
            {
                if (canvas.renderMode == RenderMode.WorldSpace) continue;
                canvas.GetGraphicsInDrawOrder(graphics);
                foreach (var g in graphics)
                {
                    g.rectTransform.GetWorldCorners(corners);
                    var rect = new Rectangle(corners[0].X, Screen.height - corners[1].Y, corners[2].X - corners[0].X, corners[1].Y - corners[0].Y);
                    ui.Add((rect, Rendering.Rl.ToColor(g.color), (g as Text)?.text));
                }
            }

        var cam = EngineCamera.main!;
        var material = Raylib.LoadMaterialDefault();
        var font = Raylib.GetFontDefault();
        var camera3 = new Camera3D(cam.transform.position, cam.transform.position + cam.transform.forward, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera3);
            foreach (var (mesh, model, color) in items)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(mesh, material, model);
            }
            Raylib.EndMode3D();
            foreach (var (rect, color, text) in ui)
            {
                if (text != null) Raylib.DrawTextEx(font, text, new Vector2(rect.X, rect.Y), 24, 2, color);
                else Raylib.DrawRectangleRec(rect, color);
            }
            Raylib.EndDrawing();
        }
        for (int i = 0; i < Warmup; i++) Frame();
        double ms = Median(Frame);
        foreach (var g in uploaded.Values) g.Dispose();
        Raylib.MemFree(material.Maps);
        return ms;
    }
}
