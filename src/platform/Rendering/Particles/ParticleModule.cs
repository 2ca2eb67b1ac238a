using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>
/// Steps every active particle system once per frame after LateUpdate, so effects see the final
/// poses of the objects they follow. Stop actions are collected and run after the pass, because
/// destroying or deactivating an object changes the set being walked.
/// </summary>
public sealed class ParticleModule : EngineModule
{
    private static ParticleModule? _cached;
    private readonly List<ParticleSystem> _stopped = new(16);
    private readonly RandomSource _seeds = new(0x5EED);

    public override int Order => 100;

    internal static void Ensure()
    {
        var engine = Engine.Current;
        if (engine == null) return;
        if (_cached != null && ReferenceEquals(_cached.Engine, engine)) return;
        _cached = engine.GetModule<ParticleModule>();
    }

    /// <summary>Seeds for systems with automatic seeds: one stream per engine, so runs repeat.</summary>
    internal static uint NextSeed()
    {
        Ensure();
        return _cached?._seeds.NextUInt() ?? 1u;
    }

    protected internal override void OnLateFrame(float dt)
    {
        var systems = RenderWorld.Current.ParticleSystems.AsSpan();
        for (int i = 0; i < systems.Length; i++)
        {
            var ps = systems[i];
            if (ps.Step(dt)) _stopped.Add(ps);
        }
        if (_stopped.Count == 0) return;
        foreach (var ps in _stopped)
            if (ps.Exists()) ps.RunStopAction();
        _stopped.Clear();
    }

    protected internal override void OnShutdown()
    {
        if (ReferenceEquals(_cached, this)) _cached = null;
    }
}
