/*
 * Starts the built program in a real window, under a virtual display, and judges it from outside:
 * by exit code, output, log and the screenshots it saves. CountColours and RowRuns read a
 * screenshot back pixel by pixel to find where coloured objects landed, while Figures turns the
 * benchmark's printed lines into numbers. Tests that open a window call SkipWithoutXvfb first,
 * because WindowRun needs the xvfb-run path to start one. The one test without a display checks
 * how the program refuses to start.
 */
using Raylib_cs;
using Xunit.Abstractions;

namespace Shellstep.Desktop.Tests;

/// <summary>The real executable in a window: these need xvfb-run and report themselves skipped when it is missing.</summary>
public class WindowTests(ITestOutputHelper output)
{
    /// <summary>Reports the test as skipped (not passed) when there is no xvfb-run to open the window under.</summary>
    private bool SkipWithoutXvfb()
    {
        if (!OperatingSystem.IsLinux() || WindowRun.XvfbRun != null) return false;
        // Written to the output as well as given as the skip reason, so the message also stands in
        // the test's own log.
        output.WriteLine("xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri); the window was not tested");
        // Skip.If throws to end the test, so the return below is only there for the compiler. The
        // caller has to be a SkippableFact: under a plain Fact the exception would count as a
        // failure.
        Skip.If(true, "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri)");
        return true;
    }

    [SkippableFact]
    public void WithoutADisplayItSaysWhatToDoAndExitsWithCode3()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the no-display check is for Linux desktops");
        var dir = WindowRun.TempDir();
        // Passing false removes the display variables from the child's environment, and no
        // --headless is given, so the program tries to open a window and can't, even on a
        // developer's desktop.
        var r = WindowRun.Run(false, "--frames", "3", "--data-dir", dir);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("--headless", r.Stderr);
        Assert.Contains("xvfb-run", r.Stderr);
        // Exactly one non-empty line: a stack trace or a library's own messages beside the advice
        // would fail here.
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [SkippableFact]
    public void ShowcaseScreenshotsHaveRedOnTheRightAndBlueOnTheLeft()
    {
        if (SkipWithoutXvfb()) return;
        var dir = WindowRun.TempDir();
        // The shots folder does not exist yet, as TempDir makes only its parent; the program has
        // to create it.
        var first = Path.Combine(dir, "shots", "first.png");
        var later = Path.Combine(dir, "shots", "later.png");
        var r = WindowRun.Run(true, "--scene", "Showcase", "--frames", "12", "--dt", "0.0166667",
            "--screenshot", $"5:{first}", "--screenshot", $"10:{later}", "--data-dir", dir);
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(first), "the first screenshot was not written where asked");
        Assert.True(File.Exists(later), "the second screenshot was not written where asked");

        var (w, h, red, blue) = CountColours(later);
        // No --size was given, so this also pins the default window size.
        Assert.Equal((540, 960), (w, h));
        output.WriteLine($"red left/right {red.Left}/{red.Right}, blue left/right {blue.Left}/{blue.Right}");
        // Two conditions: a floor of 500 pixels, so that a few stray ones can't pass, and 20 times
        // the other half. With 40 red pixels on the left the right needs more than 800; up to 25
        // on the left, the floor decides.
        Assert.True(red.Right > 500 && red.Right > 20 * Math.Max(1, red.Left), $"red cube should be on the right: {red}");
        Assert.True(blue.Left > 500 && blue.Left > 20 * Math.Max(1, blue.Right), $"blue cube should be on the left: {blue}");
    }

    [SkippableFact]
    public void SizeOptionSetsTheWindowSize()
    {
        if (SkipWithoutXvfb()) return;
        var dir = WindowRun.TempDir();
        var shot = Path.Combine(dir, "s.png");
        var r = WindowRun.Run(true, "--scene", "Showcase", "--size", "400x300", "--frames", "3", "--screenshot", $"2:{shot}", "--data-dir", dir);
        Assert.Equal(0, r.ExitCode);
        var (w, h, _, _) = CountColours(shot);
        Assert.Equal((400, 300), (w, h));
    }

    [SkippableFact]
    public void RenderBenchBaselineRedrawsTheSameFrameAndDrawingAllocatesNothing()
    {
        if (SkipWithoutXvfb()) return;
        var r = WindowRun.Run(true, "--bench-render");
        output.WriteLine(r.Stdout);
        Assert.Equal(0, r.ExitCode);
        var figures = Figures(r.Stdout);
        // The replayed capture is only a fair baseline if it puts the same picture on screen.
        Assert.True(figures["render.baseline_pixel_mismatch"] < 0.5, $"baseline differs from the engine's frame: {figures["render.baseline_pixel_mismatch"]}% of pixels");
        // The capture must hold as many mesh draws as the engine issued, or the replay would be
        // timed on a different amount of work.
        Assert.Equal(figures["render.showcase_mesh_draw_calls"], figures["render.captured_mesh_draws"]);
        Assert.True(figures["render.captured_instanced_draws"] >= 1, "the capture has no instanced draw, so the replay of one is not measured");
        Assert.True(figures["render.captured_quads"] > 50 && figures["render.captured_text_lines"] >= 8, "the capture misses the particles, UI or text");
        Assert.Equal(0, figures["render.alloc_bytes_per_frame"]);
    }

    [SkippableFact]
    public void CulledGameFrameIsTheSamePictureWithFewerDraws()
    {
        if (SkipWithoutXvfb()) return;
        var r = WindowRun.Run(true, "--bench-render-game");
        output.WriteLine(r.Stdout);
        Assert.Equal(0, r.ExitCode);
        var figures = Figures(r.Stdout);
        // The same frame drawn with and without frustum culling: not one pixel may differ.
        Assert.Equal(0, figures["render.game_cull_pixel_mismatch"]);
        Assert.True(figures["render.game_renderers_culled"] > 0, "nothing was culled, so the comparison shows nothing");
        // Culling has to save draw calls, not just count renderers as culled.
        Assert.True(figures["render.game_mesh_draw_calls"] < figures["render.game_mesh_draw_calls_unculled"]);
        Assert.True(figures["render.game_baseline_pixel_mismatch"] < 0.5, $"the replay differs from the game's frame: {figures["render.game_baseline_pixel_mismatch"]}% of pixels");
        Assert.True(figures["render.game_overhead_ratio"] > 0);
    }

    /// <summary>
    /// Reads lines of exactly three space-separated parts into name and value, so
    /// "render.captured_quads 64 count" would give 64 under that name. Lines with another number of
    /// parts are skipped, a repeated name keeps its last value, and a three-part line whose middle
    /// is no number throws. A figure that was never printed fails the test at the lookup.
    /// </summary>
    private static Dictionary<string, double> Figures(string stdout)
    {
        var figures = new Dictionary<string, double>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 3) figures[parts[0]] = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        return figures;
    }

    [SkippableFact]
    public void EqualCubesAreOneInstancedDrawAndEachIsDrawnLitInItsPlace()
    {
        if (SkipWithoutXvfb()) return;
        var dir = WindowRun.TempDir();
        var shot = Path.Combine(dir, "row.png");
        var log = Path.Combine(dir, "log.txt");
        var r = WindowRun.Run(true, "--scene", "Showcase", "--frames", "6", "--dt", "0.0166667", "--screenshot", $"4:{shot}", "--data-dir", dir, "--log", log);
        Assert.Equal(0, r.ExitCode);

        // The showcase's only equal renderers are its row: all but the mirrored cube share one call.
        var draws = File.ReadAllLines(log).Single(l => l.Contains("draws:"));
        output.WriteLine(draws);
        // Single, above, already demands exactly one log line with draw counts; the two groups
        // here are the instanced calls and the objects they cover.
        var m = System.Text.RegularExpressions.Regex.Match(draws, @"instanced (\d+) for (\d+) objects");
        Assert.True(m.Success, draws);
        Assert.Equal((1, Showcase.ShowcaseWorld.RowCount - 1), (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)));

        // Across the row every cube is its own patch of the row's colour, lit on its sunny face
        // (a wrong instance matrix would stack or lose cubes; a wrong normal would leave one dark).
        var runs = RowRuns(shot);
        output.WriteLine(string.Join(", ", runs.Select(x => $"{x.Start}+{x.Width} lit {x.Lit}")));
        Assert.Equal(Showcase.ShowcaseWorld.RowCount, runs.Count);
        Assert.All(runs, x => Assert.True(x.Lit > 2, $"a cube at x={x.Start} has no lit face"));
        // The widest patch must be less than twice the narrowest: 20 and 39 pixels pass, 20 and 40
        // do not. Two cubes merged into one patch would break this.
        Assert.True(runs.Min(x => x.Width) * 2 > runs.Max(x => x.Width), "the cubes should look about the same size");
    }

    /// <summary>On the image row crossing most patches of the showcase row's colour: each patch's start, width and lit pixels.</summary>
    private static unsafe List<(int Start, int Width, int Lit)> RowRuns(string png)
    {
        var image = Raylib.LoadImage(png);
        // A file that can't be loaded comes back as an image of zero width, which would otherwise
        // look like a picture without any cubes.
        Assert.True(image.Width > 0, $"could not read {png}");
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var best = new List<(int, int, int)>();
            for (int y = 0; y < image.Height; y++)
            {
                var runs = new List<(int, int, int)>();
                int start = -1, lit = 0;
                // Goes one step past the right edge on purpose. That extra step counts as
                // background, so a patch touching the edge is still closed and recorded; no pixel
                // is read there.
                for (int x = 0; x <= image.Width; x++)
                {
                    var c = x < image.Width ? colors[y * image.Width + x] : default;
                    // The row's colour is recognised by ratio rather than exact value, since
                    // lighting changes its brightness: hardly any red, with green and blue both
                    // present and within 30 of each other.
                    bool row = x < image.Width && c.R < 30 && c.G > 50 && c.B > 50 && Math.Abs(c.G - c.B) < 30;
                    if (row)
                    {
                        if (start < 0) { start = x; lit = 0; }
                        if (c.G > 120) lit++;
                    }
                    else if (start >= 0)
                    {
                        // x is the first pixel after the patch, so the width is x - start: a patch
                        // on pixels 10 to 14 closes at 15 with width 5.
                        runs.Add((start, x - start, lit));
                        start = -1;
                    }
                }
                // Strictly more, so among image rows with equally many patches the topmost one
                // wins.
                if (runs.Count > best.Count) best = runs;
            }
            return best;
        }
        finally
        {
            // Both buffers are native memory the garbage collector does not see, so they are freed
            // here even if the scan throws.
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels that are plainly the red or the blue cube's colour, per half of the image.</summary>
    private static unsafe (int W, int H, (int Left, int Right) Red, (int Left, int Right) Blue) CountColours(string png)
    {
        var image = Raylib.LoadImage(png);
        Assert.True(image.Width > 0, $"could not read {png}");
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int rl = 0, rr = 0, bl = 0, br = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = colors[y * image.Width + x];
                    // The right half starts at the middle column, 270 for a width of 540; with an
                    // odd width it gets the extra column.
                    bool right = x >= image.Width / 2;
                    // Red needs blue below 70 and the next test needs it above 150, so no pixel
                    // counts for both.
                    if (c.R > 150 && c.G < 70 && c.B < 70) { if (right) rr++; else rl++; }
                    if (c.B > 150 && c.R < 60 && c.G < 110) { if (right) br++; else bl++; }
                }
            return (image.Width, image.Height, (rl, rr), (bl, br));
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
