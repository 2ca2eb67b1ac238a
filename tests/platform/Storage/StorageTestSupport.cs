using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Tests.Storage;

/// <summary>A fresh folder under the temp folder, removed (permissions restored first) on dispose.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shellstep-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    System.IO.File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Captures log lines while alive; removes itself on dispose.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Sink = new CaptureLogSink(LogLevel.Info);
        Debug.AddSink(Sink);
    }

    public CaptureLogSink Sink { get; }

    /// <summary>Error lines that mention <paramref name="text"/> (other tests may log too).</summary>
    public string[] Errors(string text) => Sink.Messages(LogLevel.Error).Where(m => m.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Dispose() => Debug.RemoveSink(Sink);
}

internal static class Folders
{
    /// <summary>
    /// Makes writes into <paramref name="dir"/> fail. chmod 555 is tried first; where it does not
    /// stop writes (running as root), the folder is replaced by a regular file of the same name.
    /// </summary>
    public static void MakeUnwritable(string dir)
    {
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            if (!CanWrite(dir)) return;
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(dir, recursive: true);
        File.WriteAllText(dir, "in the way");
    }

    public static void MakeWritable(string dir)
    {
        if (File.Exists(dir)) File.Delete(dir);
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool CanWrite(string dir)
    {
        var probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }
}
