namespace Shellstep.Desktop.Tests;

/// <summary>
/// Same seed and same input give the same run, also in separate processes: anything that orders
/// the simulation by identity or string hash codes, addresses or the clock differs between them.
/// </summary>
public class DeterminismTests
{
    [Fact]
    public void TwoProcessesWithTheSameSeedWriteTheSameDump()
    {
        var runs = new[] { WindowRun.TempDir(), WindowRun.TempDir() };
        var trace = new Dictionary<string, string> { ["SHELLSTEP_TRACE_STATE"] = "1" };
        var results = runs.AsParallel().Select(dir => WindowRun.Run(false, trace,
            "--headless", "--autopilot", "--seed", "1", "--seconds", "20",
            "--data-dir", Path.Combine(dir, "data"), "--dump", Path.Combine(dir, "dump.json"),
            "--log", Path.Combine(dir, "run.log"))).ToArray();
        foreach (var r in results) Assert.True(r.ExitCode == 0, r.Stderr);

        var dumps = runs.Select(d => File.ReadAllText(Path.Combine(d, "dump.json"))).ToArray();
        Assert.Contains("\"frame\": 1200", dumps[0]);
        if (dumps[0] == dumps[1]) return;
        Assert.Fail($"the dumps differ; {FirstDivergence(runs)}");
    }

    /// <summary>The first frame whose state fingerprint differs, from the two runs' logs.</summary>
    private static string FirstDivergence(string[] runs)
    {
        var a = StateLines(runs[0]);
        var b = StateLines(runs[1]);
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return $"first different state: '{a[i]}' against '{b[i]}' (rerun with SHELLSTEP_TRACE_STATE=full for every object)";
        return $"the state fingerprints agree over {Math.Min(a.Length, b.Length)} frames, so the difference is outside the objects and bodies";
    }

    private static string[] StateLines(string dir) =>
        File.ReadLines(Path.Combine(dir, "run.log")).Where(l => l.Contains("] state ")).ToArray();
}
