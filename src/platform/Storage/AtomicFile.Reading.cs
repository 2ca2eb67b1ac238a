using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Storage;

/// <summary>
/// Reading the game's own files back (the store's prefs.json, the settings' settings.json): a
/// file that cannot be parsed is kept aside under a timestamped name and reported in one error
/// line, so a bad file never crashes the game and never costs the previous good one.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Parses a file's bytes into the caller's state; on failure gives a short reason for the log.</summary>
    public delegate bool Parser(byte[] bytes, out string reason);

    /// <summary>
    /// Reads and parses the file. Returns the path to save to, or null when the caller must keep
    /// its state in memory only: the file exists but cannot be read (overwriting it could destroy
    /// what we simply could not see), or it is broken and could not be moved aside. A missing file
    /// is a fresh start. On any failure <paramref name="reset"/> runs, so parsing can fill state as it goes.
    /// </summary>
    /// <param name="label">Starts every log line ("prefs", "settings").</param>
    /// <param name="inMemory">What the log says stays in memory ("progress", "settings").</param>
    public static string? Load(string path, string label, string inMemory, Parser parse, Action reset) => Load(path, label, inMemory, parse, reset, out _);

    /// <inheritdoc cref="Load(string, string, string, Parser, Action)"/>
    /// <param name="notSaving">Why nothing will be saved, in plain words, when the result is null.</param>
    public static string? Load(string path, string label, string inMemory, Parser parse, Action reset, out string? notSaving)
    {
        notSaving = null;
        byte[]? bytes;
        try
        {
            bytes = ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{label}: cannot read {path}: {e.Message}; starting from defaults, in memory only, and leaving the file untouched");
            notSaving = $"{path} cannot be read ({FileProblem.Describe(e)})";
            return null;
        }

        string reason;
        if (bytes == null) reason = $"it is larger than {MaxFileBytes >> 20} MB";
        else if (parse(bytes, out reason)) return path;

        reset();
        if (TryMoveAside(path, out var aside, out var moveError))
        {
            Debug.LogError($"{label}: {path} is unusable: {reason}; kept it as {aside} and started from defaults");
            return path;
        }
        Debug.LogError($"{label}: {path} is unusable: {reason}; could not move it aside ({moveError}), so it is left untouched and {inMemory} stays in memory only");
        notSaving = $"{path} is damaged and cannot be moved aside ({moveError})";
        return null;
    }

    /// <summary>The largest file read back: far beyond any the game writes, and a link to an endless
    /// device (/dev/zero) ends in "too large" instead of filling the memory.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>The file's bytes, or null when there are more than <paramref name="limit"/>.</summary>
    private static byte[]? ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = fs.Read(chunk)) > 0)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static bool TryMoveAside(string path, out string aside, out string error)
    {
        var stem = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        aside = stem;
        error = "";
        for (var n = 1; n <= 100; n++)
        {
            aside = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                // Another process may have taken the name between the test and the move; try the next.
                if (File.Exists(aside)) continue;
                return false;
            }
        }
        if (error.Length == 0) error = "no free name";
        return false;
    }
}
