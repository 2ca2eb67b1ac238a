using System.Diagnostics;
using System.Globalization;

namespace Shellstep.Bench;

/// <summary>
/// Drawing cost in a real window: runs the desktop executable's hidden render benchmarks, the
/// Showcase and the game's own frame (under
/// xvfb-run when there is no display) and reports its figures. Without any display it says it
/// was skipped.
/// </summary>
public sealed class RenderBenchGroup : IBenchGroup
{
    public string Name => "render";

    public void Run(BenchReport report)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "shellstep.dll");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var xvfb = FindOnPath("xvfb-run");
        if (!display && xvfb == null)
        {
            Console.WriteLine("render: skipped (no display and no xvfb-run; apt-get install xvfb xauth libgl1-mesa-dri)");
            return;
        }
        // The Showcase against its bare replay, then the game's own frame (each in a process of its own).
        foreach (var option in new[] { "--bench-render", "--bench-game-render" })
            RunOne(report, exe, option, display, xvfb);
    }

    private static void RunOne(BenchReport report, string exe, string option, bool display, string? xvfb)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        if (display) psi.FileName = dotnet;
        else
        {
            psi.FileName = xvfb!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(exe);
        psi.ArgumentList.Add(option);
        using var proc = Process.Start(psi)!;
        var err = proc.StandardError.ReadToEndAsync();
        var lines = proc.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        proc.WaitForExit();
        if (proc.ExitCode != 0)
        {
            Console.WriteLine($"render: {option} failed (exit code {proc.ExitCode}): {err.Result.Trim()}");
            return;
        }
        foreach (var line in lines)
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 3 && parts[0].StartsWith("render.", StringComparison.Ordinal)
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                report.Figure(parts[0], v, parts[2]);
        }
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
