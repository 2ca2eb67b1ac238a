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

        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, stamp);
        f.Engine.Scenes.LoadNow("Test");
        f.Step();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        Assert.Equal(0, new FileInfo(path).Length);
    }

    [Fact]
    public void UnwritableFolder_LogsOneError_AndPlayGoesOn()
    {
        using var f = Bare(Build);
        Application.persistentDataPath = Path.Combine(f.DataDir!, "missing", "deeper");
        f.Step(3);
        Assert.Single(f.Log.Messages(LogLevel.Error));
        Assert.Equal(3, Time.frameCount);
    }
}
