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
    /// frames) or waits, built, for its switch.</summary>
    public bool BuildingInParts => _staged != null || _pendingLoad?.BuildSteps != null && _engine.BuildScenesAcrossFrames;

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

    /// <summary>
    /// Frame start, before anything else: a load asked for with <see cref="SceneManager.LoadScene(string)"/>
    /// whose builder comes in parts builds its next part. True when it did: the frame is one in which
    /// the active scene stands still. False once every part is built (the switch is then due).
    /// </summary>
    internal bool StepStandingBuild(out bool draw)
    {
        draw = true;
        var def = _pendingLoad;
        if (def?.BuildSteps == null || !_engine.BuildScenesAcrossFrames) return false;
        if (_staged == null || _staged.Definition != def || _asyncLoad != null)
        {
            // A load asked for in place of a background one, or of another scene: that build is dropped.
            _asyncLoad = null;
            DiscardStaged();
            _staged = new StagedBuild(_engine, def);
        }
        if (_staged.Done)
        {
            if (_staged.Replaced) return false;
            // The scene being left is torn down on a frame of its own (it flushes the store), which
            // draws nothing; the next frame switches.
            draw = false;
            TearDown();
            _staged.Replaced = true;
            return true;
        }
        _staged.Step();
        return true;
    }

    /// <summary>Frame step 1: perform the load that is due, if any. Returns true when a scene was loaded.</summary>
    internal bool ProcessPending()
    {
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
        if (scene.beforeWake is { } actions)
        {
            scene.beforeWake = null;
            foreach (var a in actions)
            {
                try { a(); }
                catch (Exception e) { Debug.LogError($"building scene '{scene.name}' failed: {e}"); }
            }
        }
        _engine.Lifecycle.EndDeferred();
        long t1 = FrameProfile.Now();
        profile?.Add("activate", typeof(Lifecycle), t1 - t0);
        if (Diagnostics.StartupPhases.Enabled) Diagnostics.StartupPhases.Mark("built " + scene.name);
        _engine.NotifySceneLoaded(scene);
        profile?.Add("loaded", typeof(EngineModule), FrameProfile.Now() - t1);
        SceneLoaded?.Invoke(scene);
    }
}
