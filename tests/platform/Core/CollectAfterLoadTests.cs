using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

/// <summary>Tests that read what the runtime's collections find: nothing else runs beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CollectionsAlone
{
    public const string Name = "collections alone";
}

/// <summary>The collections the engine runs for a host (<see cref="Engine.CollectAfterLoad"/>):
/// after each scene load, of a build in pieces, and of what the start built.</summary>
[Collection(CollectionsAlone.Name)]
public sealed class CollectAfterLoadTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>What a loaded scene holds on to, as a real scene holds its objects.</summary>
    public sealed class Holder : Behaviour
    {
        public object[] Kept = [];
        public string? LoadNext;
        public Action? Destroyed, Woke;

        public override void Awake() => Woke?.Invoke();

        public override void Start()
        {
            if (LoadNext != null) SceneManager.LoadScene(LoadNext);
        }

        public override void OnDestroy() => Destroyed?.Invoke();
    }

    private static Holder? _built;

    private static object[] Keep(int count, int size) => Enumerable.Range(0, count).Select(i => (object)new byte[size + i % 7]).ToArray();

    private void Register(string name, int index, string? loadNext = null) => _f.Engine.Scenes.Register(name, index, () =>
    {
        var h = new GameObject(name).AddComponent<Holder>();
        h.Kept = Keep(2000, 64);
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
        // The collections of pieces have tests of their own.
        _f.Engine.CollectPieceBytes = long.MaxValue;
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

    /// <summary>
    /// A scene built in standing frames behind the one it replaces: what is still young of the build
    /// is collected on a standing frame of its own once the scene left is torn down (its young
    /// objects are dead by then, so the collection does not copy them) and before anything of the
    /// new scene wakes; then the usual collection after the switch. Without collections, none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStandingBuildIsCollectedOnceTheSceneLeftIsGoneAndBeforeTheNewOneWakes(bool collect)
    {
        var journal = new List<string>();
        _f.Engine.Scenes.Register("Parts", 3, () => Parts());
        _f.Load(() =>
        {
            var old = new GameObject("old").AddComponent<Holder>();
            old.Destroyed = () => journal.Add("old destroyed");
        }, "Menu", 0);
        _f.Engine.BuildScenesAcrossFrames = true;
        _f.Engine.CollectAfterLoad = collect;
        _f.Engine.CollectPieceBytes = long.MaxValue;
        _f.Step(2);
        SceneManager.LoadScene("Parts");
        for (int frame = 1; frame <= 12; frame++)
        {
            int parts = journal.Count;
            var (t, collections) = StepOne();
            if (t.Collect == 0) continue;
            Assert.True(collections >= 1, $"frame {frame} reported a collection the runtime did not run");
            journal.Add(_f.Engine.LastFrameStood ? "collect standing" : "collect");
            // A collecting standing frame does nothing else.
            if (_f.Engine.LastFrameStood) Assert.Equal(parts, journal.Count - 1);
        }
        var expected = collect
            ? new[] { "part 0", "part 1", "part 2", "tail", "old destroyed", "collect standing", "woke", "collect" }
            : ["part 0", "part 1", "part 2", "tail", "old destroyed", "woke"];
        Assert.Equal(expected, journal);
        Assert.Equal("Parts", SceneManager.GetActiveScene().name);

        IEnumerable<string> Parts()
        {
            for (int i = 0; i < 3; i++)
            {
                var h = new GameObject("part" + i).AddComponent<Holder>();
                h.Kept = Keep(500, 64);
                if (i == 0) h.Woke = () => journal.Add("woke");
                journal.Add("part " + i);
                yield return "part " + i;
            }
            // What follows the last yield is the last part.
            new GameObject("tail");
            journal.Add("tail");
        }
    }

    private const int Parts = 24;
    private const int PartBytes = 64 * 1024;

    /// <summary>
    /// A big build (24 parts of 64 KB kept each, 1.5 MB) with pieces of 256 KB, in standing frames
    /// and behind a loading screen: collections run while it is built (in standing frames on frames
    /// of their own), no more than a piece and a part is built between two of them, and none copies
    /// more than a few pieces (one collected at the end would copy it all).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABigBuildIsCollectedInPiecesNoneCopyingMuchMoreThanAPiece(bool background)
    {
        const long piece = 256 * 1024;
        var kept = new List<Holder>();
        int built = 0;
        _f.Engine.Scenes.Register("Big", 4, () => BigParts());
        _f.Load(() => new GameObject("loading"), "Loading", 0);
        _f.Engine.BuildScenesAcrossFrames = true;
        _f.Engine.CollectAfterLoad = true;
        _f.Engine.CollectPieceBytes = piece;
        // As a host starts: what the process made so far is not the build's to copy.
        _f.Engine.CollectStartup();
        _f.Step(2);
        var op = background ? SceneManager.LoadSceneAsync(4) : null;
        if (!background) SceneManager.LoadScene("Big");
        int partsSinceCollection = 0, mostBetween = 0, collections = 0;
        long mostCopied = 0;
        for (int frame = 0; frame < 200 && (SceneManager.GetActiveScene().name != "Big" || _f.Engine.Scenes.BuildingInParts); frame++)
        {
            int before = built;
            var (t, ran) = StepOne();
            partsSinceCollection += built - before;
            if (t.Collect == 0) continue;
            Assert.True(ran >= 1);
            collections++;
            // A standing frame that collects builds nothing; behind a loading screen a frame builds
            // its one part all the same (the parts are counted in game frames).
            if (!background) Assert.Equal(before, built);
            if (ran == 1) mostCopied = System.Math.Max(mostCopied, GC.GetGCMemoryInfo(GCKind.Ephemeral).PromotedBytes);
            mostBetween = System.Math.Max(mostBetween, partsSinceCollection);
            partsSinceCollection = 0;
        }
        Assert.Equal("Big", SceneManager.GetActiveScene().name);
        Assert.True(op == null || op.isDone);
        Assert.Equal(Parts, built);
        Assert.True(collections >= Parts * PartBytes / piece - 1, $"{collections} collections while building");
        Assert.True(mostBetween <= piece / PartBytes + 1, $"{mostBetween} parts built between two collections");
        // About two pieces; up to four when the runtime collected by itself in between or widened one
        // of these to a background collection that moves nothing on. The whole build is six.
        Assert.True(mostCopied <= 4 * piece, $"a collection copied {mostCopied / 1024} KB");

        IEnumerable<string> BigParts()
        {
            for (int i = 0; i < Parts; i++)
            {
                var h = new GameObject("big" + i).AddComponent<Holder>();
                // Small objects, as a scene's are: 512 of 128 bytes.
                h.Kept = Keep(PartBytes / 128, 128 - 24 - 7);
                kept.Add(h);
                built++;
                yield return "big " + i;
            }
        }
    }

    /// <summary>In play too: a frame begins with a collection once a piece was allocated since the
    /// last one, and a quiet frame after does not (or once, to move a big piece on); the next quiet
    /// frames do not either.</summary>
    [Fact]
    public void InPlayAPieceAllocatedIsCollectedAtTheNextFrameAndQuietFramesCollectNothing()
    {
        _f.Load(() => new GameObject("play"), "Play", 0);
        _f.Engine.CollectAfterLoad = true;
        _f.Engine.CollectPieceBytes = 256 * 1024;
        _f.Step(3);
        var garbage = new List<object[]>();
        for (int i = 0; i < 8; i++) garbage.Add(Keep(1000, 64));
        garbage.Clear();
        var (t, ran) = StepOne();
        Assert.True(t.Collect > 0 && ran >= 1, "the frame after a piece was allocated collects");
        int more = 0;
        for (int frame = 0; frame < 6; frame++)
            if (StepOne().Timings.Collect > 0) more++;
        Assert.True(more <= 1, $"{more} collections in quiet frames");
        Assert.Equal(0, StepOne().Timings.Collect);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStartsCollectionMovesWhatTheStartBuiltToTheOldestGeneration(bool collect)
    {
        var start = Keep(20000, 40);
        _f.Engine.CollectAfterLoad = collect;
        int before = GC.CollectionCount(0);
        _f.Engine.CollectStartup();
        if (!collect)
        {
            Assert.Equal(before, GC.CollectionCount(0));
            return;
        }
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(start));
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(start[0]));
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(start[^1]));
        // Nothing is left for the first frame to collect.
        Assert.Equal(0, StepOne().Timings.Collect);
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
