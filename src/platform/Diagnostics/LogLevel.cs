namespace Shellstep.Platform.Diagnostics;

/// <summary>Severity of a log line; sinks receive lines at or above their own minimum.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Off = 3,
}
