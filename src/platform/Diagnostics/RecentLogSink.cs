namespace Shellstep.Platform.Diagnostics;

/// <summary>Keeps the last <see cref="Capacity"/> log lines in memory, for a crash report.</summary>
public sealed class RecentLogSink(int capacity = 200, LogLevel minLevel = LogLevel.Info) : ILogSink
{
    private readonly (LogLevel Level, string Message)[] _lines = new (LogLevel, string)[capacity];
    private int _next;
    private int _count;

    public int Capacity { get; } = capacity;

    public LogLevel MinLevel { get; } = minLevel;

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines[_next] = (level, message);
            _next = (_next + 1) % _lines.Length;
            if (_count < _lines.Length) _count++;
        }
    }

    /// <summary>The kept lines, oldest first, each with its level's mark as in the log file.</summary>
    public string[] Snapshot()
    {
        lock (_lines)
        {
            var result = new string[_count];
            int start = (_next - _count + _lines.Length) % _lines.Length;
            for (int i = 0; i < _count; i++)
            {
                var (level, message) = _lines[(start + i) % _lines.Length];
                result[i] = (level switch { LogLevel.Error => "[E] ", LogLevel.Warning => "[W] ", _ => "[I] " }) + message;
            }
            return result;
        }
    }
}
