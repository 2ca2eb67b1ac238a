/*
 * Starts the program with random input scripts and with refused command lines, and records each
 * unexpected outcome in the shared report. RunFuzz writes one script into a fresh folder under
 * root, plays it headless for a length tied to the number of events, then inspects exit code,
 * stderr and dump. RunOptions walks a fixed table of argument lists and judges exit code and
 * stderr of each run. The two methods depend on nothing the other leaves behind, so they can be
 * called in either order.
 */
using System.Globalization;
using System.Text;
using Shellstep.Platform.Input;

namespace Shellstep.Chaos;

/// <summary>
/// A long run driven by random but well-formed input (every kind of line, any position, keys,
/// taps on names that may not exist), which must play to its end; and the command lines that
/// must be refused in one line with exit code 2.
/// </summary>
internal sealed class FuzzAndOptions(Report report, Random random, string root)
{
    /// <summary>
    /// The emoji lies outside the Basic Multilingual Plane, so a target name of four UTF-8 bytes
    /// also goes through the script.
    /// </summary>
    private static readonly string[] Targets = ["Play", "Replay", "Claim", "Upgrade", "Nothing", "HomePanel", "🙂"];

    public void RunFuzz(int events)
    {
        // The suffix comes from a GUID and not from random, so a repeated seed still gets its own
        // folder and the event sequence is not shifted.
        var dir = Path.Combine(root, "fuzz-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "fuzz.jsonl");
        var keys = Enum.GetNames<KeyCode>().Where(k => k != nameof(KeyCode.None)).ToArray();
        // About 200 events a second, but at least a minute: 5,000 events would need 25 s and get
        // 60, while 40,000 get 200.
        double seconds = Math.Max(60, events / 200.0);
        var sb = new StringBuilder();
        for (int i = 0; i < events; i++)
        {
            // Times in any order: the script sorts them.
            double t = random.NextDouble() * seconds;
            // One value in twenty is exactly 0 or 1. NextDouble stays below 1, so the far edge is
            // reached only through this branch. The invariant culture keeps a dot as the decimal
            // separator, which JSON requires.
            string Frac() => random.Next(20) == 0 ? (random.Next(2) == 0 ? "0" : "1") : random.NextDouble().ToString("R", CultureInfo.InvariantCulture);
            string Axis() => (random.NextDouble() * 2 - 1).ToString("R", CultureInfo.InvariantCulture);
            string T = t.ToString("R", CultureInfo.InvariantCulture);
            // Of nine equal draws, down and move get two each and the other kinds one. Nothing
            // pairs a down with an up, so releases without a press and repeated presses occur.
            sb.Append(random.Next(9) switch
            {
                0 or 1 => $"{{\"t\": {T}, \"type\": \"down\", \"x\": {Frac()}, \"y\": {Frac()}}}",
                2 or 3 => $"{{\"t\": {T}, \"type\": \"move\", \"x\": {Frac()}, \"y\": {Frac()}}}",
                4 => random.Next(2) == 0 ? $"{{\"t\": {T}, \"type\": \"up\"}}" : $"{{\"t\": {T}, \"type\": \"up\", \"x\": {Frac()}, \"y\": {Frac()}}}",
                5 => $"{{\"t\": {T}, \"type\": \"{(random.Next(3) switch { 0 => "key", 1 => "keydown", _ => "keyup" })}\", \"key\": \"{keys[random.Next(keys.Length)]}\"}}",
                6 => $"{{\"t\": {T}, \"type\": \"tap\", \"target\": \"{Targets[random.Next(Targets.Length)]}\"}}",
                7 => $"{{\"t\": {T}, \"type\": \"stick\", \"x\": {Axis()}, \"y\": {Axis()}}}",
                _ => $"{{\"t\": {T}, \"type\": \"{(random.Next(2) == 0 ? "down" : "up")}\", \"button\": \"right\"}}",
            }).Append('\n');
        }
        File.WriteAllText(script, sb.ToString());
        report.FuzzEvents += events;
        report.FuzzRuns++;
        var dump = Path.Combine(dir, "d.json");
        // The run lasts as long as the range the event times were drawn from, so no event is
        // scheduled after its end.
        var r = Runner.Run(["--headless", "--input", script, "--seconds", seconds.ToString("R", CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--dump", dump],
            TimeSpan.FromMinutes(5));
        // Checks go from the coarsest symptom to the finest, so a run adds at most one failure
        // here. An exception in the log counts even when the exit code is 0.
        if (r.TimedOut) report.Fail("fuzz", "the fuzzed run did not end within five minutes");
        else if (r.ExitCode != 0) report.Fail("fuzz", $"the fuzzed run exited {r.ExitCode}: {KillSuite.FirstLine(r.Stderr)}");
        else if (r.Stderr.Contains("exception", StringComparison.OrdinalIgnoreCase)) report.Fail("fuzz", $"the fuzzed run logged an exception: {KillSuite.FirstLine(r.Stderr)}");
        else if (!File.Exists(dump)) report.Fail("fuzz", "the fuzzed run wrote no dump");
        else PrefsFile.DumpInts(dump, out _);
    }

    public void RunOptions()
    {
        var dir = Path.Combine(root, "options-" + Guid.NewGuid().ToString("N")[..8]);
        var folder = Path.Combine(dir, "a-folder");
        Directory.CreateDirectory(folder);
        var data = Path.Combine(dir, "data");
        var bad = Path.Combine(dir, "bad.jsonl");
        // The first line is valid and the second has an unknown type, which is why the table
        // expects the message to name "bad.jsonl:2".
        File.WriteAllText(bad, "{\"t\": 0, \"type\": \"down\", \"x\": 0.5, \"y\": 0.5}\n{\"t\": 1, \"type\": \"jump\"}\n");
        (string[] Args, string Option)[] cases =
        [
            (["--dt", "1e-300", "--seconds", "1"], "--dt"),
            (["--dt", "1", "--seconds", "900"], "--dt"),
            (["--dt", "0"], "--dt"),
            (["--dt", "NaN"], "--dt"),
            (["--frames", "-1"], "--frames"),
            (["--frames", "ten"], "--frames"),
            (["--seconds", "1e300"], "--seconds"),
            (["--frames", "5", "--seconds", "5"], "--seconds"),
            (["--dump", ""], "--dump"),
            (["--dump", folder], "--dump"),
            (["--log", folder], "--log"),
            (["--data-dir", ""], "--data-dir"),
            (["--input", folder], "--input"),
            (["--input", Path.Combine(dir, "missing.jsonl")], "--input"),
            (["--input", "/proc/self/mem"], "--input"),
            (["--input", bad], "bad.jsonl:2"),
            (["--input", bad, "--autopilot"], "--autopilot"),
            (["--world", "0"], "--world"),
            (["--world", "99"], "--world"),
            (["--seed", "1.5"], "--seed"),
            (["--size", "10x10"], "--size"),
            (["--screenshot", "5:"], "--screenshot"),
            (["--scene", "Nowhere"], "Nowhere"),
            (["--bogus"], "--bogus"),
            (["--dump", "--headless"], "--dump"),
        ];
        foreach (var (args, option) in cases)
        {
            report.OptionCases++;
            // The case's own arguments come last, so a case with --frames or --data-dir passes
            // that option twice. The short frame count bounds a run that is wrongly accepted.
            var r = Runner.Run(["--headless", "--frames", "3", "--data-dir", data, .. args], TimeSpan.FromSeconds(60));
            // Dropping empty entries keeps the final line break from counting as a second line.
            var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var what = string.Join(' ', args.Select(a => a.Length == 0 ? "''" : a));
            if (r.ExitCode != 2) report.Fail("options", $"{what}: exit code {r.ExitCode}, expected 2 ({KillSuite.FirstLine(r.Stderr)})");
            else if (lines.Length != 1) report.Fail("options", $"{what}: {lines.Length} lines on stderr, expected one");
            else if (!lines[0].Contains(option, StringComparison.Ordinal)) report.Fail("options", $"{what}: the line does not name {option}: {lines[0]}");
        }
    }
}
