using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Testing;

/// <summary>
/// Points runs that give no data folder at a folder of the test process's own, so tests never
/// touch the user's progress nor meet a game (or another test run) holding the user's folder.
/// </summary>
public static class TestDataFolder
{
    /// <summary>Sets SHELLSTEP_DATA_DIR for this process, unless the caller set one already.</summary>
    public static void UseProcessFolder()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable))) return;
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, dir);
    }
}
