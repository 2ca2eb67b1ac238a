namespace Shellstep.Platform;

/// <summary>Facts about the running application that behaviours ask for.</summary>
public static class Application
{
    private static string? _persistentDataPath;

    /// <summary>
    /// The data folder, without a trailing separator (the game appends "/file.data" to it).
    /// Until the host sets it, it is the folder <see cref="DataFolder.Resolve"/> gives.
    /// </summary>
    public static string persistentDataPath
    {
        get => _persistentDataPath ??= DataFolder.Resolve(null);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _persistentDataPath = Path.TrimEndingDirectorySeparator(value);
        }
    }
}
