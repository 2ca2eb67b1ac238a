using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Rendering;

/// <summary>
/// What there is to draw: every active and enabled renderer, line, particle system, camera and
/// light, kept current by the components as they are enabled and disabled, so the renderer never
/// scans the scene. Static renderers are also counted apart: <see cref="StaticVersion"/> moves
/// whenever one comes or goes, which is when merged static geometry must be rebuilt.
/// </summary>
public sealed class RenderWorld : EngineModule
{
    private static RenderWorld? _cached;

    public ComponentSet<MeshRenderer> MeshRenderers { get; } = new();
    public ComponentSet<LineRenderer> LineRenderers { get; } = new();
    public ComponentSet<ParticleSystem> ParticleSystems { get; } = new();
    public ComponentSet<Camera> Cameras { get; } = new();
    public ComponentSet<Light> Lights { get; } = new();

    /// <summary>Moves whenever a static mesh renderer is registered or unregistered.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The module of the running engine (created on first use).</summary>
    public static RenderWorld Current
    {
        get
        {
            var c = _cached;
            var engine = Engine.Current ?? throw new InvalidOperationException("no engine is running");
            if (c != null && ReferenceEquals(c.Engine, engine)) return c;
            c = engine.GetModule<RenderWorld>();
            _cached = c;
            return c;
        }
    }

    internal static RenderWorld? CurrentOrNull => Engine.Current == null ? null : Current;

    internal void Register(MeshRenderer r)
    {
        MeshRenderers.Add(r);
        if (r.isStatic) StaticVersion++;
    }

    internal void Unregister(MeshRenderer r)
    {
        MeshRenderers.Remove(r);
        if (r.isStatic) StaticVersion++;
    }

    protected internal override void OnShutdown()
    {
        MeshRenderers.Clear();
        LineRenderers.Clear();
        ParticleSystems.Clear();
        Cameras.Clear();
        Lights.Clear();
        if (ReferenceEquals(_cached, this)) _cached = null;
    }
}
