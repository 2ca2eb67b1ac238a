/*
 * Opens the file once in the constructor and appends marked lines under a lock, so lines from
 * several threads do not mix.
 */
namespace Shellstep.Platform.Diagnostics;

/// <summary>Appends every line to a file; the writer is flushed on each error and on dispose.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path, LogLevel minLevel = LogLevel.Info)
    {
        MinLevel = minLevel;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        // Append mode creates a missing file but not a missing directory.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
    }

    public LogLevel MinLevel { get; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _writer.Write(level switch { LogLevel.Error => "[E] ", LogLevel.Warning => "[W] ", _ => "[I] " });
            _writer.WriteLine(message);
            // Warnings flush too; info lines may stay in the buffer until a later flush, a full
            // buffer or Dispose.
            if (level >= LogLevel.Warning) _writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
