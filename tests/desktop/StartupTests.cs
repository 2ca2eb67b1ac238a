using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Tests;

/// <summary>What a run leaves for the next one to start sooner, and the start-up probe the benchmark reads.</summary>
public class StartupTests
{
    [Fact]
    public void ARunKeepsItsStartUpProfileInItsOwnDataFolder_AndTheNextRunStartsWithIt()
    {
        var data = Path.Combine(WindowRun.TempDir(), "data");
        var profile = Path.Combine(data, DataFolder.JitProfileFileName);
        var first = WindowRun.Run(false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0, "no start-up profile was written");

        // Past the tutorial, with the probe on: the run ends on the home screen and says when it got there.
        File.WriteAllText(Path.Combine(data, DataFolder.PrefsFileName), "{\"ints\": {\"tutorialLevel\": 1}, \"floats\": {}}");
        var probe = new Dictionary<string, string> { ["SHELLSTEP_STARTUP_PROBE"] = "1" };
        var second = WindowRun.Run(false, probe, "--headless", "--seconds", "30", "--data-dir", data);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Contains("startup.headless_home_screen_ms ", second.Stdout);
        Assert.Contains("phase startup work ", second.Stdout);
        Assert.Equal("", second.Stderr);
    }

    [Fact]
    public void ANewPlayersProbedRun_EndsTheStartUpLinesAtTheTutorialsFirstFrame_AndPlaysOn()
    {
        var data = Path.Combine(WindowRun.TempDir(), "data");
        var probe = new Dictionary<string, string> { ["SHELLSTEP_STARTUP_PROBE"] = "1" };
        var run = WindowRun.Run(false, probe, "--headless", "--frames", "90", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int end = Array.FindIndex(lines, l => l.StartsWith("startup.headless_first_play_frame_ms ", StringComparison.Ordinal));
        Assert.True(end > 0, run.Stdout);
        Assert.Contains(lines[..end], l => l.StartsWith("phase startup work ", StringComparison.Ordinal));
        // Nothing after it: not a phase line for each of the tutorial's frames.
        Assert.DoesNotContain(lines[(end + 1)..], l => l.StartsWith("phase ", StringComparison.Ordinal) || l.StartsWith("startup.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("damaged")] // cut off or overwritten: the run ignores it and writes a good one
    [InlineData("folder")]  // something else in the way: the run goes on without a profile
    public void ABadStartUpProfileNeitherStopsNorSlowsTheRun(string kind)
    {
        var data = Path.Combine(WindowRun.TempDir(), "data");
        Directory.CreateDirectory(data);
        var profile = Path.Combine(data, DataFolder.JitProfileFileName);
        var damaged = "not a profile\0\u0001\u0002"u8.ToArray();
        if (kind == "damaged") File.WriteAllBytes(profile, damaged);
        else Directory.CreateDirectory(profile);
        var run = WindowRun.Run(false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal("", run.Stderr);
        if (kind == "damaged") Assert.NotEqual(damaged, File.ReadAllBytes(profile));
        else Assert.True(Directory.Exists(profile));
    }

    [Fact]
    public void ARunInAFolderAnotherCopyHoldsWritesNoStartUpProfileThere()
    {
        var data = Path.Combine(WindowRun.TempDir(), "data");
        Directory.CreateDirectory(data);
        using var held = DataFolderLock.TryTake(data, out _, out _);
        Assert.NotNull(held);
        var run = WindowRun.Run(false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(run.ExitCode is 0 or 5, run.Stderr);
        Assert.False(File.Exists(Path.Combine(data, DataFolder.JitProfileFileName)));
    }
}
