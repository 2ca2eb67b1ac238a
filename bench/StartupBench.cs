using System.Globalization;

namespace Shellstep.Bench;

/// <summary>
/// How soon the program shows its home screen: the desktop executable is started several times
/// in a window (under xvfb-run when there is no display) on a data folder whose tutorial is done,
/// with <c>--quit-at-home</c>, which prints the time from the process start to the first shown
/// frame of the home screen. The median of the runs is reported (the first run also pays for a
/// cold disk cache, so it is left out).
/// </summary>
public sealed class StartupBench : IBenchGroup
{
    private const int Runs = 6;

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "shellstep.dll");
        if (!RenderBenchGroup.CanOpenWindow(out bool display, out var xvfb))
        {
            Console.WriteLine("startup: skipped (no display and no xvfb-run; apt-get install xvfb xauth libgl1-mesa-dri)");
            return;
        }
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), $"shellstep-startup-bench-{Environment.ProcessId}-{i}");
            Directory.CreateDirectory(dir);
            // Past the tutorial, so the game opens on its home screen.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\": {\"tutorialLevel\": 1}, \"floats\": {}}");
            try
            {
                var (code, lines, err) = RenderBenchGroup.RunDesktop(exe, display, xvfb, ["--quit-at-home", "--data-dir", dir]);
                if (code != 0)
                {
                    Console.WriteLine($"startup: the run failed (exit code {code}): {err.Trim()}");
                    return;
                }
                foreach (var line in lines)
                {
                    var parts = line.Trim().Split(' ');
                    if (parts.Length == 3 && parts[0] == "startup.home_screen_ms"
                        && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && i > 0)
                        times.Add(v);
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        if (times.Count == 0)
        {
            Console.WriteLine("startup: the program never said it showed the home screen");
            return;
        }
        times.Sort();
        report.Figure("startup.home_screen_ms", times[times.Count / 2], "ms");
        report.Figure("startup.home_screen_best_ms", times[0], "ms");
    }
}
