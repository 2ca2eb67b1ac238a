using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Storage;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Storage;

/// <summary>
/// A scene change saves progress without holding the frame up for the disk: the write starts at
/// the unload and runs while the next scene is built; that scene starts only once it is on disk.
/// </summary>
[Collection("Storage")]
public sealed class SceneChangeSaveTests
{
    /// <summary>Reads the saved file when its scene is built and when it starts.</summary>
    private sealed class FileReader : Behaviour
    {
        public static Action? Built;
        public static readonly List<string> AtStart = [];
        public static string Path = "";

        public override void Awake() => Built?.Invoke();

        public override void Start() => AtStart.Add(File.Exists(Path) ? File.ReadAllText(Path) : "");
    }

    private static void Register(EngineFixture f, string name) => f.Engine.Scenes.Register(name, -1, () => new GameObject("reader").AddComponent<FileReader>());

    [Fact]
    public void The_unload_does_not_wait_for_the_disk_and_the_next_scene_starts_with_the_save_on_disk()
    {
        using var f = EngineFixture.WithTempData();
        FileReader.Path = f.Store.FilePath!;
        FileReader.AtStart.Clear();
        using var release = new ManualResetEventSlim(false);
        bool written = false, writtenWhileBuilt = true;
        f.Store.BeforeWrite = () =>
        {
            // A slow disk that finishes only once the next scene is being built.
            release.Wait(TimeSpan.FromSeconds(3));
            Thread.Sleep(100);
            Volatile.Write(ref written, true);
        };
        f.Load(() => { }, "First");
        Register(f, "Second");
        FileReader.Built = () =>
        {
            writtenWhileBuilt = Volatile.Read(ref written);
            release.Set();
        };
        PlayerPrefs.SetInt("level", 2);
        f.Engine.Scenes.LoadNow("Second");
        f.Step();
        FileReader.Built = null;

        Assert.False(writtenWhileBuilt, "the unload waited for the disk");
        Assert.Equal([2], FileReader.AtStart.Select(ReadLevelText));
    }

    [Fact]
    public void A_scene_switched_in_over_standing_frames_waits_for_the_disk_there_a_slice_a_frame_and_starts_with_the_save_on_disk()
    {
        using var f = EngineFixture.WithTempData();
        f.Engine.BuildScenesAcrossFrames = true;
        FileReader.Path = f.Store.FilePath!;
        FileReader.AtStart.Clear();
        // A slow disk: the write of the old scene's state outlasts its teardown and the new scene's wake.
        f.Store.BeforeWrite = () => Thread.Sleep(60);
        f.Load(() => { }, "First");
        f.Engine.Scenes.Register("Second", -1, () => Parts());
        PlayerPrefs.SetInt("level", 3);
        int frame = Time.frameCount;
        SceneManager.LoadScene("Second");
        int standing = 0;
        double longest = 0;
        while (FileReader.AtStart.Count == 0 && standing < 400)
        {
            f.Step();
            if (!f.Engine.LastFrameStood) break;
            standing++;
            longest = System.Math.Max(longest, FrameTimings.Ms(f.Engine.LastFrame.Total));
            Assert.Equal(frame, Time.frameCount);
        }
        // Waited for in standing frames of a slice each (a loaded machine may stretch one), not in
        // the first frame, which found the save on disk.
        Assert.True(standing >= 5, $"{standing} standing frames");
        Assert.True(longest < 30, $"a standing frame waited {longest:0.0} ms");
        Assert.Equal(frame + 1, Time.frameCount);
        Assert.True(FrameTimings.Ms(f.Engine.LastFrame.Total) < 30, "the first frame waited for the disk");
        Assert.Equal([3], FileReader.AtStart.Select(ReadLevelText));

        static IEnumerable<string> Parts()
        {
            new GameObject("reader").AddComponent<FileReader>();
            yield return "reader";
        }
    }

    [Fact]
    public void Scene_changes_in_a_row_on_a_slow_disk_never_put_an_older_state_back_and_end_with_the_newest()
    {
        using var f = EngineFixture.WithTempData();
        var path = f.Store.FilePath!;
        FileReader.Path = path;
        FileReader.AtStart.Clear();
        var onDisk = new List<int>();
        f.Store.BeforeWrite = () =>
        {
            Thread.Sleep(15);
            lock (onDisk) onDisk.Add(File.Exists(path) ? ReadLevel(path) : 0);
        };
        f.Load(() => { }, "Start");
        for (int level = 1; level <= 6; level++)
        {
            Register(f, "Level" + level);
            PlayerPrefs.SetInt("level", level);
            // Every other change also reaches the writer at a frame's end before the scene changes.
            if (level % 2 == 0) f.Step();
            f.Engine.Scenes.LoadNow("Level" + level);
            f.Step();
            PlayerPrefs.SetInt("coins", level * 10);
            f.Step();
        }
        f.Store.Flush();

        // Each scene started with its level on disk, and what was on disk only ever moved forward.
        Assert.Equal([.. Enumerable.Range(1, 6)], FileReader.AtStart.Select(ReadLevelText));
        lock (onDisk) Assert.Equal(onDisk.Order(), onDisk);
        Assert.Equal((6, 60), (ReadLevel(path), ReadInt(File.ReadAllText(path), "coins")));
    }

    private static int ReadLevel(string path) => ReadLevelText(File.ReadAllText(path));

    private static int ReadLevelText(string json) => ReadInt(json, "level");

    private static int ReadInt(string json, string key)
    {
        if (json.Length == 0) return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }
}
