using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Scenes;

/// <summary>
/// The engine's registered scenes and the loads in flight. A load requested during a frame happens
/// at the start of the next one: the old scene is torn down, the store is flushed, the new scene's
/// builder runs, and its objects awake together once all of them exist. With
/// <see cref="Engine.BuildScenesAcrossFrames"/>, a builder in parts is built first, a part per
/// frame, and the switch (teardown, wake) comes at the start of the frame after its last part.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine _engine;
    private readonly List<SceneDefinition> _definitions = [];
    private SceneDefinition? _pendingLoad;
    private AsyncOperation? _asyncLoad;
    private StagedBuild? _staged;

    internal SceneRegistry(Engine engine) => _engine = engine;

    internal event Action<Scene>? SceneLoaded;

    public int Count => _definitions.Count;

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    /// <summary>The scene whose builder is running (new objects join it), or null.</summary>
    internal Scene? Building { get; set; }

    public void Register(SceneDefinition definition)
    {
        _definitions.RemoveAll(d => d.Name == definition.Name || d.BuildIndex == definition.BuildIndex);
        _definitions.Add(definition);
    }

    public void Register(string name, int buildIndex, Action build, Func<IEnumerable<string>>? prepare = null)
        => Register(new SceneDefinition(name, buildIndex, build, prepare));

    /// <summary>Registers a scene whose builder yields between its parts.</summary>
    public void Register(string name, int buildIndex, Func<IEnumerable<string>> buildSteps, Func<IEnumerable<string>>? prepare = null)
        => Register(new SceneDefinition(name, buildIndex, buildSteps, prepare));

    public SceneDefinition? ByName(string name) => _definitions.Find(d => d.Name == name);

    public SceneDefinition? ByIndex(int index) => _definitions.Find(d => d.BuildIndex == index);

    /// <summary>
    /// For a scene's builder: runs <paramref name="action"/> once the scene being built is in place
    /// (the one it replaces torn down), just before its objects wake; at once when no scene is being
    /// built. What changes the whole engine (the sky, frame hooks) belongs here, so that a scene
    /// built while another still shows does not change that one.
    /// </summary>
    public void BeforeWake(Action action)
    {
        if (Building is { } scene) (scene.beforeWake ??= []).Add(action);
        else action();
    }

    /// <summary>A scene to load is being built a part a frame (in the background or in standing
    /// frames), waits, built, for its switch, or is being switched in (standing frames).</summary>
    public bool BuildingInParts => _staged != null || _switching != null || _pendingLoad?.BuildSteps != null && _engine.BuildScenesAcrossFrames;

    internal void RequestLoad(string name)
    {
        var def = ByName(name);
        if (def == null) { Debug.LogError($"scene '{name}' is not registered"); return; }
        _pendingLoad = def;
    }

    internal void RequestLoad(int buildIndex)
    {
        var def = ByIndex(buildIndex);
        if (def == null) { Debug.LogError($"no scene has build index {buildIndex}"); return; }
        _pendingLoad = def;
    }

    internal AsyncOperation LoadAsync(int buildIndex)
    {
        var def = ByIndex(buildIndex);
        if (def == null)
        {
            Debug.LogError($"no scene has build index {buildIndex}");
            return new AsyncOperation(new SceneDefinition("", -1, static () => { }), null) { allowSceneActivation = false };
        }
        return StartAsync(def);
    }

    internal AsyncOperation LoadAsync(string name)
    {
        var def = ByName(name);
        if (def == null)
        {
            Debug.LogError($"scene '{name}' is not registered");
            return new AsyncOperation(new SceneDefinition("", -1, static () => { }), null) { allowSceneActivation = false };
        }
        return StartAsync(def);
    }

    private AsyncOperation StartAsync(SceneDefinition def)
    {
        DiscardStaged();
        if (_engine.BuildScenesAcrossFrames && def.BuildSteps != null) _staged = new StagedBuild(_engine, def);
        return _asyncLoad = new AsyncOperation(def, _staged);
    }

    /// <summary>How long a standing frame builds parts, tears the old scene down or wakes the objects
    /// of the scene switched in, before it lets the window draw again. Standing frames are not game
    /// frames, so how many it takes changes nothing in play.</summary>
    private static readonly long SliceTicks = SliceClock.Ticks(1.5);

    private static readonly TimeSpan SliceSpan = TimeSpan.FromMilliseconds(1.5);

    /// <summary>
    /// Frame start, before anything else, when scenes are built across frames: the load under way
    /// takes its next step in a frame in which the active scene stands still (true). A load asked
    /// for with <see cref="SceneManager.LoadScene(string)"/> builds its parts, as many as fit in a
    /// slice a frame, and then collects what the build left on a frame of its own (drawn: the scene
    /// being left is still whole); then, for any staged load, the old scene is torn down and the new
    /// one wakes, a slice of its objects a frame; neither draws (the last picture stays up). False
    /// once it is all awake: the frame goes on and starts the new scene (<see cref="ProcessPending"/>
    /// finishes the switch).
    /// </summary>
    internal bool StepStandingBuild(out bool draw)
    {
        draw = true;
        if (!_engine.BuildScenesAcrossFrames) return false;
        if (_switching != null) return ContinueSwitch(out draw);
        var def = _pendingLoad;
        if (def?.BuildSteps != null)
        {
            if (_staged == null || _staged.Definition != def || _asyncLoad != null)
            {
                // A load asked for in place of a background one, or of another scene: that build is dropped.
                _asyncLoad = null;
                DiscardStaged();
                _staged = new StagedBuild(_engine, def);
            }
            if (!_staged.Done)
            {
                // A collection due (Engine.CollectAfterLoad) has a standing frame to itself.
                if (_engine.CollectIfDue()) return true;
                // As many parts as fit in a slice (standing frames are not game frames), or up to
                // the piece that makes a collection due.
                var slice = default(SliceClock);
                slice.Start(SliceTicks);
                while (!_staged.Step() && !_engine.CollectionDue && !slice.Over()) { }
                return true;
            }
            _pendingLoad = null;
            _switching = _staged;
            _staged = null;
            // The scene being left is torn down in frames of its own (the first piece flushes the store).
            return ContinueSwitch(out draw);
        }
        if (def == null && _asyncLoad is { ReadyToActivate: true, Staged: { } built })
        {
            _switchingOp = _asyncLoad;
            _asyncLoad = null;
            _switching = built;
            _staged = null;
            return ContinueSwitch(out draw);
        }
        return false;
    }

    private StagedBuild? _switching;
    private AsyncOperation? _switchingOp;

    /// <summary>A standing frame of the switch: a slice of the old scene's teardown (its last frame
    /// ends with it), of the new scene's wake, or of the parts of its Starts done ahead of its first frame.</summary>
    private bool ContinueSwitch(out bool draw)
    {
        draw = false;
        var s = _switching!;
        if (s.Walk == null)
        {
            if (!s.Replaced)
            {
                long t0 = FrameProfile.Now();
                s.Teardown ??= _engine.BeginTearDown();
                s.Teardown.Slice.Start(SliceTicks);
                bool gone = _engine.TearDownSome(s.Teardown);
                _engine.Profile?.Add("teardown", typeof(Engine), FrameProfile.Now() - t0);
                if (!gone) return true;
                s.Teardown = null;
                s.Replaced = true;
                // The scene left is gone, and with it its young objects: what is still young of
                // the build is collected on the next standing frame, before the new scene wakes.
                _engine.RequestCollection();
                return true;
            }
            if (_engine.CollectIfDue()) return true;
            _engine.SetActiveScene(s.Scene);
            RunBeforeWake(s.Scene);
            s.Walk = _engine.Lifecycle.BeginWake(s.Scene);
        }
        if (s.Walk.Done)
        {
            if (!s.StartsAheadDone)
            {
                // The parts of Starts that need no frame (pools filling) run here, in queue order,
                // a slice a frame; the Starts themselves run in the first frame.
                long a0 = FrameProfile.Now();
                var slice = default(SliceClock);
                slice.Start(SliceTicks);
                int next = s.StartsAheadNext;
                s.StartsAheadDone = _engine.Lifecycle.RunStartsAhead(ref next, slice);
                s.StartsAheadNext = next;
                _engine.Profile?.Add("starts ahead", typeof(Lifecycle), FrameProfile.Now() - a0);
                return true;
            }
            // What its first frame would wait for (the store's write of the old scene's state) is
            // waited for here, a slice at a time.
            long q0 = FrameProfile.Now();
            bool over = _engine.SwitchWaitsOver(SliceSpan);
            _engine.Profile?.Add("switch waits", typeof(Engine), FrameProfile.Now() - q0);
            return !over;
        }
        // What the wake made so far, when it is a piece to collect.
        if (_engine.CollectIfDue()) return true;
        long w0 = FrameProfile.Now();
        s.Walk.Slice.Start(SliceTicks);
        _engine.Lifecycle.WakeSome(s.Walk);
        _engine.Profile?.Add("activate", typeof(Lifecycle), FrameProfile.Now() - w0);
        return true;
    }

    /// <summary>Frame step 1: perform the load that is due, if any. Returns true when a scene was loaded.</summary>
    internal bool ProcessPending()
    {
        if (_switching is { Walk.Done: true } woken)
        {
            // Woken in standing frames: the scene is in; this frame is its first.
            _switching = null;
            Loaded(woken.Scene);
            _switchingOp?.Complete();
            _switchingOp = null;
            return true;
        }
        if (_pendingLoad != null)
        {
            var def = _pendingLoad;
            _pendingLoad = null;
            _asyncLoad = null;
            if (_staged is { Done: true } built && built.Definition == def)
            {
                _staged = null;
                SwitchTo(built);
            }
            else
            {
                DiscardStaged();
                Load(def);
            }
            return true;
        }
        if (_asyncLoad != null && _asyncLoad.ReadyToActivate)
        {
            var op = _asyncLoad;
            _asyncLoad = null;
            if (op.Staged is { } built)
            {
                _staged = null;
                SwitchTo(built);
            }
            else Load(op.Scene);
            op.Complete();
            return true;
        }
        return false;
    }

    /// <summary>After Update: a background load prepares (or builds) one more step.</summary>
    internal void AdvanceAsync() => _asyncLoad?.Advance();

    /// <summary>Loads at once (hosts at start-up and tests).</summary>
    public void LoadNow(string name)
    {
        var def = ByName(name) ?? throw new ArgumentException($"scene '{name}' is not registered");
        _pendingLoad = null;
        _asyncLoad = null;
        _switching = null;
        _switchingOp = null;
        DiscardStaged();
        Load(def);
    }

    private void DiscardStaged()
    {
        _staged?.Discard();
        _staged = null;
    }

    private void TearDown()
    {
        long t0 = FrameProfile.Now();
        _engine.TearDownScene();
        _engine.Profile?.Add("teardown", typeof(Engine), FrameProfile.Now() - t0);
    }

    private void Load(SceneDefinition def)
    {
        var profile = _engine.Profile;
        TearDown();
        long t1 = FrameProfile.Now();
        var scene = new Scene(def.Name, def.BuildIndex);
        _engine.SetActiveScene(scene);
        Building = scene;
        _engine.Lifecycle.BeginDeferred();
        try
        {
            def.Build();
        }
        catch (Exception e)
        {
            Debug.LogError($"building scene '{def.Name}' failed: {e}");
        }
        finally
        {
            Building = null;
            profile?.Add("build", typeof(SceneDefinition), FrameProfile.Now() - t1);
            Wake(scene);
        }
    }

    /// <summary>The staged scene replaces the active one and wakes.</summary>
    private void SwitchTo(StagedBuild built)
    {
        if (!built.Replaced) TearDown();
        _engine.SetActiveScene(built.Scene);
        _engine.Lifecycle.BeginDeferred();
        Wake(built.Scene);
    }

    /// <summary>Ends the build's deferral: what the builder left for this moment, then every object wakes.</summary>
    private void Wake(Scene scene)
    {
        var profile = _engine.Profile;
        long t0 = FrameProfile.Now();
        RunBeforeWake(scene);
        _engine.Lifecycle.EndDeferred();
        profile?.Add("activate", typeof(Lifecycle), FrameProfile.Now() - t0);
        Loaded(scene);
    }

    private static void RunBeforeWake(Scene scene)
    {
        if (scene.beforeWake is not { } actions) return;
        scene.beforeWake = null;
        foreach (var a in actions)
        {
            try { a(); }
            catch (Exception e) { Debug.LogError($"building scene '{scene.name}' failed: {e}"); }
        }
    }

    /// <summary>The scene is in and awake: the modules and the game hear of it.</summary>
    private void Loaded(Scene scene)
    {
        long t0 = FrameProfile.Now();
        if (Diagnostics.StartupPhases.Enabled) Diagnostics.StartupPhases.Mark("built " + scene.name);
        _engine.NotifySceneLoaded(scene);
        _engine.Profile?.Add("loaded", typeof(EngineModule), FrameProfile.Now() - t0);
        SceneLoaded?.Invoke(scene);
    }
}
