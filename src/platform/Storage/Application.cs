using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Storage;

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

    /// <summary>Frames per second the host aims for (-1: as fast as it can).</summary>
    public static int targetFrameRate
    {
        get => Engine.Current?.TargetFrameRate ?? -1;
        set { if (Engine.Current != null) Engine.Current.TargetFrameRate = value; }
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the current frame.</summary>
    public static bool isQuitRequested { get; internal set; }

    public static void Quit() => isQuitRequested = true;

    /// <summary>Set by <see cref="OpenSettings"/>; a windowed host shows its settings screen and clears it.</summary>
    public static bool isSettingsRequested { get; set; }

    /// <summary>Asks the host for the player's settings screen (the home screen's gear); headless, nothing shows.</summary>
    public static void OpenSettings() => isSettingsRequested = true;

    /// <summary>True in a run without a window (headless host and tests).</summary>
    public static bool isBatchMode { get; set; } = true;
}
