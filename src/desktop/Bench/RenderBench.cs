/*
 * Measures what the engine adds on top of bare drawing calls. Run opens the bench window, warms
 * the engine up, then captures one frame's draw calls and its picture in the same pass. The replay
 * built from that capture is checked against the picture before both are timed in turn, and the
 * simulation is timed alone at the end. The Render callback shares the grab flag and the
 * allocation counters with Run, which switches them between phases. Results go to the console as
 * "name value unit" lines.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shellstep.Desktop.Window;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;
using Shellstep.Desktop.Rendering;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// The drawing benchmark, run in a window by the bench runner (hidden option <c>--bench-render</c>):
/// the Showcase frame through the engine and its renderer, against the same frame captured once
/// and replayed with plain Raylib calls (<see cref="BaselineReplay"/>: same program, meshes,
/// textures, quads and texts, no engine). The two are timed in alternating blocks so a busy
/// machine slows both alike. Frames are unpaced; each time includes the buffer swap.
/// </summary>
internal static class RenderBench
{
    public const string Option = "--bench-render";
    private const int Warmup = 60;
    private const int Rounds = 12;
    private const int FramesPerRound = 20;

    public static int Run()
    {
        using var bench = BenchWindow.Open("render-bench", new HostOptions { Scene = Showcase.ShowcaseScene.Name }, out int failed);
        // Without a window there is nothing to measure; the code set by Open becomes the result.
        if (bench == null) return failed;
        var drawer = bench.Drawer;
        var session = bench.Session;
        var engine = session.Engine;
        long drawAlloc = 0;
        var drawAllocs = new List<long>();
        Raylib_cs.Image? grabbed = null;
        bool grab = false;
        // Runs inside engine.Frame, so the engine's times include the drawing and the swap until
        // Render is set to null.
        engine.Render = () =>
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            drawer.Draw();
            // Must come after the drawing and before EndDrawing, which swaps the buffers and
            // leaves the back buffer's content undefined.
            if (grab) grabbed = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            drawAlloc += bytes;
            // The new list has capacity 0, so warm-up and capture frames are not recorded. Setting
            // the capacity before the timed rounds switches recording on, and the list never has
            // to grow while allocations are being counted.
            if (drawAllocs.Count < drawAllocs.Capacity) drawAllocs.Add(bytes);
        };
        Application.isBatchMode = false;
        session.Begin();
        for (int i = 0; i < Warmup; i++) engine.Frame(1.0 / 60.0);

        var capture = new DrawCapture { Shader = drawer.Scene.Shader };
        // Active for exactly one frame, the one that is also grabbed, so the recorded calls and
        // the picture describe the same content.
        DrawCapture.Active = capture;
        grab = true;
        engine.Frame(1.0 / 60.0);
        grab = false;
        DrawCapture.Active = null;
        var stats = drawer.Scene.Stats;
        // Copied now because later frames write to the same statistics object.
        int draws = stats.TotalMeshDraws, ui = stats.UiGraphics, instanced = stats.InstancedDraws, instancedObjects = stats.InstancedObjects;
        using var replay = new BaselineReplay(capture);
        Raylib_cs.Image replayed = default;
        replay.Frame(() => replayed = Raylib.LoadImageFromScreen());
        // Shows whether the replay really draws the same picture; a large share here makes the
        // time ratio meaningless.
        double mismatch = Mismatch(grabbed!.Value, replayed);
        Raylib.UnloadImage(grabbed.Value);
        Raylib.UnloadImage(replayed);
        for (int i = 0; i < Warmup; i++) replay.Frame();

        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        long frameAlloc = 0;
        // The delegates are created once, outside the loop, so they add nothing to the allocation
        // counts.
        Action step = () => engine.Frame(1.0 / 60.0), bare = replay.Frame;
        // Drops what warm-up and capture added, so the mean covers the measured frames only.
        drawAlloc = 0;
        drawAllocs.Capacity = Rounds * FramesPerRound;
        for (int round = 0; round < Rounds; round++)
        {
            // Only the engine's block lies between the two readings; the replay's allocations stay
            // out.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            Time(step, engineTimes);
            frameAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            Time(bare, bareTimes);
        }
        int measured = Rounds * FramesPerRound;
        double engineMs = Median(engineTimes), bareMs = Median(bareTimes);
        // Without the callback a frame draws and swaps nothing, which leaves the simulation: two
        // blocks, 40 frames.
        engine.Render = null;
        var simTimes = new List<double>();
        Time(step, simTimes);
        Time(step, simTimes);
        double simMs = Median(simTimes);

        Print("render.showcase_frame_ms", engineMs, "ms");
        Print("render.raylib_baseline_ms", bareMs, "ms");
        // Above 1 the engine is slower: 6 ms against 4 ms prints 1.5.
        Print("render.overhead_ratio", engineMs / bareMs, "x");
        Print("render.showcase_simulation_only_ms", simMs, "ms");
        Print("render.baseline_pixel_mismatch", mismatch * 100.0, "%");
        // The median frame is the steady state; the mean also counts rare one-off events (a single
        // ~12 KB charge shows up in some runs at a random frame and call, not tied to any one path).
        drawAllocs.Sort();
        Print("render.alloc_bytes_per_frame", drawAllocs.Count > 0 ? drawAllocs[drawAllocs.Count / 2] : 0, "bytes");
        Print("render.alloc_bytes_mean_per_frame", (double)drawAlloc / measured, "bytes");
        Print("render.alloc_frames", drawAllocs.Count(b => b > 0), "frames");
        Print("render.frame_alloc_bytes_per_frame", (double)frameAlloc / measured, "bytes");
        Print("render.showcase_mesh_draw_calls", draws, "calls");
        Print("render.showcase_instanced_draw_calls", instanced, "calls");
        Print("render.showcase_instanced_objects", instancedObjects, "objects");
        Print("render.showcase_ui_graphics", ui, "graphics");
        Print("render.captured_mesh_draws", capture.Count(DrawCapture.Kind.Mesh) + capture.Count(DrawCapture.Kind.Instanced), "draws");
        Print("render.captured_instanced_draws", capture.Count(DrawCapture.Kind.Instanced), "draws");
        Print("render.captured_quads", capture.Count(DrawCapture.Kind.Quad), "quads");
        Print("render.captured_text_lines", capture.Count(DrawCapture.Kind.Text), "lines");
        return 0;
    }

    internal static void Print(string name, double value, string unit)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));

    /// <summary>The share of pixels whose colour differs noticeably between two pictures of one size.</summary>
    internal static unsafe double Mismatch(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        // Pictures of different sizes count as wholly different, which also keeps the loop below
        // within both colour arrays.
        if (a.Width != b.Width || a.Height != b.Height) return 1.0;
        var ca = Raylib.LoadImageColors(a);
        var cb = Raylib.LoadImageColors(b);
        int n = a.Width * a.Height, bad = 0;
        for (int i = 0; i < n; i++)
        {
            var p = ca[i];
            var q = cb[i];
            // One channel more than 8 apart is enough; exactly 8 still passes, and alpha is
            // ignored. Bytes are subtracted as int, so a negative difference does not wrap.
            if (Math.Abs(p.R - q.R) > 8 || Math.Abs(p.G - q.G) > 8 || Math.Abs(p.B - q.B) > 8) bad++;
        }
        // The colour arrays are native memory that the garbage collector does not free.
        Raylib.UnloadImageColors(ca);
        Raylib.UnloadImageColors(cb);
        return (double)bad / n;
    }

    private static void Time(Action frame, List<double> into) => Time(frame, into, FramesPerRound);

    /// <summary>
    /// Appends without clearing, so repeated calls with one list build up a single sample: 12
    /// rounds of 20 frames give 240 times.
    /// </summary>
    internal static void Time(Action frame, List<double> into, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            into.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    internal static double Median(List<double> t)
    {
        // Sorts the caller's list in place, so the order of the frames is lost. An even count
        // takes the upper middle value, index 120 of 240; an empty list throws.
        t.Sort();
        return t[t.Count / 2];
    }
}
