using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Storage;

/// <summary>Where the game keeps its files, and the names of those files.</summary>
public static class DataFolder
{
    public const string PrefsFileName = "prefs.json";
    public const string SaveFileName = "file.data";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "shellstep.log";
    public const string JitProfileFileName = "startup.jitprofile";

    public const string EnvironmentVariable = "SHELLSTEP_DATA_DIR";

    /// <summary>
    /// The data folder: <paramref name="commandLineDir"/> (from <c>--data-dir</c>) if given, else
    /// <c>SHELLSTEP_DATA_DIR</c>, else the per-user data folder. Always a full path without a
    /// trailing separator. Empty values count as not given.
    /// </summary>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    internal static string Resolve(string? commandLineDir, Func<string, string?> env, bool windows)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Normalize(commandLineDir);
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Normalize(fromEnv);
        return Normalize(windows ? WindowsUserFolder(env) : UnixUserFolder(env));
    }

    private static string WindowsUserFolder(Func<string, string?> env)
    {
        var local = env("LOCALAPPDATA");
        if (string.IsNullOrWhiteSpace(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrWhiteSpace(local)) local = Environment.CurrentDirectory;
        return Path.Combine(local, "Shellstep");
    }

    private static string UnixUserFolder(Func<string, string?> env)
    {
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "shellstep");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Environment.CurrentDirectory;
        return Path.Combine(home, ".local", "share", "shellstep");
    }

    internal static string Normalize(string dir) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));

    /// <summary>
    /// Creates the folder if needed. On failure writes one error line and returns false; the host
    /// then runs with a memory-only store.
    /// </summary>
    public static bool TryEnsure(string dir) => TryEnsure(dir, out _);

    /// <param name="failure">On failure, what failed in plain words with the folder.</param>
    public static bool TryEnsure(string dir, out string? failure)
    {
        try
        {
            Directory.CreateDirectory(dir);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"data folder {dir} cannot be created: {e.Message}; progress will not be saved this session");
            var why = BlockingFile(dir) is { } file ? $"{file} is a file" : FileProblem.Describe(e);
            failure = $"the folder {dir} cannot be created ({why})";
            return false;
        }
    }

    /// <summary>The nearest existing ancestor of <paramref name="dir"/> (or itself) when it is a file.</summary>
    private static string? BlockingFile(string dir)
    {
        for (var p = dir; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return p;
            if (Directory.Exists(p)) return null;
        }
        return null;
    }
}
