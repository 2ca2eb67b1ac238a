namespace Shellstep.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is already using: two writers of
/// one prefs file would each replace the other's progress. The lock is an exclusive open of
/// <see cref="FileName"/> in the folder; the system drops it when the process ends in any way
/// (a kill included), so a stale lock file never keeps the next start out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "shellstep.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the folder's lock, or returns null with what stands in the way;
    /// <paramref name="inUse"/> tells that another process holds it (rather than, say, a
    /// read-only folder where no lock file can be made).</summary>
    public static DataFolderLock? TryTake(string dir, out string? failure, out bool inUse)
    {
        inUse = false;
        var path = Path.Combine(dir, FileName);
        try
        {
            // FileShare.None is an exclusive lock of the open file on every system .NET runs on.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            failure = null;
            return new DataFolderLock(stream, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            inUse = true;
            failure = $"the data folder {dir} is in use by another copy of Shellstep";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"cannot take the lock file {path}: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
