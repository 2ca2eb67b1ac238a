using System.Diagnostics;

namespace Shellstep.Desktop.Tests;

/// <summary>Runs the built executable as its own process, under Xvfb when a test needs a display.</summary>
internal static class WindowRun
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "shellstep.dll");

    public static string? XvfbRun { get; } = Find("xvfb-run");

    private static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs shellstep with the arguments; under xvfb-run when <paramref name="virtualDisplay"/>, else with no display at all.</summary>
    public static Result Run(bool virtualDisplay, params string[] args) => Run(virtualDisplay, null, args);

    /// <summary>Runs shellstep as <see cref="Run(bool, string[])"/> does, with extra environment variables.</summary>
    public static Result Run(bool virtualDisplay, IReadOnlyDictionary<string, string>? environment, params string[] args)
        => RunBuild(Executable, virtualDisplay, environment, args);

    /// <summary>Runs another build of shellstep (<paramref name="executable"/>) as <see cref="Run(bool, IReadOnlyDictionary{string, string}?, string[])"/> does.</summary>
    public static Result RunBuild(string executable, bool virtualDisplay, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var dotnet = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(dotnet) != "dotnet") dotnet = "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (virtualDisplay)
        {
            psi.FileName = XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet, executable }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = dotnet;
            psi.ArgumentList.Add(executable);
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("shellstep did not finish within two minutes");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "shellstep-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
