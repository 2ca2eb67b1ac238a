using System.Diagnostics;
using System.Globalization;

namespace Shellstep.Bench;

/// <summary>
/// Time from the process start to the home screen, in a window (under xvfb-run when there is no
/// display) and headless: the shipped, precompiled build (src/desktop's own output) and the same
/// program with the game and engine left to the JIT (this runner's copies), run in turns, five
/// of each; medians. A returning player's start (<c>startup.home_screen_ms</c> ...): the data
/// folder an earlier run left, with its start-up profile; and the very first start in a new data
/// folder (<c>startup.first_start_home_screen_ms</c> ...).
/// </summary>
public sealed class StartupBench : IBenchGroup
{
    private const int Runs = 5;

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        var shipped = ShippedExecutable();
        var plain = Path.Combine(AppContext.BaseDirectory, "shellstep.dll");
        if (shipped == null) Console.WriteLine("startup: the shipped build (src/desktop/bin/Release/net10.0) was not found; build it with -c Release");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfb = RenderBenchGroup.FindOnPath("xvfb-run");
        foreach (bool windowed in new[] { true, false })
        {
            if (windowed && !display && xvfb == null)
            {
                Console.WriteLine("startup: windowed runs skipped (no display and no xvfb-run)");
                continue;
            }
            var times = new Dictionary<string, List<double>>();
            var variants = new[] { ("", shipped), ("_jit", plain) };
            // Each variant's returning player: a data folder that one run has used already.
            var kept = variants.ToDictionary(v => v.Item1, _ => NewDataFolder());
            foreach (var (label, exe) in variants)
                if (exe != null) Probe(exe, windowed, display ? null : xvfb, kept[label]);
            try
            {
                for (int i = 0; i < Runs; i++)
                    foreach (bool first in new[] { true, false })
                        foreach (var (label, exe) in variants)
                        {
                            if (exe == null) continue;
                            var dir = first ? NewDataFolder() : kept[label];
                            try
                            {
                                foreach (var (name, ms) in Probe(exe, windowed, display ? null : xvfb, dir))
                                {
                                    var key = (first ? name.Replace("startup.", "startup.first_start_", StringComparison.Ordinal) : name) + label;
                                    if (!times.TryGetValue(key, out var list)) times[key] = list = [];
                                    list.Add(ms);
                                }
                            }
                            finally
                            {
                                if (first) DeleteFolder(dir);
                            }
                        }
            }
            finally
            {
                foreach (var dir in kept.Values) DeleteFolder(dir);
            }
            foreach (var (key, list) in times.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                list.Sort();
                report.Figure(key.Replace("_ms", "", StringComparison.Ordinal) + "_ms", list[list.Count / 2], "ms");
            }
        }
    }

    /// <summary>src/desktop's Release output, found from this runner's folder up to the solution.</summary>
    internal static string? ShippedExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Shellstep.slnx"))) continue;
            var exe = Path.Combine(dir.FullName, "src", "desktop", "bin", "Release", "net10.0", "shellstep.dll");
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    /// <summary>A new data folder past the tutorial, so the game opens on its home screen (a new
    /// player starts in the tutorial, where no home screen comes).</summary>
    private static string NewDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-startup-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\": {\"tutorialLevel\": 1}, \"floats\": {}}");
        return dir;
    }

    private static void DeleteFolder(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static List<(string Name, double Ms)> Probe(string exe, bool windowed, string? xvfb, string dir)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        if (xvfb != null && windowed)
        {
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = dotnet;
        foreach (var a in new[] { exe, "--data-dir", dir, "--size", "540x960" }) psi.ArgumentList.Add(a);
        if (!windowed) psi.ArgumentList.Add("--headless");
        psi.Environment["SHELLSTEP_STARTUP_PROBE"] = "1";
        var found = new List<(string, double)>();
        using var proc = Process.Start(psi)!;
        var err = proc.StandardError.ReadToEndAsync();
        foreach (var line in proc.StandardOutput.ReadToEnd().Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 3 && parts[0].StartsWith("startup.", StringComparison.Ordinal)
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                found.Add((parts[0], v));
        }
        proc.WaitForExit();
        _ = err.Result;
        return found;
    }
}
