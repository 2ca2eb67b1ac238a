/*
 * Checks how DataFolder picks the folder for game data and what happens when that folder cannot be
 * created. Two tests pass Resolve a lookup function and a platform flag, so their results do not
 * depend on the machine's own variables. Two others change process-wide state, an environment
 * variable and Application.persistentDataPath, and put the old value back in a finally block.
 */
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Tests.Storage;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so process-wide values
/// changed here cannot disturb the other Storage classes midway.
/// </summary>
[Collection("Storage")]
public sealed class DataFolderTests
{
    /// <summary>
    /// Rows blank out the higher-ranked sources to show which one is asked next. With XDG_DATA_HOME
    /// set to "rel" and HOME to /home/u, the relative value is skipped and the result is
    /// /home/u/.local/share/shellstep.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, string?, bool, string> Cases => new()
    {
        // name, --data-dir, SHELLSTEP_DATA_DIR, XDG_DATA_HOME, HOME, LOCALAPPDATA, windows, expected
        { "command line wins", "/cli", "/env", "/xdg", "/home/u", null, false, "/cli" },
        { "then the variable", null, "/env", "/xdg", "/home/u", null, false, "/env" },
        { "empty command line counts as absent", "", "/env", null, "/home/u", null, false, "/env" },
        { "then XDG_DATA_HOME", null, null, "/xdg", "/home/u", null, false, "/xdg/shellstep" },
        { "blank variable counts as absent", null, "  ", "/xdg", "/home/u", null, false, "/xdg/shellstep" },
        { "then ~/.local/share", null, null, null, "/home/u", null, false, "/home/u/.local/share/shellstep" },
        { "relative XDG_DATA_HOME is ignored", null, null, "rel", "/home/u", null, false, "/home/u/.local/share/shellstep" },
        { "trailing separator dropped", "/cli/", null, null, "/home/u", null, false, "/cli" },
        { "dot segments resolved", "/a/b/../c", null, null, "/home/u", null, false, "/a/c" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_in_order_command_line_variable_user_folder(string name, string? cli, string? envDir, string? xdg, string? home, string? local, bool windows, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = envDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["LOCALAPPDATA"] = local,
        };
        // Assert.True takes the row's name as its failure message, which Assert.Equal on strings
        // does not.
        Assert.True(expected == DataFolder.Resolve(cli, k => env.GetValueOrDefault(k), windows), name);
    }

    [Fact]
    public void On_windows_the_user_folder_is_under_local_app_data()
    {
        // Built from the temp path so that it is a full path on whichever system runs the test.
        var local = Path.Combine(Path.GetTempPath(), "LocalAppData");
        var env = new Dictionary<string, string?> { ["LOCALAPPDATA"] = local, ["HOME"] = "/home/u" };
        Assert.Equal(Path.Combine(local, "Shellstep"), DataFolder.Resolve(null, k => env.GetValueOrDefault(k), windows: true));
    }

    [Fact]
    public void Reads_the_real_environment_and_makes_relative_paths_full()
    {
        var saved = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/tmp/from-env/");
            Assert.Equal("/tmp/from-env", DataFolder.Resolve(null));
            // The variable is still set here, so this also shows the argument winning over it.
            Assert.Equal(Path.Combine(Environment.CurrentDirectory, "rel"), DataFolder.Resolve("rel"));

            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            var resolved = DataFolder.Resolve(null);
            // Case is ignored because the folder is named Shellstep under LOCALAPPDATA and
            // shellstep elsewhere.
            Assert.EndsWith("shellstep", resolved, StringComparison.OrdinalIgnoreCase);
            Assert.True(Path.IsPathFullyQualified(resolved));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, saved);
        }
    }

    [Fact]
    public void Ensure_creates_nested_folders_and_reports_a_file_in_the_way_once()
    {
        using var dir = new TempDir();
        var nested = dir.File("a/b/c");
        Assert.True(DataFolder.TryEnsure(nested));
        Assert.True(Directory.Exists(nested));
        Assert.True(DataFolder.TryEnsure(nested)); // already there

        var blocker = dir.File("blocker");
        File.WriteAllText(blocker, "x");
        using var log = new LogCapture();
        // The parent is a file, so no folder can be made below it; the failure comes back as false
        // plus a log line, not as an exception.
        Assert.False(DataFolder.TryEnsure(Path.Combine(blocker, "shellstep")));
        Assert.Single(log.Errors(blocker));
    }

    [Fact]
    public void Persistent_data_path_drops_a_trailing_separator_so_the_save_path_joins_cleanly()
    {
        var saved = Application.persistentDataPath;
        try
        {
            Application.persistentDataPath = "/data/shellstep/";
            Assert.Equal("/data/shellstep", Application.persistentDataPath);
            Assert.Equal("/data/shellstep/file.data", Application.persistentDataPath + "/" + DataFolder.SaveFileName);
        }
        finally
        {
            Application.persistentDataPath = saved;
        }
    }
}
