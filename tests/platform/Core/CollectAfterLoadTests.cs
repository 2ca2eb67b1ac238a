using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

/// <summary>The collection a host asks for on the frame after each scene load.</summary>
public sealed class CollectAfterLoadTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>What a loaded scene holds on to, as a real scene holds its objects.</summary>
    public sealed class Holder : Behaviour
    {
        public object[] Kept = [];
        public string? LoadNext;

        public override void Start()
        {
            if (LoadNext != null) SceneManager.LoadScene(LoadNext);
        }
    }

    private static Holder? _built;

    private void Register(string name, int index, string? loadNext = null) => _f.Engine.Scenes.Register(name, index, () =>
    {
        var h = new GameObject(name).AddComponent<Holder>();
        h.Kept = Enumerable.Range(0, 2000).Select(i => (object)new byte[64 + i % 7]).ToArray();
        h.LoadNext = loadNext;
        _built = h;
    });

    private (FrameTimings Timings, int Collections) StepOne()
    {
        int before = GC.CollectionCount(0);
        _f.Step();
        return (_f.Engine.LastFrame, GC.CollectionCount(0) - before);
    }

    [Theory]
    // Requested loads (by name, in order), whether the host asked for collections, and on which of the
    // stepped frames (1-based) a collection ran. "Chain" loads "Game" from its Start, so the two loads
    // fall on frames 1 and 2 and only the second is followed by a collection.
    [InlineData("Game", true, new[] { 2 })]
    [InlineData("Game", false, new int[0])]
    [InlineData("Chain", true, new[] { 3 })]
    public void TheFrameAfterALoadCollectsOnceAndNeverTheLoadsOwnFrame(string load, bool collect, int[] collectingFrames)
    {
        Register("Game", 1);
        Register("Chain", 2, loadNext: "Game");
        _f.Load(() => { }, "Menu", 0);
        _f.Engine.CollectAfterLoad = collect;
        _f.Step(2); // no load yet: nothing to collect
        Assert.Equal(0, _f.Engine.LastFrame.Collect);

        SceneManager.LoadScene(load);
        var seen = new List<int>();
        for (int frame = 1; frame <= 6; frame++)
        {
            var (t, collections) = StepOne();
            if (t.Load > 0) Assert.Equal(0, t.Collect);
            if (t.Collect > 0)
            {
                seen.Add(frame);
                Assert.True(collections >= 1, $"frame {frame} reported a collection the runtime did not run");
            }
        }
        Assert.Equal(collectingFrames, seen);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AScenesBuiltInPartsIsCollectedOnceAllPartsAreBuiltBeforeTheSwitchAndAgainAfterIt(bool collect)
    {
        int partsBuilt = 0;
        _f.Engine.Scenes.Register("Parts", 3, () => Parts());
        _f.Load(() => { }, "Menu", 0);
        _f.Engine.BuildScenesAcrossFrames = true;
        _f.Engine.CollectAfterLoad = collect;
        _f.Step(2);
        SceneManager.LoadScene("Parts");
        var beforeSwitch = new List<int>();
        bool collectedAfterSwitch = false;
        for (int frame = 1; frame <= 12 && !collectedAfterSwitch; frame++)
        {
            int partsBefore = partsBuilt;
            var (t, collections) = StepOne();
            bool built = _built != null && _built.Kept.Length > 0;
            if (SceneManager.GetActiveScene().name == "Menu" && t.Collect > 0)
            {
                beforeSwitch.Add(frame);
                // On a frame of its own: no part of the build shares it.
                Assert.Equal(partsBefore, partsBuilt);
                Assert.Equal(4, partsBuilt);
            }
            if (SceneManager.GetActiveScene().name == "Parts" && t.Collect > 0) collectedAfterSwitch = true;
            Assert.True(built || t.Collect == 0, "a collection ran before any part was built");
            if (t.Collect > 0) Assert.True(collections >= 1, $"frame {frame} reported a collection the runtime did not run");
        }
        // With collections asked for: one while the old scene still showed (the parts all built), and
        // the usual one after the switch; without, neither.
        Assert.Equal(collect, beforeSwitch.Count > 0);
        Assert.Equal(collect, collectedAfterSwitch);
        Assert.Equal("Parts", SceneManager.GetActiveScene().name);

        IEnumerable<string> Parts()
        {
            _built = null;
            for (int i = 0; i < 3; i++)
            {
                var h = new GameObject("part" + i).AddComponent<Holder>();
                h.Kept = Enumerable.Range(0, 500).Select(k => (object)new byte[64 + k % 5]).ToArray();
                _built = h;
                partsBuilt++;
                yield return "part " + i;
            }
            // What follows the last yield is the last part.
            new GameObject("tail");
            partsBuilt++;
        }
    }

    [Fact]
    public void TheCollectionIsTimedAsPartOfItsFrameAndTheNewSceneSurvivesIt()
    {
        Register("Game", 1);
        _f.Load(() => { }, "Menu", 0);
        _f.Engine.CollectAfterLoad = true;
        SceneManager.LoadScene("Game");
        _f.Step();
        var kept = new WeakReference(_built!.Kept[^1]);
        var (t, collections) = StepOne();
        Assert.True(t.Collect > 0);
        Assert.True(collections >= 1);
        // Where it is moved to is the runtime's choice (a collection finding few survivors may leave
        // them where they are); that the scene keeps them is not.
        Assert.True(kept.IsAlive);
        Assert.Same(_built.Kept[^1], kept.Target);
        Assert.True(t.Total >= t.Collect, "the collection is part of the frame's own time");
    }
}
