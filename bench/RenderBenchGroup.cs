using System.Diagnostics;
using System.Globalization;

namespace Shellstep.Bench;

/// <summary>
/// Drawing cost in a real window: runs the desktop executable's hidden render benchmarks (the
/// Showcase frame, then the game's own frame, each in a process of its own, under xvfb-run when
/// there is no display) and reports their figures. Without any display it says it was skipped.
/// </summary>
public sealed class RenderBenchGroup : IBenchGroup
{
    public string Name => "render";

    public void Run(BenchReport report)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "shellstep.dll");
        if (!CanOpenWindow(out bool display, out var xvfb))
        {
            Console.WriteLine("render: skipped (no display and no xvfb-run; apt-get install xvfb xauth libgl1-mesa-dri)");
            return;
        }
        foreach (var option in new[] { "--bench-render", "--bench-render-game" })
        {
            var (code, lines, err) = RunDesktop(exe, display, xvfb, [option]);
            if (code != 0)
            {
                Console.WriteLine($"render: {option} failed (exit code {code}): {err.Trim()}");
                continue;
            }
            foreach (var line in lines)
            {
                var parts = line.Trim().Split(' ');
                if (parts.Length == 3 && parts[0].StartsWith("render.", StringComparison.Ordinal)
                    && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                    report.Figure(parts[0], v, parts[2]);
            }
        }
    }

    /// <summary>True when a window can be opened: on the display, or under xvfb-run.</summary>
    internal static bool CanOpenWindow(out bool display, out string? xvfb)
    {
        display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        xvfb = FindOnPath("xvfb-run");
        return display || xvfb != null;
    }

    /// <summary>Runs the desktop executable with <paramref name="args"/> to its end: its exit code, output lines and error text.</summary>
    internal static (int Code, string[] Lines, string Error) RunDesktop(string exe, bool display, string? xvfb, string[] args)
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
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        var err = proc.StandardError.ReadToEndAsync();
        var lines = proc.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        proc.WaitForExit();
        return (proc.ExitCode, lines, err.Result);
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
