/*
 * Gathers the figures and failure messages of the parts for the final summary. Fail prints a
 * message at once and stores it under its part's name; the list is read and written under its own
 * lock, while the counters are plain fields.
 */
namespace Shellstep.Chaos;

/// <summary>The suite's figures and failures, printed at the end.</summary>
internal sealed class Report
{
    public int Kills, WindowKills, Restarts, ChestKills, ChestOpened, SettingsChecked;
    public long Reads, TornReads;
    public int HostileCases, FuzzEvents, FuzzRuns, OptionCases;
    private readonly List<(string Part, string Message)> _failures = [];

    public int Failures { get { lock (_failures) return _failures.Count; } }

    public int FailuresOf(string part) { lock (_failures) return _failures.Count(f => f.Part == part); }

    public void Fail(string part, string message)
    {
        lock (_failures) _failures.Add((part, message));
        Console.WriteLine($"chaos: FAIL [{part}] {message}");
    }
}
