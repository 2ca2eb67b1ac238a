/*
 * Checks the FileSystem calls behind the save file and the ProgressReset that wipes a player's
 * progress. The tests work on real files in a temporary folder and compare contents, sizes and
 * timestamps afterwards. FileSystem lets I/O exceptions reach its caller, while ProgressReset logs
 * a failure and returns false.
 */
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Tests.Storage;

[Collection("Storage")]
public sealed class FileSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees files left by
    /// another.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Save_file_operations_create_open_and_delete_without_content()
    {
        var path = _dir.Path + "/" + DataFolder.SaveFileName;
        Assert.False(FileSystem.Exists(path));
        Assert.Throws<FileNotFoundException>(() => FileSystem.OpenExisting(path));

        FileSystem.CreateEmpty(path);
        Assert.True(FileSystem.Exists(path));
        Assert.Equal(0, new FileInfo(path).Length);

        File.WriteAllText(path, "left by someone");
        // Taken before OpenExisting to prove that opening neither rewrites the content nor touches
        // the write time.
        var stamp = File.GetLastWriteTimeUtc(path);
        FileSystem.OpenExisting(path);
        Assert.Equal("left by someone", File.ReadAllText(path));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));

        FileSystem.CreateEmpty(path); // truncates
        Assert.Equal(0, new FileInfo(path).Length);

        FileSystem.Delete(path);
        Assert.False(FileSystem.Exists(path));
        FileSystem.Delete(path); // already gone: fine
    }

    [Fact]
    public void Creating_in_an_unwritable_folder_throws_an_io_exception_for_the_caller_to_log()
    {
        var folder = _dir.File("data");
        Folders.MakeUnwritable(folder);
        var ex = Record.Exception(() => FileSystem.CreateEmpty(folder + "/" + DataFolder.SaveFileName));
        // A null exception fails the type test too, and the message then reads "no exception".
        Assert.True(ex is IOException or UnauthorizedAccessException, ex?.GetType().Name ?? "no exception");
        Assert.False(FileSystem.Exists(folder + "/" + DataFolder.SaveFileName));
    }

    [Fact]
    public void Reset_deletes_progress_and_keeps_logs_analytics_and_kept_aside_copies()
    {
        // Temporary files count as progress, both the plain .tmp and one with numbers in its name,
        // so an interrupted write cannot leave old values behind.
        string[] progress = [DataFolder.PrefsFileName, DataFolder.SaveFileName, DataFolder.PrefsFileName + ".tmp", DataFolder.PrefsFileName + ".4242-7.tmp"];
        string[] kept = ["shellstep.log", DataFolder.AnalyticsFileName, DataFolder.PrefsFileName + ".corrupt-20240101-000000"];
        // Each file holds its own name, so the check below notices a kept file that was emptied or
        // rewritten.
        foreach (var name in progress.Concat(kept)) File.WriteAllText(_dir.File(name), name);

        Assert.True(ProgressReset.Reset(_dir.Path));

        foreach (var name in progress) Assert.False(File.Exists(_dir.File(name)), name);
        foreach (var name in kept) Assert.Equal(name, File.ReadAllText(_dir.File(name)));
        // Level reads back as the default 1, as on a first start.
        using var store = new PrefsStore(_dir.File(DataFolder.PrefsFileName));
        Assert.Equal(1, store.GetInt("Level", 1));
    }

    [Fact]
    public void Reset_of_a_folder_that_does_not_exist_succeeds_quietly()
    {
        using var log = new LogCapture();
        Assert.True(ProgressReset.Reset(_dir.File("never-created")));
        Assert.Empty(log.Errors(_dir.Path));
    }

    [Fact]
    public void Reset_reports_what_it_cannot_delete()
    {
        Directory.CreateDirectory(_dir.File(DataFolder.PrefsFileName)); // a folder cannot be deleted as a file
        using var log = new LogCapture();
        Assert.False(ProgressReset.Reset(_dir.Path));
        Assert.Single(log.Errors(_dir.File(DataFolder.PrefsFileName)));
    }
}
