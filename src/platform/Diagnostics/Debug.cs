using System.Runtime.CompilerServices;

namespace Shellstep.Platform.Diagnostics;

/// <summary>
/// The log. Lines go to every attached sink whose level admits them. Interpolated messages are
/// only formatted when at least one sink wants that level, so per-frame debug lines cost nothing
/// while the level is off.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink(LogLevel.Warning)];
    private static LogLevel _lowest = LogLevel.Warning;

    /// <summary>The sinks now attached, as an immutable snapshot.</summary>
    public static IReadOnlyList<ILogSink> Sinks => _sinks;

    public static bool IsEnabled(LogLevel level) => level >= _lowest && level != LogLevel.Off;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
            Recompute();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
            Recompute();
        }
    }

    /// <summary>Replaces every sink at once (used by hosts at start-up).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate)
        {
            _sinks = sinks.ToArray();
            Recompute();
        }
    }

    private static void Recompute()
    {
        var lowest = LogLevel.Off;
        foreach (var s in _sinks)
            if (s.MinLevel < lowest) lowest = s.MinLevel;
        _lowest = lowest;
    }

    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void Log(object? message) { if (IsEnabled(LogLevel.Info)) Write(LogLevel.Info, message?.ToString() ?? "Null"); }
    public static void Log([InterpolatedStringHandlerArgument] ref LevelHandler<InfoLevel> message) { if (message.Enabled) Write(LogLevel.Info, message.ToStringAndClear()); }

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogWarning([InterpolatedStringHandlerArgument] ref LevelHandler<WarningLevel> message) { if (message.Enabled) Write(LogLevel.Warning, message.ToStringAndClear()); }

    public static void LogError(string message) => Write(LogLevel.Error, message);
    public static void LogError([InterpolatedStringHandlerArgument] ref LevelHandler<ErrorLevel> message) { if (message.Enabled) Write(LogLevel.Error, message.ToStringAndClear()); }

    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        var sinks = _sinks;
        foreach (var s in sinks)
        {
            if (level < s.MinLevel) continue;
            try { s.Write(level, message); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    /// <summary>Builds an interpolated message only when some sink wants <typeparamref name="TLevel"/>'s level.</summary>
    [InterpolatedStringHandler]
    public ref struct LevelHandler<TLevel> where TLevel : struct, ILevelTag
    {
        private DefaultInterpolatedStringHandler _inner;
        public readonly bool Enabled;

        public LevelHandler(int literalLength, int formattedCount, out bool enabled)
        {
            Enabled = enabled = IsEnabled(TLevel.Level);
            _inner = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string s) => _inner.AppendLiteral(s);
        public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
        public void AppendFormatted(string? value) => _inner.AppendFormatted(value);
        internal string ToStringAndClear() => _inner.ToStringAndClear();
    }

    /// <summary>Names a level at compile time, so each log method gets its own handler type.</summary>
    public interface ILevelTag
    {
        static abstract LogLevel Level { get; }
    }

    public readonly struct InfoLevel : ILevelTag { public static LogLevel Level => LogLevel.Info; }
    public readonly struct WarningLevel : ILevelTag { public static LogLevel Level => LogLevel.Warning; }
    public readonly struct ErrorLevel : ILevelTag { public static LogLevel Level => LogLevel.Error; }
}
