namespace Shellstep.Desktop.Tests;

/// <summary>--record writes the run's input as a script; played back with the same seed and frame time it is the same run.</summary>
public class RecordTests
{
    /// <summary>A run of everything a player's hands do: drags, held keys, the stick, a key press.</summary>
    private static readonly string[] Script =
    [
        """{"t": 0.8, "type": "down", "x": 0.5, "y": 0.7}""",
        """{"t": 0.9, "type": "move", "x": 0.8, "y": 0.62}""",
        """{"t": 2.5, "type": "move", "x": 0.35, "y": 0.5}""",
        """{"t": 3.2, "type": "up"}""",
        """{"t": 4.0, "type": "keydown", "key": "D"}""",
        """{"t": 4.6, "type": "keydown", "key": "W"}""",
        """{"t": 5.5, "type": "keyup", "key": "D"}""",
        """{"t": 5.9, "type": "keyup", "key": "W"}""",
        """{"t": 6.4, "type": "stick", "x": 0.7, "y": -0.7}""",
        """{"t": 7.4, "type": "stick", "x": 0, "y": 0}""",
        """{"t": 7.6, "type": "key", "key": "M"}""",
        """{"t": 8.0, "type": "down", "x": 0.31, "y": 0.52}""",
        """{"t": 8.5, "type": "move", "x": 0.2, "y": 0.3}""",
        """{"t": 9.0, "type": "up"}""",
    ];

    private static WindowRun.Result Play(bool window, string dir, string name, string input, string? record, params string[] more)
    {
        var args = new List<string> { "--seed", "7", "--data-dir", Path.Combine(dir, name), "--dump", Path.Combine(dir, name + ".json"), "--input", input };
        if (!window) args.Add("--headless");
        else args.AddRange(["--dt", "0.016666666666666666", "--frames", "660"]);
        if (!window) args.AddRange(["--seconds", "11"]);
        if (record != null) args.AddRange(["--record", record]);
        args.AddRange(more);
        return WindowRun.Run(window, [.. args]);
    }

    [Fact]
    public void AHeadlessRecordedRunReplaysToTheSameDumpAndRecordsTheSameScriptAgain()
    {
        var dir = WindowRun.TempDir();
        var script = Path.Combine(dir, "hands.jsonl");
        File.WriteAllLines(script, Script);
        var recorded = Path.Combine(dir, "recorded.jsonl");
        var again = Path.Combine(dir, "again.jsonl");

        var first = Play(false, dir, "first", script, recorded);
        Assert.True(first.ExitCode == 0, first.Stderr);
        var lines = File.ReadAllLines(recorded);
        foreach (var type in new[] { "down", "move", "up", "keydown", "keyup", "stick", "key" })
            Assert.Contains(lines, l => l.Contains($"\"type\": \"{type}\"", StringComparison.Ordinal));

        var replay = Play(false, dir, "replay", recorded, again);
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        var a = File.ReadAllText(Path.Combine(dir, "first.json"));
        Assert.Contains("\"Coin\"", a);
        Assert.Equal(a, File.ReadAllText(Path.Combine(dir, "replay.json")));
        Assert.Equal(lines, File.ReadAllLines(again));
    }

    /// <summary>The automatic player reads the game while the input is sampled (its physics queries
    /// included) and aims its finger at pixels no whole fraction names; its recording must still
    /// play the same run: the tutorial, the shop, world 1's first fights and the rolls between.</summary>
    [Fact]
    public void ARecordedAutomaticRunReplaysToTheSameDump()
    {
        var dir = WindowRun.TempDir();
        var recorded = Path.Combine(dir, "auto.jsonl");
        string[] Args(string name, params string[] more) =>
            ["--headless", "--seed", "5", "--seconds", "200", "--data-dir", Path.Combine(dir, name), "--dump", Path.Combine(dir, name + ".json"), .. more];
        var first = WindowRun.Run(false, Args("auto", "--autopilot", "--record", recorded));
        Assert.True(first.ExitCode == 0, first.Stderr);
        var replay = WindowRun.Run(false, Args("replay", "--input", recorded));
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        var a = File.ReadAllText(Path.Combine(dir, "auto.json"));
        // The run got past the tutorial into a world and out of it again (a claim, a chest room).
        Assert.Contains("\"currentlvlworld1\": 5", a);
        Assert.Equal(a, File.ReadAllText(Path.Combine(dir, "replay.json")));
    }

    [SkippableFact]
    public void AWindowedRecordedRunReplaysToTheSameDump()
    {
        Skip.If(WindowRun.XvfbRun == null, "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri)");
        var dir = WindowRun.TempDir();
        var script = Path.Combine(dir, "hands.jsonl");
        File.WriteAllLines(script, Script);
        var recorded = Path.Combine(dir, "recorded.jsonl");
        var first = Play(true, dir, "first", script, recorded);
        Assert.True(first.ExitCode == 0, first.Stderr);
        var replay = Play(true, dir, "replay", recorded, null);
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "first.json")), File.ReadAllText(Path.Combine(dir, "replay.json")));
    }
}
