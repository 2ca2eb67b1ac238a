/*
 * Runs the program once for each prepared data folder and reports every outcome the case does not
 * allow. Cases yields records that pair a Setup, which fills the folder, with accepted exit codes
 * and an optional Check; small factories such as PrefsBytes and KeptAside build those delegates.
 * Run creates the folder, calls Setup, starts the program on the path Setup returned, and looks
 * for a timeout, a wrong exit code or a crash before it calls Check. Check gets the folder Run
 * created, which is not the data folder when Setup returned a deeper path.
 */
using System.Text;
using Shellstep.Platform.Storage;

namespace Shellstep.Chaos;

/// <summary>
/// Data folders a player's disk can hold: broken, strange or hostile files in every place the game
/// reads or writes. Each must play on (or refuse with a reason), never crash, and keep every
/// broken file aside byte for byte.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class HostileFolders(Report report, string root)
{
    /// <summary>
    /// Exit codes the cases accept. NotSaved is expected where the data folder or prefs.json cannot
    /// be used at all, as with a file in the folder's place or a loop of links.
    /// </summary>
    private const int Ok = 0, NotSaved = 5;

    /// <param name="Setup">Prepares the case in a fresh folder and returns the --data-dir to give.</param>
    /// <param name="Check">Returns what is wrong after the run, or null.</param>
    private sealed record Case(string Name, Func<string, string> Setup, int[] Exits, Func<string, Runner.Result, string?>? Check = null, bool Autopilot = false);

    /// <summary>
    /// Several checks below spell out "prefs.json" instead of using the constant, so a change of
    /// the name has to reach them too.
    /// </summary>
    private static string Prefs(string dir) => Path.Combine(dir, DataFolder.PrefsFileName);

    /// <summary>
    /// Returns a delegate, so nothing is written until Run calls it with the case's folder.
    /// </summary>
    private static Func<string, string> PrefsBytes(byte[] bytes) => dir => { File.WriteAllBytes(Prefs(dir), bytes); return dir; };

    private static Func<string, string> PrefsText(string text) => PrefsBytes(Encoding.UTF8.GetBytes(text));

    /// <summary>The broken file was moved aside unchanged and play saved a fresh one.</summary>
    private static Func<string, Runner.Result, string?> KeptAside(byte[] original) => (dir, _) =>
    {
        // Exactly one copy is required, which works because the folder starts without any. The
        // case with earlier copies needs its own check for that reason.
        var aside = Directory.GetFiles(dir, DataFolder.PrefsFileName + ".corrupt-*");
        if (aside.Length != 1) return $"expected one copy kept aside, found {aside.Length}";
        if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(original)) return "the copy kept aside differs from the broken file";
        // A null from TryReadInts means that no usable file is there, with the reason in why.
        // Finding the copy is not enough: the run must also have saved anew.
        return PrefsFile.TryReadInts(Prefs(dir), out var why) == null ? $"no fresh prefs.json after the run ({why})" : null;
    };

    /// <summary>
    /// The value must be equal and not merely as high, so this suits only keys that the run itself
    /// leaves alone. A missing key and a different value give the same message.
    /// </summary>
    private static Func<string, Runner.Result, string?> Loads(string key, int value) => (dir, _) =>
        PrefsFile.TryReadInts(Prefs(dir), out var why) is { } ints
            ? (ints.TryGetValue(key, out var v) && v == value ? null : $"\"{key}\" is not {value} after the run")
            : $"prefs.json does not parse after the run ({why})";

    /// <summary>
    /// Searches all of stderr, though the failure message quotes only its first line.
    /// </summary>
    private static Func<string, Runner.Result, string?> Says(string text) => (_, r) =>
        r.Stderr.Contains(text, StringComparison.Ordinal) ? null : $"stderr does not say '{text}': {KillSuite.FirstLine(r.Stderr)}";

    private static IEnumerable<Case> Cases()
    {
        // Each of these contents must be treated as broken as a whole. The last three are valid
        // JSON with one value of the wrong type or range, and still the entire file has to be
        // moved aside, not just that value dropped.
        foreach (var (name, bytes) in new (string, byte[])[]
        {
            ("empty prefs.json", []),
            ("garbage text", Encoding.UTF8.GetBytes("Coin=12\nLevel=3\n")),
            ("truncated JSON", Encoding.UTF8.GetBytes("{\"ints\": {\"Coin\": 12")),
            ("invalid UTF-8", [.. "{\"ints\": {\""u8, 0xff, 0xfe, 0xc3, .. "\": 1}}"u8]),
            ("array at the top", Encoding.UTF8.GetBytes("[1, 2, 3]")),
            ("nesting 100,000 deep", Encoding.UTF8.GetBytes(new string('[', 100_000))),
            ("NUL bytes", new byte[4096]),
            ("string for an int", Encoding.UTF8.GetBytes("{\"ints\": {\"Coin\": \"lots\"}, \"floats\": {}}")),
            ("int beyond 32 bits", Encoding.UTF8.GetBytes("{\"ints\": {\"Coin\": 99999999999}, \"floats\": {}}")),
            ("float beyond float", Encoding.UTF8.GetBytes("{\"ints\": {}, \"floats\": {\"range\": 1e300}}")),
        })
            yield return new Case(name, PrefsBytes(bytes), [Ok], KeptAside(bytes));

        // The file starts with tutorialLevel 7 and the check wants 1, so the run must first get
        // away from the stored value and then play the tutorial. That takes the automatic player.
        yield return new Case("values the game never stores", PrefsText(
            "{\"ints\": {\"tutorialLevel\": 7, \"Coin\": 2147483647, \"worldIdx\": -4, \"lastPlayed\": 99, \"Key\": 1000, \"Level\": -1}, " +
            "\"floats\": {\"range\": \"NaN\", \"damage\": -1e30, \"shield\": \"Infinity\"}}"), [Ok],
            (dir, _) => PrefsFile.TryReadInts(Prefs(dir), out var why) is { } ints ? (ints.GetValueOrDefault("tutorialLevel") == 1 ? null : "the tutorial was not played to its end") : $"prefs.json does not parse ({why})", Autopilot: true);
        // The second check runs only when Loads returns null, that is, when Coin is still 5. The
        // text comparison also fixes the spacing inside the unknown member, so a writer that
        // formats it differently fails here.
        yield return new Case("a BOM and unknown members", PrefsText("\uFEFF{\"version\": 9, \"ints\": {\"Coin\": 5, \"tutorialLevel\": 1}, \"strings\": {\"a\": \"b\"}, \"floats\": {}}"), [Ok],
            (dir, r) => Loads("Coin", 5)(dir, r) ?? (File.ReadAllText(Prefs(dir)).Contains("\"strings\": {\"a\": \"b\"}", StringComparison.Ordinal) ? null : "the unknown member was dropped"));
        yield return new Case("200,000 keys", dir =>
        {
            var sb = new StringBuilder("{\"ints\": {");
            // The comma goes before every entry but the first, giving "k0": 0, "k1": 1 and so on
            // to k199999, the key the check looks for to prove that the end of the file was loaded
            // too.
            for (int i = 0; i < 200_000; i++) sb.Append(i == 0 ? "" : ", ").Append("\"k").Append(i).Append("\": ").Append(i);
            File.WriteAllText(Prefs(dir), sb.Append("}, \"floats\": {}}").ToString());
            return dir;
        }, [Ok], Loads("k199999", 199999));
        // The file inside is compared first, because a refusal with the right message is no good
        // if the folder's content was touched.
        yield return new Case("prefs.json is a folder", dir => { Directory.CreateDirectory(Prefs(dir)); File.WriteAllText(Path.Combine(Prefs(dir), "inside"), "keep"); return dir; },
            [NotSaved], (dir, r) => File.ReadAllText(Path.Combine(Prefs(dir), "inside")) == "keep" ? Says("cannot be read")(dir, r) : "the folder's content changed");
        // A null LinkTarget means that a regular file now stands where the link was. SkinIndex is
        // not in the starting text, so finding it in the target proves that a save went through
        // the link.
        yield return new Case("prefs.json links to a file elsewhere", dir =>
        {
            var target = Path.Combine(dir, "elsewhere", "real.json");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, "{\"ints\": {\"Coin\": 3, \"tutorialLevel\": 1}}");
            File.CreateSymbolicLink(Prefs(dir), target);
            return dir;
        }, [Ok], (dir, _) => new FileInfo(Prefs(dir)).LinkTarget == null ? "the link was replaced by a file"
            : PrefsFile.TryReadInts(Path.Combine(dir, "elsewhere", "real.json"), out var _1) is { } t && t.ContainsKey("SkinIndex") ? null : "the target was not written through the link", Autopilot: true);
        // The link points at a file that does not exist yet, so the first save has to create the
        // target.
        yield return new Case("prefs.json is a dangling link", dir => { File.CreateSymbolicLink(Prefs(dir), Path.Combine(dir, "later.json")); return dir; },
            [Ok], (dir, _) => File.Exists(Path.Combine(dir, "later.json")) ? null : "the link's target was not created");
        // The two links point at each other and neither resolves. With no Check, the exit code and
        // the absence of a crash decide.
        yield return new Case("prefs.json is a loop of links", dir => { File.CreateSymbolicLink(Prefs(dir), Path.Combine(dir, "b")); File.CreateSymbolicLink(Path.Combine(dir, "b"), Prefs(dir)); return dir; },
            [NotSaved]);
        // Reading /dev/zero never reaches an end, so a reader that waits for one would run into
        // the timeout. The check counts entries of any kind, since what is moved aside is a link.
        yield return new Case("prefs.json links to /dev/zero", dir => { File.CreateSymbolicLink(Prefs(dir), "/dev/zero"); return dir; }, [Ok],
            (dir, _) => Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*").Length == 1 ? null : "the link was not kept aside");
        // Folders occupy names of the form used for temporary files, and one is not empty, so a
        // plain delete of it fails. Only a successful save is required, not their removal.
        yield return new Case("a stale temporary folder", dir => { Directory.CreateDirectory(Prefs(dir) + ".tmp"); Directory.CreateDirectory(Prefs(dir) + ".1-1.tmp"); File.WriteAllText(Path.Combine(Prefs(dir) + ".1-1.tmp", "x"), "x"); return dir; },
            [Ok], (dir, _) => PrefsFile.TryReadInts(Prefs(dir), out var why) == null ? $"nothing saved ({why})" : null);
        // The two names cover both forms, with and without numbers, and the pattern in the check
        // matches either.
        yield return new Case("stale temporary files", dir => { File.WriteAllText(Prefs(dir) + ".999999-4.tmp", "{half"); File.WriteAllText(Prefs(dir) + ".tmp", "{half"); return dir; },
            [Ok], (dir, _) => Directory.GetFiles(dir, "prefs.json*.tmp").Length == 0 ? null : "stale temporary files are still there");
        yield return new Case("earlier copies kept aside", dir =>
        {
            var stamp = DateTime.Now;
            // Takes the names from one second before now to three after. Set up at 12:00:00, they
            // run from 11:59:59 to 12:00:03, so a new copy stamped in this form within that time
            // meets a name in use.
            for (int s = -1; s <= 3; s++) File.WriteAllText($"{Prefs(dir)}.corrupt-{stamp.AddSeconds(s):yyyyMMdd-HHmmss}", "older");
            File.WriteAllText(Prefs(dir), "{broken");
            // Copies are counted by content and not by name: all five older ones and the new one
            // must exist, whatever name the new one was given.
            return dir;
        }, [Ok], (dir, _) => Directory.GetFiles(dir, "prefs.json.corrupt-*").Count(f => File.ReadAllText(f) == "older") == 5
            && Directory.GetFiles(dir, "prefs.json.corrupt-*").Count(f => File.ReadAllText(f) == "{broken") == 1 ? null : "an earlier copy was lost or the new one not kept");
        yield return new Case("the data folder is a file", dir => { var f = Path.Combine(dir, "data"); File.WriteAllText(f, "x"); return f; }, [NotSaved], Says("cannot be created"));
        yield return new Case("the data folder is under a file", dir => { var f = Path.Combine(dir, "data"); File.WriteAllText(f, "x"); return Path.Combine(f, "deeper"); }, [NotSaved], Says("is a file"));
        // Both exit codes are allowed because root ignores the mode bits and can save where an
        // ordinary user cannot. Coin may have grown in a run that did save, so the check asks for
        // at least 8.
        yield return new Case("a read-only data folder", dir =>
        {
            var d = Path.Combine(dir, "ro");
            Directory.CreateDirectory(d);
            File.WriteAllText(Prefs(d), "{\"ints\": {\"Coin\": 8}}");
            // Without the write bit, files inside can still be opened, but none can be created,
            // renamed or removed. Run restores the bits afterwards.
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return d;
        }, [Ok, NotSaved], (dir, _) => PrefsFile.TryReadInts(Prefs(Path.Combine(dir, "ro")), out var _2) is { } ints && ints.GetValueOrDefault("Coin") >= 8 ? null : "the progress was lost");
        yield return new Case("the lock file is a folder", dir => { Directory.CreateDirectory(Path.Combine(dir, DataFolderLock.FileName)); return dir; }, [Ok]);
        // The setup does nothing itself: Run recognises this case by its exact name and takes the
        // lock, so the name must be changed in both places.
        yield return new Case("the folder is in use", dir => dir, [NotSaved], Says("in use by another copy"));
        yield return new Case("file.data is a folder", dir => { Directory.CreateDirectory(Path.Combine(dir, DataFolder.SaveFileName)); return dir; }, [Ok]);
        yield return new Case("analytics.jsonl is a folder", dir => { Directory.CreateDirectory(Path.Combine(dir, DataFolder.AnalyticsFileName)); return dir; }, [Ok], Autopilot: true);
        yield return new Case("settings.json is garbage", dir => { File.WriteAllText(Path.Combine(dir, DataFolder.SettingsFileName), "{{{"); return dir; }, [Ok]);
        // The setup only returns the path and does not create the folder, so the program has to do
        // that itself.
        yield return new Case("a path with spaces and accents", dir => { var d = Path.Combine(dir, "my data ✓ é"); return d; }, [Ok],
            (dir, _) => PrefsFile.TryReadInts(Prefs(Path.Combine(dir, "my data ✓ é")), out var why) == null ? $"nothing saved ({why})" : null, Autopilot: true);
    }

    public void Run()
    {
        foreach (var c in Cases())
        {
            var dir = Path.Combine(root, "hostile-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(dir);
            report.HostileCases++;
            try
            {
                // From here on the program gets dataDir, while Check still gets dir; cases that
                // return a deeper path build it again in their Check.
                var dataDir = c.Setup(dir);
                string[] args = c.Autopilot ? ["--headless", "--autopilot", "--seconds", "60"] : ["--headless", "--frames", "300"];
                Runner.Result r;
                if (c.Name == "the folder is in use")
                {
                    // The lock belongs to this block, so it is held until the child process has
                    // ended and is released before the results are judged.
                    using var held = DataFolderLock.TryTake(dataDir, out _, out _);
                    r = Runner.Run([.. args, "--data-dir", dataDir], TimeSpan.FromSeconds(90));
                }
                else r = Runner.Run([.. args, "--data-dir", dataDir], TimeSpan.FromSeconds(90));

                string? problem = null;
                // Check comes last because its findings mean little after a timeout, a wrong exit
                // code or a crash. A case therefore reports one problem at most.
                if (r.TimedOut) problem = "the run did not end";
                else if (!c.Exits.Contains(r.ExitCode)) problem = $"exit code {r.ExitCode}, expected {string.Join(" or ", c.Exits)}: {KillSuite.FirstLine(r.Stderr)}";
                else if (r.Stderr.Contains("Unhandled exception", StringComparison.Ordinal) || r.Stderr.Contains("crash report", StringComparison.Ordinal))
                    problem = "it crashed: " + KillSuite.FirstLine(r.Stderr);
                else problem = c.Check?.Invoke(dir, r);
                if (problem != null) report.Fail("hostile", $"{c.Name}: {problem}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                // Setup and Check touch odd files themselves, so an I/O, access or JSON error
                // there fails this case only and the loop goes on. Other exceptions end the suite.
                report.Fail("hostile", $"{c.Name}: checking it failed: {e.Message}");
            }
            finally
            {
                // Gives the owner full rights on every subfolder again, so that the read-only case
                // does not stop a later clean-up of root. It runs after failed cases too.
                foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories))
                    try { File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch (IOException) { }
            }
        }
    }
}
