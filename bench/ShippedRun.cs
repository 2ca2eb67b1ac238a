using System.Globalization;

namespace Shellstep.Bench;

/// <summary>
/// The frame times of the program as it is shipped: src/desktop's Release output (precompiled) run
/// as its own process with `--autopilot --frame-times FILE` on a fresh data folder, headless or in
/// a window (under xvfb-run when there is no display), and its CSV read back.
/// </summary>
internal sealed class ShippedRun
{
    private readonly List<(int Frame, double Simulation, double Whole)> _rows = [];

    private ShippedRun() { }

    public int Frames => _rows.Count;

    /// <summary>Runs the program for <paramref name="seconds"/> of game time; null (with a line saying
    /// why) when it could not run or wrote no frames.</summary>
    public static ShippedRun? Play(string exe, bool windowed, double seconds)
    {
        bool display = true;
        string? xvfb = null;
        if (windowed && !RenderBenchGroup.CanOpenWindow(out display, out xvfb))
        {
            Console.WriteLine("shipped run: the windowed run is skipped (no display and no xvfb-run)");
            return null;
        }
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-shipped-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var csv = Path.Combine(dir, "frames.csv");
            var args = new List<string>
            {
                "--autopilot", "--data-dir", dir, "--frame-times", csv,
                "--seconds", seconds.ToString("0.###", CultureInfo.InvariantCulture),
            };
            if (windowed) args.AddRange(["--size", "540x960"]);
            else args.Add("--headless");
            var (code, _, err) = RenderBenchGroup.RunDesktop(exe, display, xvfb, [.. args]);
            if (code != 0 || !File.Exists(csv))
            {
                Console.WriteLine($"shipped run ({(windowed ? "windowed" : "headless")}) failed (exit code {code}): {err.Trim()}");
                return null;
            }
            var run = new ShippedRun();
            foreach (var line in File.ReadLines(csv).Skip(1))
            {
                // frame,simulation_ms,input_ms,draw_ms,swap_ms,frame_ms
                var f = line.Split(',');
                if (f.Length < 6) continue;
                run._rows.Add((int.Parse(f[0], CultureInfo.InvariantCulture),
                    double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[5], CultureInfo.InvariantCulture)));
            }
            return run.Frames > 0 ? run : null;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The slowest frame's simulation (or whole frame) from frame <paramref name="from"/> on, and its number.</summary>
    public (double Ms, int Frame) Worst(int from = 1, bool whole = false)
    {
        (double, int) worst = (0, 0);
        foreach (var r in _rows)
        {
            double ms = whole ? r.Whole : r.Simulation;
            if (r.Frame >= from && ms > worst.Item1) worst = (ms, r.Frame);
        }
        return worst;
    }

    /// <summary>The frames whose simulation took longer than <paramref name="ms"/>, as " frame:ms" pairs.</summary>
    public (int Count, string List) Over(double ms)
    {
        var list = new System.Text.StringBuilder();
        int n = 0;
        foreach (var r in _rows)
        {
            if (r.Simulation <= ms) continue;
            n++;
            list.Append(CultureInfo.InvariantCulture, $" {r.Frame}:{r.Simulation:0.0}");
        }
        return (n, list.ToString());
    }

    /// <summary>Prints the run's figures under <paramref name="prefix"/>: the worst frame, the worst
    /// after the first second (<paramref name="firstSecondFrames"/> frames), and the frames over 4 ms.</summary>
    public void Report(BenchReport report, string prefix, int firstSecondFrames, bool withWhole)
    {
        var (worst, at) = Worst();
        report.Figure(prefix + "_ms", worst, "ms");
        report.Figure(prefix + "_at", at, "frame");
        report.Figure(prefix + "_after_first_s_ms", Worst(firstSecondFrames + 1).Ms, "ms");
        if (withWhole)
        {
            // The whole frame in a window: simulation, drawing and the swap with its wait for the pace.
            var (whole, wholeAt) = Worst(firstSecondFrames + 1, whole: true);
            report.Figure(prefix + "_whole_after_first_s_ms", whole, "ms");
            report.Figure(prefix + "_whole_after_first_s_at", wholeAt, "frame");
        }
        var (count, list) = Over(4);
        report.Figure(prefix.Replace("worst_frame", "frames_over_4ms", StringComparison.Ordinal), count, "frames");
        Console.WriteLine(prefix.Replace("worst_frame", "frames_over_4ms", StringComparison.Ordinal) + "_at" + list);
        report.Figure(prefix.Replace("worst_frame", "run_frames", StringComparison.Ordinal), Frames, "frames");
    }
}
