using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

/// <summary>A scene whose builder comes in parts, built a part per frame before it replaces the active one.</summary>
public sealed class SceneBuildAcrossFramesTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public SceneBuildAcrossFramesTests()
    {
        Probe.Reset();
        _f.Engine.BuildScenesAcrossFrames = true;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Three parts: a root with a probe, a child with one (made active, then hidden and shown
    /// again), and a second root; <paramref name="journal"/> notes each part as it is built.</summary>
    private static IEnumerable<string> ThreeParts(List<string> journal)
    {
        var a = new GameObject("a");
        a.AddComponent<Probe>().label = "a";
        journal.Add("part 1");
        yield return "a";
        var child = new GameObject("a.child", a.transform);
        child.AddComponent<EarlyProbe>().label = "child";
        child.SetActive(false);
        child.SetActive(true);
        journal.Add("part 2");
        yield return "child";
        new GameObject("b").AddComponent<Probe>().label = "b";
        journal.Add("part 3");
    }

    private void RegisterParts(string name, int index, Func<IEnumerable<string>>? prepare = null)
        => _f.Engine.Scenes.Register(name, index, () => ThreeParts(Probe.Journal), prepare);

    /// <summary>The loading scene: a probe labelled "loading" that updates every frame.</summary>
    private void LoadLoadingScene() => _f.Load(() => new GameObject("loader").AddComponent<Probe>().label = "loading", "Loading", 0);

    private static List<string> Hooks(string prefix) => Probe.Journal.Where(e => !e.StartsWith("loading.", StringComparison.Ordinal) && !e.StartsWith("part", StringComparison.Ordinal) && e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void TheHooksComeInTheOrderOfABuildInOneGo()
    {
        // The same scene built at once, by an engine that builds in one go.
        _f.Engine.BuildScenesAcrossFrames = false;
        RegisterParts("Game", 1);
        _f.Load(() => { }, "Menu", 0);
        SceneManager.LoadScene("Game");
        _f.Step(2);
        var atOnce = Probe.Journal.Where(e => !e.StartsWith("part", StringComparison.Ordinal)).ToList();

        _f.Engine.BuildScenesAcrossFrames = true;
        _f.Load(() => { }, "Menu", 0);
        Probe.Reset();
        SceneManager.LoadScene("Game");
        StepUntilLoaded("Game");
        _f.Step();
        Assert.Equal(atOnce, Probe.Journal.Where(e => !e.StartsWith("part", StringComparison.Ordinal)).ToList());
        Assert.Equal(["a.Awake", "a.OnEnable", "child.Awake", "child.OnEnable", "b.Awake", "b.OnEnable"], atOnce.Take(6));
    }

    /// <summary>Steps until the scene is in and has run its first frame.</summary>
    private void StepUntilLoaded(string name)
    {
        bool loaded = false;
        void Loaded(Scene s) => loaded = true;
        SceneManager.sceneLoaded += Loaded;
        for (int i = 0; i < 40 && !loaded; i++) _f.Step();
        SceneManager.sceneLoaded -= Loaded;
        Assert.True(loaded);
        Assert.Equal(name, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void BehindALoadingScreenThePartsAreBuiltFrameByFrameWhileTheLoadingSceneRuns()
    {
        RegisterParts("Game", 1, () => new[] { "templates" });
        LoadLoadingScene();
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        var progress = new List<float>();
        // Frame 1 prepares; frames 2 to 4 build a part each (the last one ends the builder); then it holds.
        for (int frame = 1; frame <= 6; frame++)
        {
            _f.Step();
            progress.Add(op.progress);
            Assert.Equal("Loading", SceneManager.GetActiveScene().name);
            // Nothing of the scene being built wakes, is found or is part of the active scene.
            Assert.Empty(Hooks(""));
            Assert.Null(GameObject.Find("a"));
            Assert.DoesNotContain(SceneManager.GetActiveScene().AllObjects(), g => g.name == "b");
        }
        Assert.Equal(["part 1", "part 2", "part 3"], Probe.Journal.Where(e => e.StartsWith("part", StringComparison.Ordinal)));
        // The loading scene kept updating in every one of those frames.
        Assert.Equal(6, Probe.Journal.Count(e => e == "loading.Update"));
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(progress[2] < 0.9f, "still building: not yet at 0.9");
        Assert.Equal(0.9f, progress[3]);
        Assert.Equal(0.9f, progress[^1]);

        int before = Probe.Journal.Count;
        int held = Time.frameCount;
        op.allowSceneActivation = true;
        // The loading scene goes and the new one wakes in standing frames; then its first frame.
        StepUntilLoaded("Game");
        Assert.Equal(held + 1, Time.frameCount);
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("a/a.child"));
        // The switch frame: the loading scene goes, then the new one wakes whole, starts, and updates.
        var switchFrame = Probe.Journal.Skip(before).ToList();
        Assert.Equal(["loading.OnDisable", "loading.OnDestroy", "a.Awake", "a.OnEnable", "child.Awake", "child.OnEnable", "b.Awake", "b.OnEnable"], switchFrame.Take(8));
        Assert.Equal(3, switchFrame.Count(e => e.EndsWith(".Start", StringComparison.Ordinal)));
        Assert.True(switchFrame.FindLastIndex(e => e.EndsWith(".Start", StringComparison.Ordinal)) < switchFrame.FindIndex(e => e.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALoadSceneIsBuiltInFramesInWhichTheSceneBeingLeftStandsStill()
    {
        RegisterParts("Game", 1);
        LoadLoadingScene();
        var rendered = 0;
        _f.Engine.Render = () => rendered++;
        _f.Step(2);
        int frame = Time.frameCount;
        double time = Time.timeAsDouble;
        SceneManager.LoadScene("Game");
        Probe.Reset();

        // The parts are built in frames that draw and step nothing, as many a frame as fit in its
        // slice (these small ones: all in the first, unless the machine stalls).
        int partFrames = 0;
        while (!Probe.Journal.Contains("part 3") && partFrames < 3)
        {
            _f.Step();
            partFrames++;
            Assert.Equal("Loading", SceneManager.GetActiveScene().name);
            Assert.Equal(frame, Time.frameCount);
            Assert.Equal(time, Time.timeAsDouble);
            Assert.Equal(2 + partFrames, rendered);
            Assert.True(_f.Engine.LastFrameStood);
            Assert.True(_f.Engine.LastFrame.Load > 0);
        }
        Assert.Equal(["part 1", "part 2", "part 3"], Probe.Journal);
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("loading.", StringComparison.Ordinal));
        int drawn = rendered;

        // Then a frame of its own tears the old scene down and draws nothing (the last picture stays).
        _f.Step();
        Assert.Equal(frame, Time.frameCount);
        Assert.Equal(drawn, rendered);
        Assert.Equal(["loading.OnDisable", "loading.OnDestroy"], Probe.Journal.Skip(3));

        // The next ones wake the new scene, still standing and drawing nothing; then its first frame
        // comes, on the frame count and game time a load in one go would have had.
        _f.Step();
        Assert.Equal(frame, Time.frameCount);
        Assert.Equal(drawn, rendered);
        Assert.Contains("a.Awake", Probe.Journal);
        StepUntilLoaded("Game");
        Assert.Equal(frame + 1, Time.frameCount);
        Assert.Equal(time + _f.FrameTime, Time.timeAsDouble, 9);
        Assert.Equal(drawn + 1, rendered);
        Assert.Equal(["part 1", "part 2", "part 3", "loading.OnDisable", "loading.OnDestroy", "a.Awake"], Probe.Journal.Take(6));
        Assert.Contains("b.Update", Probe.Journal);
    }

    /// <summary>Its Awake takes longer than a standing frame's share of waking.</summary>
    public sealed class SlowProbe : Probe
    {
        public override void Awake()
        {
            base.Awake();
            Thread.Sleep(3);
        }
    }

    private static IEnumerable<string> SlowParts()
    {
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("slow" + i);
            go.AddComponent<SlowProbe>().label = "slow" + i;
            new GameObject("kid", go.transform).AddComponent<Probe>().label = "kid" + i;
        }
        yield return "slow";
    }

    [Fact]
    public void AWakeLongerThanAFramesShareGoesOnOverStandingFramesInTheSameOrder()
    {
        _f.Engine.BuildScenesAcrossFrames = false;
        _f.Engine.Scenes.Register("Slow", 1, () => SlowParts());
        _f.Load(() => { }, "Menu", 0);
        SceneManager.LoadScene("Slow");
        _f.Step();
        var atOnce = Probe.Journal.ToList();

        _f.Engine.BuildScenesAcrossFrames = true;
        _f.Load(() => { }, "Menu", 0);
        Probe.Reset();
        int frame = Time.frameCount;
        SceneManager.LoadScene("Slow");
        int standing = 0;
        bool loaded = false;
        void Loaded(Scene s) => loaded = true;
        SceneManager.sceneLoaded += Loaded;
        while (!loaded && standing < 40)
        {
            _f.Step();
            if (!loaded)
            {
                standing++;
                Assert.Equal(frame, Time.frameCount);
                Assert.DoesNotContain(Probe.Journal, e => e.EndsWith(".Start", StringComparison.Ordinal));
            }
        }
        SceneManager.sceneLoaded -= Loaded;
        // One part, the teardown, and the wake over at least two frames (each Awake outlasts a share).
        Assert.True(standing >= 4, $"{standing} standing frames");
        Assert.Equal(frame + 1, Time.frameCount);
        Assert.Equal(atOnce, Probe.Journal);
    }

    /// <summary>A probe whose Start has a part done ahead; that part takes longer than a standing
    /// frame's slice and notes the step of the test it ran in.</summary>
    public sealed class AheadProbe : Probe, IStartsAhead
    {
        public static int Step;

        public void StartAhead()
        {
            Journal.Add($"{label}.StartAhead@{Step}");
            Thread.Sleep(2);
        }
    }

    /// <summary>Two parts: a plain probe, two with a part ahead around another plain one, and one with
    /// a part ahead on an inactive object (not woken, so not queued).</summary>
    private static IEnumerable<string> AheadParts()
    {
        new GameObject("a").AddComponent<Probe>().label = "a";
        new GameObject("x").AddComponent<AheadProbe>().label = "x";
        yield return "first";
        new GameObject("b").AddComponent<Probe>().label = "b";
        new GameObject("y").AddComponent<AheadProbe>().label = "y";
        var off = new GameObject("off");
        off.AddComponent<AheadProbe>().label = "off";
        off.SetActive(false);
    }

    [Fact]
    public void ThePartsOfStartsDoneAheadRunInStandingFramesAndTheStartsInTheFirstFrameInOrder()
    {
        _f.Engine.Scenes.Register("Ahead", 1, AheadParts);
        _f.Engine.BuildScenesAcrossFrames = false;
        _f.Load(() => { }, "Menu", 0);
        SceneManager.LoadScene("Ahead");
        _f.Step(2);
        var atOnce = Probe.Journal.ToList();
        // Loaded at once there are no standing frames: Start does it all.
        Assert.DoesNotContain(atOnce, e => e.Contains("StartAhead", StringComparison.Ordinal));

        _f.Engine.BuildScenesAcrossFrames = true;
        _f.Load(() => { }, "Menu", 0);
        Probe.Reset();
        int frame = Time.frameCount;
        SceneManager.LoadScene("Ahead");
        bool loaded = false;
        void Loaded(Scene s) => loaded = true;
        SceneManager.sceneLoaded += Loaded;
        int firstFrameStep = -1;
        for (AheadProbe.Step = 0; AheadProbe.Step < 40 && firstFrameStep < 0; AheadProbe.Step++)
        {
            _f.Step();
            if (loaded) firstFrameStep = AheadProbe.Step;
            else Assert.Equal(frame, Time.frameCount);
        }
        SceneManager.sceneLoaded -= Loaded;
        _f.Step();
        var ahead = Probe.Journal.Where(e => e.Contains("StartAhead", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, ahead.Count);
        Assert.StartsWith("x.StartAhead@", ahead[0], StringComparison.Ordinal);
        Assert.StartsWith("y.StartAhead@", ahead[1], StringComparison.Ordinal);
        int xStep = int.Parse(ahead[0].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        int yStep = int.Parse(ahead[1].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        // Each outlasts a slice: a standing frame each, both before the first frame.
        Assert.True(xStep < yStep && yStep < firstFrameStep, $"x {xStep}, y {yStep}, first frame {firstFrameStep}");
        // After every wake hook, before every Start; the rest as a load in one go.
        Assert.Equal(Probe.Journal.FindLastIndex(e => e.EndsWith(".OnEnable", StringComparison.Ordinal)) + 1, Probe.Journal.IndexOf(ahead[0]));
        Assert.Equal(atOnce, Probe.Journal.Where(e => !e.Contains("StartAhead", StringComparison.Ordinal)).ToList());
        Assert.Equal(["a.Start", "x.Start", "b.Start", "y.Start"], atOnce.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)));
    }

    /// <summary>Its OnDestroy takes longer than a standing frame's share of tearing down.</summary>
    public sealed class SlowToGo : Probe
    {
        public GameObject? takesAlong;

        public override void OnDestroy()
        {
            base.OnDestroy();
            Thread.Sleep(2);
            // A hook that destroys another object of the scene, which the teardown then skips.
            if (takesAlong != null) DestroyImmediate(takesAlong);
        }
    }

    /// <summary>The scene left: three roots, the first with children and a grandchild, all slow to go,
    /// one of them taking the last root down with it.</summary>
    private static void BuildSlowToGo()
    {
        var o = new GameObject("o");
        o.AddComponent<SlowToGo>().label = "o";
        var o1 = new GameObject("o1", o.transform);
        o1.AddComponent<SlowToGo>().label = "o1";
        new GameObject("o1x", o1.transform).AddComponent<SlowToGo>().label = "o1x";
        new GameObject("o2", o.transform).AddComponent<SlowToGo>().label = "o2";
        new GameObject("m").AddComponent<SlowToGo>().label = "m";
        var n = new GameObject("n");
        n.AddComponent<SlowToGo>().label = "n";
        o1.GetComponent<SlowToGo>()!.takesAlong = n;
    }

    [Fact]
    public void ALongTeardownGoesOnOverStandingFramesInTheOrderOfATeardownInOneGo()
    {
        _f.Engine.Scenes.Register("Game", 1, () => ThreeParts(Probe.Journal));
        _f.Engine.BuildScenesAcrossFrames = false;
        _f.Load(BuildSlowToGo, "Menu", 0);
        Probe.Reset();
        SceneManager.LoadScene("Game");
        _f.Step();
        var atOnce = Probe.Journal.Where(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal) || e.EndsWith(".OnDisable", StringComparison.Ordinal)).ToList();
        Assert.Equal(["o2.OnDisable", "o2.OnDestroy", "o1x.OnDisable", "o1x.OnDestroy", "o1.OnDisable", "o1.OnDestroy", "n.OnDisable", "n.OnDestroy", "o.OnDisable", "o.OnDestroy", "m.OnDisable", "m.OnDestroy"], atOnce);

        _f.Engine.BuildScenesAcrossFrames = true;
        _f.Load(BuildSlowToGo, "Menu", 0);
        var rendered = 0;
        _f.Engine.Render = () => rendered++;
        Probe.Reset();
        int frame = Time.frameCount;
        SceneManager.LoadScene("Game");
        var teardownFrames = 0;
        for (int i = 0; i < 40 && !Probe.Journal.Contains("a.Awake"); i++)
        {
            int gone = Probe.Journal.Count(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal));
            int drawn = rendered;
            _f.Step();
            if (Probe.Journal.Count(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal)) == gone) continue;
            teardownFrames++;
            // Standing, and nothing drawn of a scene half gone.
            Assert.True(_f.Engine.LastFrameStood);
            Assert.Equal(frame, Time.frameCount);
            Assert.Equal(drawn, rendered);
            Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        }
        Assert.True(teardownFrames >= 2, $"{teardownFrames} teardown frames");
        Assert.Equal(atOnce, Probe.Journal.Where(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal) || e.EndsWith(".OnDisable", StringComparison.Ordinal)).ToList());
        // Only after the last object went does the new scene wake; its first frame is the next counted one.
        int lastGone = Probe.Journal.FindLastIndex(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal));
        Assert.True(lastGone < Probe.Journal.IndexOf("a.Awake"));
        StepUntilLoaded("Game");
        Assert.Equal(frame + 1, Time.frameCount);
        Assert.Null(GameObject.Find("m"));
        Assert.Null(GameObject.Find("n"));
    }

    [Fact]
    public void PartsLongerThanAStandingFramesSliceTakeAFrameEach()
    {
        _f.Engine.Scenes.Register("Slow", 1, () => SlowBuild());
        LoadLoadingScene();
        SceneManager.LoadScene("Slow");
        Probe.Reset();
        var perFrame = new List<int>();
        while (!Probe.Journal.Contains("part 3") && perFrame.Count < 6)
        {
            int before = Probe.Journal.Count;
            _f.Step();
            perFrame.Add(Probe.Journal.Count - before);
        }
        Assert.Equal([1, 1, 1], perFrame);

        static IEnumerable<string> SlowBuild()
        {
            for (int i = 1; i <= 3; i++)
            {
                Thread.Sleep(3);
                Probe.Journal.Add($"part {i}");
                if (i < 3) yield return "slow";
            }
        }
    }

    [Fact]
    public void AnotherLoadAskedForWhileAPartBuiltSceneWaitsDropsItWithoutAnyHook()
    {
        RegisterParts("Game", 1);
        _f.Engine.Scenes.Register("Other", 2, () => new GameObject("other").AddComponent<Probe>().label = "other");
        LoadLoadingScene();
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        _f.Step(2);
        Assert.Equal(["part 1", "part 2"], Probe.Journal.Where(e => e.StartsWith("part", StringComparison.Ordinal)));

        SceneManager.LoadScene("Other");
        _f.Step();
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
        Assert.Empty(Hooks("a.").Concat(Hooks("b.")).Concat(Hooks("child.")));
        Assert.Contains("other.Awake", Probe.Journal);
        Assert.Null(GameObject.Find("a"));
        // The dropped background load never switches in.
        op.allowSceneActivation = true;
        _f.Step(3);
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
        Assert.False(op.isDone);
    }

    [Fact]
    public void WhatTheBuilderLeavesForTheSwitchRunsAfterTheOldSceneGoesAndBeforeTheNewOneWakes()
    {
        _f.Engine.Scenes.Register("Game", 1, () => Parts());
        LoadLoadingScene();
        Probe.Reset();
        SceneManager.LoadScene("Game");
        StepUntilLoaded("Game");
        Assert.Equal(["built", "loading.OnDisable", "loading.OnDestroy", "before wake", "g.Awake"], Probe.Journal.Take(5));

        // Outside a build it runs at once.
        _f.Engine.Scenes.BeforeWake(() => Probe.Journal.Add("now"));
        Assert.Equal("now", Probe.Journal[^1]);

        static IEnumerable<string> Parts()
        {
            new GameObject("g").AddComponent<Probe>().label = "g";
            Engine.Current!.Scenes.BeforeWake(() => Probe.Journal.Add("before wake"));
            yield return "g";
            Probe.Journal.Add("built");
        }
    }

    [Fact]
    public void ABuilderThatThrowsIsLoggedAndWhatItBuiltWakes()
    {
        _f.Engine.Scenes.Register("Game", 1, () => Failing());
        LoadLoadingScene();
        SceneManager.LoadScene("Game");
        StepUntilLoaded("Game");
        Assert.True(_f.Log.Contains("building scene 'Game' failed"));
        Assert.Contains("g.Awake", Probe.Journal);

        static IEnumerable<string> Failing()
        {
            new GameObject("g").AddComponent<Probe>().label = "g";
            yield return "g";
            throw new InvalidOperationException("broken part");
        }
    }
}
