namespace Shellstep.Platform.Diagnostics;

/// <summary>A destination for log lines (console, file, test capture).</summary>
public interface ILogSink
{
    LogLevel MinLevel { get; }
    void Write(LogLevel level, string message);
}
