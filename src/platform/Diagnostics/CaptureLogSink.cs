/*
 * Collects log lines in a list that is locked for each access, while the queries search a copy
 * taken through Lines.
 */
namespace Shellstep.Platform.Diagnostics;

/// <summary>Keeps lines in memory so tests can read what was logged.</summary>
public sealed class CaptureLogSink(LogLevel minLevel = LogLevel.Info) : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogLevel MinLevel { get; } = minLevel;

    /// <summary>
    /// Copies under the lock, so callers can enumerate the result while other threads keep writing.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() { lock (_lines) _lines.Clear(); }

    /// <summary>
    /// MinLevel is not checked here; Debug.Write filters before calling, so a direct call stores
    /// any level.
    /// </summary>
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
}
