using System.Globalization;

namespace Shellstep.Desktop.Tests;

/// <summary><c>--frame-times</c>: one CSV row per stepped frame (game frames and frames that stood still for a scene switch), headless and windowed, and a clear refusal of a file it cannot write.</summary>
public class FrameTimesTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static List<double[]> Rows(string csv, out string header)
    {
        var lines = File.ReadAllLines(csv);
        header = lines[0];
        return lines.Skip(1).Select(l => l.Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
    }

    [Fact]
    public void AHeadlessRunWritesOneRowPerFrameWithNoDrawingOrSwap()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = WindowRun.TempDir();
        var csv = Path.Combine(dir, "sub", "times.csv");
        var r = WindowRun.Run(false, "--headless", "--frames", "40", "--data-dir", dir, "--frame-times", csv);
        Assert.Equal(0, r.ExitCode);
        var rows = Rows(csv, out var header);
        Assert.Equal("frame,simulation_ms,input_ms,draw_ms,swap_ms,frame_ms,standing,collect_ms", header);
        // One row per game frame, and one per frame in which the game stood still while the game
        // scene was switched in behind the loading screen (those repeat the frame before).
        Assert.Equal(Enumerable.Range(1, 40).Select(i => (double)i), rows.Where(x => x[6] == 0).Select(x => x[0]));
        var standing = rows.Select((x, i) => (x, i)).Where(r => r.x[6] == 1).ToList();
        Assert.NotEmpty(standing);
        Assert.All(standing, r => Assert.Equal(rows[r.i - 1][0], r.x[0]));
        Assert.All(rows, x =>
        {
            Assert.Equal(8, x.Length);
            Assert.True(x[1] >= 0 && x[2] >= 0, "negative simulation or input time");
            Assert.True(x[7] >= 0 && x[7] <= x[1] + 0.0001, $"frame {x[0]}: its collection is not part of its simulation");
            Assert.Equal((0.0, 0.0), (x[3], x[4]));
            // The whole frame holds its parts (the loop's own clock starts a moment earlier).
            Assert.True(x[5] + 0.05 >= x[1] + x[2], $"frame {x[0]}: {x[5]} ms is less than its parts");
        });
    }

    [SkippableFact]
    public void AWindowedRunSplitsEachFrameIntoSimulationDrawingAndSwap()
    {
        if (!OperatingSystem.IsLinux()) return;
        Skip.If(WindowRun.XvfbRun == null, "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri)");
        var dir = WindowRun.TempDir();
        var csv = Path.Combine(dir, "times.csv");
        var r = WindowRun.Run(true, "--frames", "30", "--dt", "0.0166667", "--data-dir", dir, "--frame-times", csv);
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        var all = Rows(csv, out _);
        // Frames in which the game stood still while a scene was switched in may draw nothing.
        var rows = all.Where(x => x[6] == 0).ToList();
        Assert.Equal(30, rows.Count);
        Assert.All(rows, x =>
        {
            // The loading screen's frames while the game scene is built are shown only now and then
            // (a frame not shown has no swap); from the game scene on, every one is drawn and swapped.
            if (x[4] == 0) Assert.True(x[0] <= 12, $"frame {x[0]}: not shown, after the start");
            else Assert.True(x[3] > 0, $"frame {x[0]}: a swap without drawing time");
            Assert.True(x[5] + 0.05 >= x[1] + x[2] + x[3] + x[4], $"frame {x[0]}: {x[5]} ms is less than its parts");
        });
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsRefusedBeforeTheRunStarts()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = WindowRun.TempDir();
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var csv = Path.Combine(blocked, "times.csv");
        var r = WindowRun.Run(false, "--headless", "--frames", "5", "--data-dir", dir, "--frame-times", csv);
        Assert.Equal(Program.ExitUsage, r.ExitCode);
        Assert.Contains($"cannot write the frame times to '{csv}'", r.Stderr);
    }
}
