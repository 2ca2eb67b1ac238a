using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Storage;

/// <summary>
/// Deletes the stored progress (prefs and save file) for <c>--reset-progress</c>; logs, analytics
/// and files kept aside after corruption stay. Call it before the store is created, or the store
/// would write the old values back.
/// </summary>
public static class ProgressReset
{
    /// <returns>False when a file could not be deleted (each failure is one error line).</returns>
    public static bool Reset(string dataDir)
    {
        var ok = true;
        foreach (var name in (ReadOnlySpan<string>)[DataFolder.PrefsFileName, DataFolder.SaveFileName])
        {
            var path = Path.Combine(dataDir, name);
            try
            {
                File.Delete(path);
            }
            catch (DirectoryNotFoundException)
            {
                // No folder, nothing stored.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"reset progress: cannot delete {path}: {e.Message}");
                ok = false;
            }
        }
        AtomicFile.ClearStaleTemps(Path.Combine(dataDir, DataFolder.PrefsFileName));
        return ok;
    }
}
