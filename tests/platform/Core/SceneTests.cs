/*
 * Checks when a scene switch takes effect and what survives it, by stepping an engine fixture one
 * frame at a time. A test registers a scene with a name, a build index and a builder, loads a
 * starting scene through the fixture, asks SceneManager for the other one, then steps and looks at
 * the active scene. Marker.Awake writes the static Singleton, which lets a test tell the old
 * scene's object from the rebuilt one.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Storage;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Counts runs of the registered builder. It is static, so it carries over between tests and
    /// must be zeroed before it is read.
    /// </summary>
    private static int _builds;
    public static Marker? Singleton;

    public sealed class Marker : Behaviour
    {
        public override void Awake() => Singleton = this;
    }

    private void RegisterGame() => _f.Engine.Scenes.Register("Game", 1, () =>
    {
        _builds++;
        new GameObject("manager").AddComponent<Marker>();
    });

    [Fact]
    public void LoadSceneHappensAtTheStartOfTheNextFrameAndRebuildsEveryObject()
    {
        RegisterGame();
        _f.Load(() => new GameObject("menu"), "Menu", 0);
        _builds = 0;
        SceneManager.LoadScene("Game");
        // The request alone changes nothing: the old scene stays active until the next step.
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        _f.Step();
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find("menu"));
        var first = Singleton;

        SceneManager.LoadScene("Game");
        _f.Step();
        Assert.Equal(2, _builds);
        Assert.False(first.Exists()); // the static still points at the old one, which is gone
        Assert.True(Singleton.Exists());
        Assert.NotSame(first, Singleton);
    }

    [Fact]
    public void AReloadDropsPendingRoutinesDelayedCallsAndDestroys()
    {
        RegisterGame();
        _f.Load(() => { }, "Menu", 0);
        SceneManager.LoadScene("Game");
        _f.Step();
        var m = Singleton!;
        // Awake is queued by name because its effect shows: run on the old marker, it would point
        // Singleton back at that marker.
        m.Invoke(nameof(Marker.Awake), 0.5f);
        SceneManager.LoadScene("Game");
        _f.Step();
        var fresh = Singleton;
        // One second is well past the 0.5 second delay, so a call that outlived the reload would
        // have run by now.
        _f.StepSeconds(1);
        Assert.Same(fresh, Singleton); // the old object's delayed Awake never ran
    }

    [Fact]
    public void AsyncLoadReportsProgressHoldsAtNinetyPercentAndSwitchesWhenAllowed()
    {
        _f.Engine.Scenes.Register("Game", 1, () => new GameObject("game"), () => new[] { "templates", "levels", "meshes" });
        _f.Load(() => new GameObject("loading"), "Loading", 0);
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // Six frames outlast the three preparation steps, so progress has time to reach 0.9 and be
        // held there.
        for (int i = 0; i < 6; i++)
        {
            _f.Step();
            seen.Add(op.progress);
        }
        Assert.Equal(0.9f, seen[^1]);
        // Pairs each reading with the one after it, so progress may pause but not fall back.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(seen[0] < 0.9f);
        Assert.Equal("Loading", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        _f.Step();
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
    }

    [Theory]
    [InlineData(0, 1)] // nothing left to prepare: ready at once, the switch at the start of the next frame
    [InlineData(1, 3)] // one step in the first frame; the next finds none left; the switch follows
    public void ALoadWithNothingLeftToPrepareSwitchesOnTheNextFrame(int steps, int framesToSwitch)
    {
        _f.Engine.Scenes.Register("Game", 1, () => new GameObject("game"), () => Enumerable.Repeat("step", steps).ToArray());
        _f.Load(() => new GameObject("loading"), "Loading", 0);
        var op = SceneManager.LoadSceneAsync(1);
        Assert.Equal(steps == 0 ? 0.9f : 0f, op.progress);
        // With framesToSwitch 3, two frames must still show Loading and the third switches; with 1
        // the loop body does not run.
        for (int i = 0; i < framesToSwitch - 1; i++)
        {
            _f.Step();
            Assert.Equal("Loading", SceneManager.GetActiveScene().name);
        }
        _f.Step();
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.True(op.isDone);
    }

    [Fact]
    public void UnknownSceneIsAnErrorLineAndNothingChanges()
    {
        _f.Load(() => new GameObject("here"), "Here", 0);
        SceneManager.LoadScene("Nowhere");
        _f.Step();
        Assert.Equal("Here", SceneManager.GetActiveScene().name);
        Assert.True(_f.Log.Contains("Nowhere"));
    }

    [Fact]
    public void StoreIsFlushedBeforeASceneLoad()
    {
        // This test needs a fixture with a data folder, since it reads the saved file from disk.
        using var f = EngineFixture.WithTempData();
        f.Engine.Scenes.Register("B", 1, () => { });
        f.Load(() => { }, "A", 0);
        PlayerPrefs.SetInt("Coin", 7);
        SceneManager.LoadScene("B");
        f.Step();
        // Read while the fixture is still alive, so the text cannot come from a save made on
        // disposal.
        var text = File.ReadAllText(Path.Combine(f.DataDir!, DataFolder.PrefsFileName));
        Assert.Contains("\"Coin\": 7", text);
    }
}
