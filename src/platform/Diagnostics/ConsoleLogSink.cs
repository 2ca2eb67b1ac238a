namespace Shellstep.Platform.Diagnostics;

/// <summary>Writes warnings and errors (by default) to standard error.</summary>
public sealed class ConsoleLogSink(LogLevel minLevel = LogLevel.Warning) : ILogSink
{
    public LogLevel MinLevel { get; } = minLevel;

    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Error => "error: ", LogLevel.Warning => "warning: ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }
}
