using System.Diagnostics;
using System.Text.Json;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Tests;

/// <summary>The real program stopped by a signal, and failing on an error nobody caught.</summary>
public sealed class StopAndCrashTests
{
    private static Process Start(string dir, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowRun.Executable);
        foreach (var a in new[] { "--headless", "--autopilot", "--data-dir", dir }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        return Process.Start(psi)!;
    }

    private static void Signal(Process p, string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", name, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
    }

    /// <summary>Waits until the run has written progress at least once, so the signal lands mid-play.</summary>
    private static void WaitForProgress(string dir)
    {
        var prefs = Path.Combine(dir, DataFolder.PrefsFileName);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(prefs) && DateTime.UtcNow < until) Thread.Sleep(50);
        Thread.Sleep(300);
    }

    /// <summary>Whether this process ignores the signal (its children inherit that), from /proc/self/status.</summary>
    private static bool IgnoredHere(string signal)
    {
        int number = signal switch { "INT" => 2, "TERM" => 15, _ => throw new ArgumentException(signal) };
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (ulong.Parse(line.AsSpan(7).Trim(), System.Globalization.NumberStyles.HexNumber) & (1UL << (number - 1))) != 0;
        return false;
    }

    private static Dictionary<string, int> Ints(JsonElement store) =>
        store.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());

    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public async Task AStopSignalSavesWritesTheDumpAndExitsWithTheConventionalCode(string signal, int code)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = WindowRun.TempDir();
        var dump = Path.Combine(dir, "d.json");
        using var p = Start(dir, null, "--seconds", "100000", "--dump", dump);
        var stderr = p.StandardError.ReadToEndAsync();
        WaitForProgress(dir);
        if (IgnoredHere(signal))
        {
            // Started from a job that ignores Ctrl+C (a background job of a script, nohup): the run
            // inherits that and, as programs should, keeps ignoring it. A TERM still stops it cleanly.
            Signal(p, signal);
            Assert.False(p.WaitForExit(1_500), "a run that was started with the signal ignored stopped on it");
            (signal, code) = ("TERM", 143);
        }
        Signal(p, signal);
        Assert.True(p.WaitForExit(20_000), "the run did not stop after the signal");
        Assert.Equal(code, p.ExitCode);

        using var d = JsonDocument.Parse(File.ReadAllText(dump));
        int frame = d.RootElement.GetProperty("frame").GetInt32();
        Assert.InRange(frame, 2, 100000 * 60);
        // The dump's store is what reached the disk: nothing of the run was left unsaved.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, DataFolder.PrefsFileName)));
        Assert.Equal(Ints(d.RootElement.GetProperty("store")), Ints(prefs.RootElement));
        Assert.DoesNotContain("crash", await stderr);
    }

    [Theory]
    [InlineData("frame:300", "thread: main")]
    [InlineData("thread:300", "thread: fault")]
    public void AnErrorNobodyCaughtWritesACrashReportSavesAndSaysWhere(string fault, string thread)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = WindowRun.TempDir();
        var r = WindowRun.Run(false, new Dictionary<string, string> { ["SHELLSTEP_FAULT"] = fault },
            "--headless", "--autopilot", "--data-dir", dir, "--seconds", "600");
        Assert.Equal(CrashReport.ExitCrashed, r.ExitCode);
        var report = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        Assert.Contains($"a crash report is in {report}", r.Stderr);
        var text = File.ReadAllText(report);
        Assert.StartsWith("Shellstep crash report\n", text.ReplaceLineEndings("\n"));
        Assert.Contains("version: ", text);
        Assert.Contains(thread, text);
        Assert.Contains("System.InvalidOperationException: a fault asked for by SHELLSTEP_FAULT after frame 300", text);
        Assert.Contains("   at Shellstep.", text);
        Assert.Contains("log lines, oldest first:", text);
        // Progress up to the crash is on disk and reads back.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, DataFolder.PrefsFileName)));
        Assert.Equal(JsonValueKind.Object, prefs.RootElement.GetProperty("ints").ValueKind);
    }
}
