using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Scenes;

/// <summary>
/// The engine's registered scenes and the loads in flight. A load requested during a frame happens
/// at the start of the next one: the old scene is torn down, the store is flushed, the new scene's
/// builder runs, and its objects awake together once all of them exist.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine _engine;
    private readonly List<SceneDefinition> _definitions = [];
    private SceneDefinition? _pendingLoad;
    private AsyncOperation? _asyncLoad;

    internal SceneRegistry(Engine engine) => _engine = engine;

    internal event Action<Scene>? SceneLoaded;

    public int Count => _definitions.Count;

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    public void Register(SceneDefinition definition)
    {
        _definitions.RemoveAll(d => d.Name == definition.Name || d.BuildIndex == definition.BuildIndex);
        _definitions.Add(definition);
    }

    public void Register(string name, int buildIndex, Action build, Func<IEnumerable<string>>? prepare = null)
        => Register(new SceneDefinition(name, buildIndex, build, prepare));

    public SceneDefinition? ByName(string name) => _definitions.Find(d => d.Name == name);

    public SceneDefinition? ByIndex(int index) => _definitions.Find(d => d.BuildIndex == index);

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
            return new AsyncOperation(new SceneDefinition("", -1, static () => { })) { allowSceneActivation = false };
        }
        return _asyncLoad = new AsyncOperation(def);
    }

    internal AsyncOperation LoadAsync(string name)
    {
        var def = ByName(name);
        if (def == null)
        {
            Debug.LogError($"scene '{name}' is not registered");
            return new AsyncOperation(new SceneDefinition("", -1, static () => { })) { allowSceneActivation = false };
        }
        return _asyncLoad = new AsyncOperation(def);
    }

    /// <summary>Frame step 1: perform the load that is due, if any. Returns true when a scene was loaded.</summary>
    internal bool ProcessPending()
    {
        if (_pendingLoad != null)
        {
            var def = _pendingLoad;
            _pendingLoad = null;
            _asyncLoad = null;
            Load(def);
            return true;
        }
        if (_asyncLoad != null && _asyncLoad.ReadyToActivate)
        {
            var op = _asyncLoad;
            _asyncLoad = null;
            Load(op.Scene);
            op.Complete();
            return true;
        }
        return false;
    }

    /// <summary>After Update: a background load prepares one more step.</summary>
    internal void AdvanceAsync() => _asyncLoad?.Advance();

    /// <summary>Loads at once (hosts at start-up and tests).</summary>
    public void LoadNow(string name)
    {
        var def = ByName(name) ?? throw new ArgumentException($"scene '{name}' is not registered");
        _pendingLoad = null;
        Load(def);
    }

    private void Load(SceneDefinition def)
    {
        _engine.TearDownScene();
        var scene = new Scene(def.Name, def.BuildIndex);
        _engine.SetActiveScene(scene);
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
            _engine.Lifecycle.EndDeferred();
        }
        if (Diagnostics.StartupPhases.Enabled) Diagnostics.StartupPhases.Mark("built " + def.Name);
        _engine.NotifySceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
    }
}
