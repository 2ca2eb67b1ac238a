using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// Holds the active navigation mesh of the running scene and moves the enabled agents once per
/// frame, after Update and the routines (frame step 6), so a destination set in Update is
/// followed the same frame and LateUpdate (cameras, health bars) sees where the agents ended up.
/// It runs after the animation modules' default order, and after physics, whose poses of the frame
/// are already written back by then.
/// </summary>
public sealed class NavigationModule : EngineModule
{
    private static NavigationModule? _cached;
    private readonly List<NavMeshAgent> _agents = [];

    public override int Order => 100;

    /// <summary>The running engine's module (created on first use), or null without an engine.</summary>
    public static NavigationModule? Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null) return null;
            var c = _cached;
            if (c != null && c.Engine == engine) return c;
            return _cached = engine.GetModule<NavigationModule>();
        }
    }

    /// <summary>The module if it exists already (queries never create one).</summary>
    internal static NavigationModule? Active
    {
        get
        {
            var engine = Engine.Current;
            var c = _cached;
            return c != null && engine != null && c.Engine == engine ? c : null;
        }
    }

    /// <summary>The mesh agents walk on and <see cref="NavMesh"/> queries; null before a bake.</summary>
    public NavMeshData? activeMesh { get; internal set; }

    internal NavMeshSurface? activeSurface { get; set; }

    internal int AgentCount => _agents.Count;

    internal void Add(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    protected internal override void OnAnimate(float dt)
    {
        if (!(dt > 0f)) return;
        var mesh = activeMesh;
        // Index loop: an agent's move never adds or removes agents, but be safe if it does.
        for (int i = 0; i < _agents.Count; i++) _agents[i].Tick(dt, mesh);
    }

    protected internal override void OnSceneUnloading()
    {
        // The mesh belongs to the scene being torn down.
        activeMesh = null;
        activeSurface = null;
    }
}
