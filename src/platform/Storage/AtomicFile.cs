using System.Runtime.InteropServices;

namespace Shellstep.Platform.Storage;

/// <summary>
/// Replaces a file so that a reader, or the next start after a crash or power loss, sees either the
/// old content or the new, never a mix: the bytes go to a temporary file of a fresh name beside
/// the target, reach the disk, are renamed over the target, and the folder's entry is synced too.
/// A target that is a symbolic link is written through: the file it points to is replaced and
/// the link stays.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Temporary names are "<c>target.</c>pid<c>-</c>n<c>.tmp</c>".</summary>
    private const string TempSuffix = ".tmp";

    private static long _counter;

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>. Throws the usual IO
    /// exceptions; on failure the target is untouched and the temporary file is gone.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var target = ResolveTarget(path);
        var temp = TempNameFor(target);
        try
        {
            // CreateNew: a name that is somehow taken is never truncated or followed.
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(Path.GetDirectoryName(target));
    }

    /// <summary>The file a write to <paramref name="path"/> replaces: the final target of a
    /// symbolic link (which need not exist yet), or the path itself.</summary>
    public static string ResolveTarget(string path)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget == null) return full;
        // Throws IOException for a loop of links, which the caller reports like any failed write.
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final == null ? full : Path.GetFullPath(final.FullName);
    }

    /// <summary>A temporary name beside <paramref name="target"/> that no earlier write used.</summary>
    internal static string TempNameFor(string target) =>
        $"{target}.{Environment.ProcessId}-{Interlocked.Increment(ref _counter)}{TempSuffix}";

    /// <summary>
    /// Deletes temporary files left beside <paramref name="target"/> by writes that never finished
    /// (a killed process), including the single fixed name older versions used. Only call it while
    /// no other process can be writing the target. Temporary files of this process are kept: another
    /// writer in this process may be using them. Returns how many were removed.
    /// </summary>
    public static int ClearStaleTemps(string target)
    {
        var dir = Path.GetDirectoryName(target);
        var name = Path.GetFileName(target);
        if (string.IsNullOrEmpty(dir) || string.IsNullOrEmpty(name)) return 0;
        var own = $"{name}.{Environment.ProcessId}-";
        int removed = 0;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, name + ".*"))
            {
                var entryName = Path.GetFileName(entry);
                if (!entryName.EndsWith(TempSuffix, StringComparison.Ordinal) || entryName.StartsWith(own, StringComparison.Ordinal)) continue;
                // A folder of that name is left alone unless it is empty: we never made folders.
                if (Directory.Exists(entry) && new FileInfo(entry).LinkTarget == null)
                {
                    try { Directory.Delete(entry, recursive: false); removed++; }
                    catch (IOException) { }
                    catch (UnauthorizedAccessException) { }
                    continue;
                }
                if (TryDelete(entry)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder: the next write reports the real problem.
        }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Makes a rename in <paramref name="dir"/> durable. Where the system cannot sync a
    /// folder this does nothing: the rename itself is still atomic.</summary>
    private static void SyncFolder(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || OperatingSystem.IsWindows()) return;
        int fd = Posix.open(dir, Posix.O_RDONLY);
        if (fd < 0) return;
        try
        {
            Posix.fsync(fd);
        }
        finally
        {
            Posix.close(fd);
        }
    }

    private static partial class Posix
    {
        public const int O_RDONLY = 0;

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int close(int fd);
    }
}
