/*
 * Checks how a FileManager creates file.data in the persistent data folder, and what it reports
 * when it can't. The work happens on the first step after a scene is built, so each test prepares
 * the folder before stepping. Loading the scene again builds a new FileManager, which stands for
 * another start.
 */
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Storage;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class FileManagerTests
{
    private static void Build() => new GameObject("Files").AddComponent<FileManager>();

    [Fact]
    public void FirstStart_CreatesAnEmptyFile_SecondStartLeavesItAlone()
    {
        using var f = Bare(Build);
        var path = Path.Combine(f.DataDir!, "file.data");
        Assert.False(File.Exists(path));
        f.Step();
        Assert.True(File.Exists(path));
        Assert.Equal(0, new FileInfo(path).Length);

        // An old write time makes a rewrite visible even when the file would stay empty.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, stamp);
        f.Engine.Scenes.LoadNow("Test");
        f.Step();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        Assert.Equal(0, new FileInfo(path).Length);
    }

    [Fact]
    public void UnwritableFolder_LogsOneErrorNamingTheFile_NotOnePerSceneLoad_AndPlayGoesOn()
    {
        using var f = Bare(Build);
        var folder = Path.Combine(f.DataDir!, "missing", "deeper");
        Application.persistentDataPath = folder;
        f.Step(3);
        // With the first three steps this makes four starts and 3 + 3 = 6 frames, yet one error.
        for (int i = 0; i < 3; i++)
        {
            f.Engine.Scenes.LoadNow("Test");
            f.Step();
        }
        var error = Assert.Single(f.Log.Messages(LogLevel.Error));
        Assert.Equal($"save file {folder}/file.data: cannot create it (the folder is missing)", error);
        Assert.Equal(6, Time.frameCount);

        // Another cause is its own line.
        Application.persistentDataPath = f.DataDir!;
        // A directory with the file's name blocks creation for a different reason.
        Directory.CreateDirectory(Path.Combine(f.DataDir!, "file.data"));
        f.Engine.Scenes.LoadNow("Test");
        f.Step();
        Assert.Equal(2, f.Log.Messages(LogLevel.Error).Count());
    }
}
