/*
 * Parses the options, runs the parts that were not skipped one after another in a scratch folder,
 * and turns the collected failures into the exit code: 0 for none, 1 for some, 2 for a refused
 * option. One Report is shared by all parts. One Random, seeded with the printed seed, is handed
 * to the option, fuzz and kill parts in turn, so leaving a part out can change what later ones
 * draw. A virtual display is started only when windowed kills are wanted, and is ended even if a
 * part throws.
 */
using System.Diagnostics;
using System.Globalization;

namespace Shellstep.Chaos;

/// <summary>
/// The project's chaos suite: kills of a real automatic session, hostile data folders, a fuzzed
/// input script and bad command lines, all against the built shellstep executable.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: dotnet run -c Release --project tests/chaos -- [options]
          --kills N           SIGKILLs of a headless automatic session (default 20)
          --window-kills N    SIGKILLs of a windowed session under Xvfb, writing settings (default 4; 0 without Xvfb)
          --chest-kills N     kills right after "Key" 3 is stored; the next start must open the chest room (default 2)
          --fuzz-events N     events of the fuzzed input script (default 100000)
          --seed N            seed of the suite's own random choices (default: the time)
          --skip PARTS        leave out parts: kills,hostile,fuzz,options (comma-separated)
          --keep              keep the scratch folder
        """;

    public static int Main(string[] args)
    {
        int kills = 20, windowKills = 4, chestKills = 2, fuzzEvents = 100_000;
        int seed = Environment.TickCount;
        bool keep = false;
        var skip = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            // Next moves i itself, so the loop's own step then lands on the following option: with
            // "--kills 5" i goes from 0 to 1 here and to 2 in the loop. When the value is missing
            // i has not moved, so the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // NumberStyles.None admits digits alone, so "-3", "+3" and " 3" are refused, as is a
            // number too large for an int. Next has already moved i when the message is built,
            // hence args[i - 1] for the option's name.
            int Count() => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"{args[i - 1]} takes a whole number");
            try
            {
                switch (args[i])
                {
                    case "--kills": kills = Count(); break;
                    case "--window-kills": windowKills = Count(); break;
                    case "--chest-kills": chestKills = Count(); break;
                    case "--fuzz-events": fuzzEvents = Count(); break;
                    case "--seed": seed = int.Parse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
                    // Repeated options add up: "--skip kills --skip fuzz" is the same as "--skip
                    // kills,fuzz".
                    case "--skip": foreach (var s in Next().Split(',')) skip.Add(s); break;
                    case "--keep": keep = true; break;
                    case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                Console.Error.WriteLine($"chaos: {e.Message}");
                return 2;
            }
        }
        // Comes after the parsing, so a bad option gives exit code 2 on other systems too, and
        // only a valid command line is skipped with 0.
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("chaos: skipped (signals, links and file modes are checked on Linux only)");
            return 0;
        }

        // The process id in the name keeps two suites running at the same time apart.
        var root = Path.Combine(Path.GetTempPath(), $"shellstep-chaos-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        var report = new Report();
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"chaos: seed {seed}, scratch {root}");
        Xvfb? xvfb = null;
        try
        {
            if (!skip.Contains("options")) new FuzzAndOptions(report, random, root).RunOptions();
            if (!skip.Contains("hostile")) new HostileFolders(report, root).Run();
            if (!skip.Contains("fuzz") && fuzzEvents > 0) new FuzzAndOptions(report, random, root).RunFuzz(fuzzEvents);
            if (!skip.Contains("kills"))
            {
                var suite = new KillSuite(report, random, root);
                suite.RunHeadless(kills);
                suite.RunChestKills(chestKills);
                if (windowKills > 0)
                {
                    xvfb = Xvfb.Start();
                    if (xvfb == null) Console.WriteLine("chaos: no Xvfb here: the windowed kills are left out");
                    else suite.RunWindowed(windowKills, xvfb.Display);
                }
            }
        }
        finally
        {
            xvfb?.Dispose();
            // The folder stays on --keep or after a recorded failure, which is what the last
            // printed line relies on when it names the path.
            if (!keep && report.Failures == 0) TryDelete(root);
        }

        // Headless and windowed runs share this line, so failures filed under "kills" and "window"
        // are added; the chest kills have their own line and their own count.
        Console.WriteLine($"chaos: kills {report.Kills} headless (of them {report.ChestKills} right after \"Key\" 3) + {report.WindowKills} windowed, {report.Restarts} restarts checked, " +
                          $"{report.Reads} concurrent reads of prefs.json ({report.TornReads} torn), {report.SettingsChecked} settings files checked, failures {report.FailuresOf("kills") + report.FailuresOf("window")}");
        Console.WriteLine($"chaos: chest room after a kill with \"Key\" 3 stored: opened {report.ChestOpened} of {report.ChestKills}, failures {report.FailuresOf("chest")}");
        Console.WriteLine($"chaos: hostile data folders {report.HostileCases} cases, failures {report.FailuresOf("hostile")}");
        Console.WriteLine($"chaos: fuzzed input {report.FuzzEvents} events in {report.FuzzRuns} run, failures {report.FailuresOf("fuzz")}");
        Console.WriteLine($"chaos: bad command lines {report.OptionCases} cases, failures {report.FailuresOf("options")}");
        Console.WriteLine($"chaos: {report.Failures} failures in {clock.Elapsed.TotalSeconds:0} s{(report.Failures > 0 ? $" (scratch kept in {root})" : "")}");
        // The total covers every part name, so a failure filed under a name that no line above
        // counts still gives exit code 1.
        return report.Failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Best effort: a folder that cannot be removed is left behind without changing the suite's
    /// result.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>A virtual display of our own, so windowed runs can be killed directly (not through xvfb-run).</summary>
    private sealed class Xvfb : IDisposable
    {
        private readonly Process _process;

        private Xvfb(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        /// <summary>
        /// Looks through PATH for the program and tries up to 20 display numbers with each one
        /// found. The caller owns the returned server and has to dispose it; null means that none
        /// could be started.
        /// </summary>
        public static Xvfb? Start()
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                var exe = Path.Combine(dir, "Xvfb");
                // With an empty PATH entry Path.Combine would give plain "Xvfb", a file in the
                // current folder, so such entries are passed over.
                if (dir.Length == 0 || !File.Exists(exe)) continue;
                for (int n = 0; n < 20; n++)
                {
                    // Numbers lie between 300 and 899 and start at a place set by the process id:
                    // for id 1234 the remainder is 34, so the tries are :334, :335 and so on.
                    var display = ":" + (300 + (Environment.ProcessId + n) % 600).ToString(CultureInfo.InvariantCulture);
                    var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                    foreach (var a in new[] { display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                    var p = Process.Start(psi)!;
                    // Both pipes are drained in the background; a server writing to a full pipe
                    // would block.
                    p.BeginErrorReadLine();
                    p.BeginOutputReadLine();
                    // It is ready once its socket exists; a taken display makes it exit.
                    var socket = $"/tmp/.X11-unix/X{display[1..]}";
                    // Waits about 5 seconds at most for each number, 50 rounds of 100 ms.
                    for (int w = 0; w < 50 && !p.HasExited && !File.Exists(socket); w++) Thread.Sleep(100);
                    if (!p.HasExited && File.Exists(socket)) return new Xvfb(p, display);
                    if (!p.HasExited) p.Kill();
                }
            }
            return null;
        }

        public void Dispose()
        {
            try { _process.Kill(); } catch (InvalidOperationException) { }
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
