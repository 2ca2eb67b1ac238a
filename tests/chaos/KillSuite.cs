/*
 * Starts the program, kills it after a random delay or once a watched value is on disk, and
 * verifies that its data folder survived. RunHeadless, RunChestKills and RunWindowed prepare
 * folders and arguments and hand each round to KillOnce. There a second thread polls prefs.json
 * while the calling thread waits for the moment to kill; the reader is joined before its highest
 * values go to CheckAfterKill. That method compares them with the file and starts the program once
 * more on the same folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shellstep.Chaos;

/// <summary>
/// SIGKILL at random moments of a real automatic session, with a reader polling prefs.json all the
/// while. After every kill: every read parsed (no torn file), the file holds at least the progress
/// the reader saw written, settings.json still parses, and the next start loads the folder as it
/// is (nothing moved aside, no leftovers) and continues from it.
/// </summary>
internal sealed class KillSuite(Report report, Random random, string root)
{
    // Keys an automatic session only ever raises.
    private static readonly string[] Rising = ["tutorialLevel", "worldIdx"];

    /// <summary>
    /// Compared character for character after headless kills, so even a rewrite with the same
    /// values but other spacing is reported.
    /// </summary>
    private const string Settings = "{\"masterVolume\": 0.5, \"showFps\": true}";

    public void RunHeadless(int kills)
    {
        var dir = NewFolder("kills");
        File.WriteAllText(Path.Combine(dir, "settings.json"), Settings);
        // Only real kills raise done, and the folder is kept between them so that progress builds
        // up. endedEarly is never reset, which bounds the loop when runs keep finishing by
        // themselves.
        int done = 0, endedEarly = 0;
        while (done < kills)
        {
            // 30 % of the kills land in the first fraction of a second (start-up, the first scene load).
            double delay = random.NextDouble() < 0.3 ? 0.05 + random.NextDouble() * 0.6 : 0.6 + random.NextDouble() * 3.4;
            // The delay is 0.05 to 0.65 s or 0.6 to 4 s. The requested play time is far longer, so
            // a run normally ends by the kill and not by its own limit.
            var outcome = KillOnce(dir, ["--headless", "--autopilot", "--seconds", "100000"], delay, stopAtKey: false, env: null);
            if (outcome == Outcome.EndedFirst)
            {
                // The automatic player finished everything there is: go on in a fresh folder.
                if (++endedEarly > kills) { report.Fail("kills", "runs keep ending before their kill"); return; }
                dir = NewFolder("kills");
                File.WriteAllText(Path.Combine(dir, "settings.json"), Settings);
                continue;
            }
            done++;
            if (!string.Equals(File.ReadAllText(Path.Combine(dir, "settings.json")), Settings, StringComparison.Ordinal))
                report.Fail("kills", "settings.json changed in a headless run");
        }
    }

    /// <summary>Kills right after the reader sees "Key" 3 stored; the next start must open the chest room.</summary>
    public void RunChestKills(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // A fresh folder for each round, so a "Key" 3 left by an earlier round cannot trigger
            // the kill.
            var dir = NewFolder("chest");
            // Here 60 s is only the upper limit; the kill comes as soon as the reader has seen the
            // value.
            var outcome = KillOnce(dir, ["--headless", "--autopilot", "--seconds", "100000"], 60, stopAtKey: true, env: null);
            report.ChestKills++;
            if (outcome != Outcome.KilledAtKey)
            {
                report.Fail("chest", $"{dir}: the run never stored \"Key\" 3 ({outcome})");
                continue;
            }
            var dump = Path.Combine(dir, "chest.json");
            // Started without the automatic player, so the chest room has to open from the stored
            // state alone.
            var r = Runner.Run(["--headless", "--frames", "120", "--data-dir", dir, "--dump", dump], TimeSpan.FromSeconds(60));
            if (r.ExitCode != 0) { report.Fail("chest", $"{dir}: the next start exited {r.ExitCode}: {FirstLine(r.Stderr)}"); continue; }
            PrefsFile.DumpInts(dump, out var d);
            // A missing panel list, a missing ChestPanel and any value but a literal true all
            // count as not open.
            bool open = d.TryGetProperty("panels", out var panels) && panels.TryGetProperty("ChestPanel", out var chest) && chest.ValueKind == JsonValueKind.True;
            if (open) report.ChestOpened++;
            else report.Fail("chest", $"{dir}: the start after a kill with \"Key\" 3 stored did not open the chest room ({(d.TryGetProperty("panels", out var p) ? p.ToString() : "no panels")})");
        }
    }

    /// <summary>Windowed kills under a virtual display: the settings file is written too (F3 toggles the FPS readout).</summary>
    public void RunWindowed(int kills, string display)
    {
        var dir = NewFolder("window");
        // The script goes beside the data folder and not into it, so the program finds only its
        // own files there.
        var script = Path.Combine(dir, "..", Path.GetFileName(dir) + "-input.jsonl");
        var lines = new List<string> { "{\"t\": 1.0, \"type\": \"down\", \"x\": 0.5, \"y\": 0.8}", "{\"t\": 1.1, \"type\": \"up\"}" };
        // Each round of 0.2 s is a key press, a touch 0.05 s later and its release at 0.15 s: 1.5,
        // 1.55, 1.65, then 1.7. The script reaches 120 s and the kills come at 4 to 9 s, so input
        // is still arriving when the process dies.
        for (double t = 1.5; t < 120; t += 0.2)
        {
            lines.Add(Line(t, "key", "\"key\": \"F3\""));
            lines.Add(Line(t + 0.05, "down", $"\"x\": {Num(0.3 + 0.4 * random.NextDouble())}, \"y\": {Num(0.5 + 0.3 * random.NextDouble())}"));
            lines.Add(Line(t + 0.15, "up", null));
        }
        File.WriteAllLines(script, lines);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        for (int i = 0; i < kills; i++)
        {
            // KillOnce reports its own failures, so the outcome is not needed. The arguments
            // already hold --data-dir, which KillOnce adds only for headless runs.
            KillOnce(dir, ["--data-dir", dir, "--size", "540x960", "--input", script], 4 + random.NextDouble() * 5, stopAtKey: false, env, windowed: true);
            var settings = Path.Combine(dir, "settings.json");
            // A kill can come before the file was first written, so its absence is no failure. The
            // counter tells how many rounds really had a file to parse.
            if (File.Exists(settings))
            {
                report.SettingsChecked++;
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(settings));
                    if (doc.RootElement.ValueKind != JsonValueKind.Object) report.Fail("window", "settings.json is not an object after a kill");
                }
                catch (JsonException e)
                {
                    report.Fail("window", $"settings.json does not parse after a kill: {e.Message}");
                }
            }
            // After a kill, the follow-up start has already run by now and may have moved a broken
            // file away, in which case the parse above finds nothing wrong. The copy gives it
            // away.
            if (Directory.GetFiles(dir, "settings.json.corrupt-*").Length > 0) report.Fail("window", "settings.json was kept aside as broken");
        }
    }

    private enum Outcome { Killed, KilledAtKey, EndedFirst, NotStarted }

    private Outcome KillOnce(string dir, string[] args, double delay, bool stopAtKey, Dictionary<string, string?>? env, bool windowed = false)
    {
        var prefs = Path.Combine(dir, "prefs.json");
        var fullArgs = windowed ? args : args.Concat(["--data-dir", dir]).ToArray();
        // Highest value read so far for each key in Rising; the file must hold at least this much
        // after the kill.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        bool keySeen = false;
        using var stop = new CancellationTokenSource();
        using var live = new Runner.Live(fullArgs, env);
        var reader = new Thread(() =>
        {
            byte[]? last = null;
            while (!stop.IsCancellationRequested)
            {
                byte[] bytes;
                // Until the first save there is no file, and the resulting FileNotFoundException
                // is an IOException, so the reader just tries again a millisecond later.
                try { bytes = File.ReadAllBytes(prefs); }
                catch (IOException) { Thread.Sleep(1); continue; }
                catch (UnauthorizedAccessException) { Thread.Sleep(1); continue; }
                Interlocked.Increment(ref report.Reads);
                // Unchanged content is not parsed again, which keeps the polling fast. Because
                // last is set before parsing, one broken state that stays on disk is also counted
                // only once.
                if (last != null && bytes.AsSpan().SequenceEqual(last)) { Thread.Yield(); continue; }
                last = bytes;
                var ints = PrefsFile.TryReadInts(bytes, out var reason);
                if (ints == null)
                {
                    Interlocked.Increment(ref report.TornReads);
                    report.Fail("kills", $"{prefs}: a read during the run did not parse: {reason}");
                    continue;
                }
                lock (seen)
                    foreach (var k in Rising)
                        if (ints.TryGetValue(k, out var v) && (!seen.TryGetValue(k, out var s) || v > s)) seen[k] = v;
                // Ends the thread for good, since nothing after this value matters for a chest
                // kill.
                if (stopAtKey && ints.TryGetValue("Key", out var key) && key == 3)
                {
                    keySeen = true;
                    return;
                }
            }
        }) { IsBackground = true, Name = "prefs reader" };
        reader.Start();

        // When waiting for the key the loop sleeps 0 ms instead of 5, so that the kill follows the
        // save as closely as possible and the program has little time to act on it.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < delay && !live.Exited && !(stopAtKey && keySeen)) Thread.Sleep(stopAtKey ? 0 : 5);
        // A run that ended by itself is not counted as a kill and its folder is not checked. Exit
        // code 0 is normal here; any other is a failure.
        if (live.Exited)
        {
            stop.Cancel();
            reader.Join();
            if (live.Process.ExitCode != 0) report.Fail("kills", $"a run ended by itself with exit code {live.Process.ExitCode}: {FirstLine(live.Stderr)}");
            return Outcome.EndedFirst;
        }
        // The order matters: the reader keeps polling until the process is dead, and is then
        // joined, so that no thread still changes seen when CheckAfterKill reads it.
        live.Kill();
        stop.Cancel();
        reader.Join();
        if (windowed) report.WindowKills++;
        else report.Kills++;

        CheckAfterKill(dir, seen);
        // Read after the join, so a key seen between the end of the wait and the kill still counts
        // as KilledAtKey.
        return stopAtKey ? (keySeen ? Outcome.KilledAtKey : Outcome.Killed) : Outcome.Killed;
    }

    private void CheckAfterKill(string dir, Dictionary<string, int> seen)
    {
        var prefs = Path.Combine(dir, "prefs.json");
        // Stays null when the kill came before the first save. The restart is still tested then,
        // but there are no stored values to compare it with.
        Dictionary<string, int>? final = null;
        if (File.Exists(prefs))
        {
            final = PrefsFile.TryReadInts(prefs, out var reason);
            if (final == null) { report.Fail("kills", $"{prefs} does not parse after the kill: {reason}"); return; }
            // The file may be ahead of the reader but not behind. With worldIdx seen as 2, a
            // stored 2 or 3 passes, while 1 or no entry fails.
            foreach (var (k, v) in seen)
                if (!final.TryGetValue(k, out var f) || f < v)
                    report.Fail("kills", $"{prefs}: \"{k}\" was {v} on disk during the run and is {(final.TryGetValue(k, out var g) ? g : "absent")} after the kill");
        }
        else if (seen.Count > 0) report.Fail("kills", $"{prefs} was written during the run and is gone after the kill");

        // The next start loads it as it is, clears what the killed writer left, and continues.
        var dump = Path.Combine(dir, "next.json");
        var r = Runner.Run(["--headless", "--frames", "20", "--data-dir", dir, "--dump", dump], TimeSpan.FromSeconds(60));
        report.Restarts++;
        if (r.ExitCode != 0) { report.Fail("kills", $"{dir}: the start after a kill exited {r.ExitCode}: {FirstLine(r.Stderr)}"); return; }
        // Exit code 0 is not enough, since a start may go on after giving up on a file; the
        // wording on stderr reveals that.
        if (r.Stderr.Contains("unusable", StringComparison.Ordinal) || r.Stderr.Contains("cannot", StringComparison.Ordinal))
            report.Fail("kills", $"{dir}: the start after a kill complained: {FirstLine(r.Stderr)}");
        if (Directory.GetFiles(dir, "*.corrupt-*").Length > 0) report.Fail("kills", $"{dir}: a file was kept aside as broken after a kill");
        // Tested only after the restart: a killed writer may well leave its temporary file, but
        // the next start has to remove it.
        if (Directory.GetFiles(dir, "prefs.json.*.tmp").Length > 0) report.Fail("kills", $"{dir}: a temporary file of the killed writer is still there after the next start");
        if (final == null) return;
        // Compares with the dump and not with prefs.json, which shows what the new process really
        // loaded.
        var next = PrefsFile.DumpInts(dump, out _);
        foreach (var k in Rising)
            if (final.TryGetValue(k, out var v) && (!next.TryGetValue(k, out var n) || n < v))
                report.Fail("kills", $"{dir}: the next start read \"{k}\" as {(next.TryGetValue(k, out var m) ? m : "absent")}, the file holds {v}");
    }

    private string NewFolder(string kind)
    {
        var d = Path.Combine(root, $"{kind}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// rest is inserted as raw JSON, so the caller supplies the quotes and names; null leaves the
    /// line with time and type only.
    /// </summary>
    private static string Line(double t, string type, string? rest) =>
        "{\"t\": " + Num(t) + ", \"type\": \"" + type + "\"" + (rest != null ? ", " + rest : "") + "}";

    /// <summary>
    /// At most three decimals, which also rounds away the small error that builds up from adding
    /// 0.2 again and again.
    /// </summary>
    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps failure messages to one line for all the suites: blank lines are skipped, text without
    /// any line gives an empty string, and more than 300 characters are cut and marked with an
    /// ellipsis.
    /// </summary>
    internal static string FirstLine(string s)
    {
        var line = s.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        return line.Length > 300 ? line[..300] + "…" : line;
    }
}
