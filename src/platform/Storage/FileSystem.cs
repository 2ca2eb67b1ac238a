namespace Shellstep.Platform.Storage;

/// <summary>
/// The few file operations the save-file manager needs. They throw the usual IO exceptions; the
/// caller catches and logs them.
/// </summary>
public static class FileSystem
{
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Creates the file, or truncates it to empty, and closes it.</summary>
    public static void CreateEmpty(string path)
    {
        using var _ = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    /// <summary>Opens the existing file and closes it again, reading and writing nothing.</summary>
    public static void OpenExisting(string path)
    {
        using var _ = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    public static void Delete(string path) => File.Delete(path);
}
