using System.Globalization;
using System.Reflection;
using System.Text;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Hosting;

/// <summary>
/// A text file written when the program fails with an exception nobody handled: when, which
/// version, the exception with its stack, and the last lines of the log. It goes to the data
/// folder as <c>crash-YYYYMMDD-HHMMSS.txt</c> (the temp folder when the data folder cannot take it).
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code of a run that crashed (EX_SOFTWARE of sysexits.h).</summary>
    public const int ExitCrashed = 70;

    public const string FilePrefix = "crash-";

    /// <summary>The log's last lines; every session's log includes it.</summary>
    public static RecentLogSink RecentLines { get; } = new();

    /// <summary>The program's version as its entry assembly states it.</summary>
    public static string Version
    {
        get
        {
            var a = Assembly.GetEntryAssembly() ?? typeof(CrashReport).Assembly;
            return a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? a.GetName().Version?.ToString() ?? "unknown";
        }
    }

    /// <summary>
    /// Makes an exception nobody caught, on any thread, end the program through the running
    /// session's <see cref="HostSession.ReportCrash"/> (or a bare report before a session exists)
    /// with <see cref="ExitCrashed"/>. For the program's entry point; tests keep the default.
    /// </summary>
    public static void InstallHandler()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += static (_, args) =>
        {
            if (args.ExceptionObject is not Exception e) return;
            if (HostSession.Current is { } session) session.ReportCrash(e);
            else
            {
                var path = Write(Storage.DataFolder.Resolve(null), e, Thread.CurrentThread.Name ?? "main");
                Console.Error.WriteLine($"shellstep: the program stopped on an error it did not expect: {e.GetType().Name}: {e.Message}"
                    + (path != null ? $"; a crash report is in {path}" : ""));
            }
            Environment.Exit(ExitCrashed);
        };
    }

    private static int _installed;

    /// <summary>The report's text.</summary>
    public static string Build(Exception e, DateTime now, string thread, IReadOnlyList<string> lastLines)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Shellstep crash report");
        sb.Append("time: ").AppendLine(now.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss.fff 'UTC'", CultureInfo.InvariantCulture));
        sb.Append("version: ").AppendLine(Version);
        sb.Append("system: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription)
          .Append(", .NET ").AppendLine(Environment.Version.ToString());
        sb.Append("command line: ").AppendLine(string.Join(' ', Environment.GetCommandLineArgs().Skip(1)));
        sb.Append("thread: ").AppendLine(thread);
        sb.AppendLine();
        sb.AppendLine("exception:");
        sb.AppendLine(e.ToString());
        sb.AppendLine();
        sb.Append("last ").Append(lastLines.Count).AppendLine(" log lines, oldest first:");
        foreach (var line in lastLines) sb.AppendLine(line);
        return sb.ToString();
    }

    /// <summary>Writes the report into <paramref name="dataDir"/> (or the temp folder); returns
    /// its path, or null when no folder would take it.</summary>
    public static string? Write(string? dataDir, Exception e, string thread)
    {
        var now = DateTime.Now;
        var text = Encoding.UTF8.GetBytes(Build(e, now, thread, RecentLines.Snapshot()));
        foreach (var dir in new[] { dataDir, Path.GetTempPath() })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var stem = Path.Combine(dir, $"{FilePrefix}{now:yyyyMMdd-HHmmss}");
            for (int n = 1; n <= 50; n++)
            {
                var path = n == 1 ? stem + ".txt" : $"{stem}-{n}.txt";
                try
                {
                    Directory.CreateDirectory(dir);
                    using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                    fs.Write(text);
                    fs.Flush(flushToDisk: true);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Another crash this second: the next name.
                }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException)
                {
                    break; // this folder will not take it: the next one
                }
            }
        }
        return null;
    }
}
