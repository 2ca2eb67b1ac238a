using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>
/// A particle effect simulated by the platform after LateUpdate. Particles are structs in one
/// array that grows on demand up to <see cref="MainModule.maxParticles"/>; once grown, a running system allocates nothing.
/// Play and Stop act on the child systems too unless told otherwise. Stop ends emission at once
/// (<see cref="isPlaying"/> turns false) and lets the live particles finish; a non-looping system that
/// ran its duration keeps playing until its last particle dies. The stop action (destroy or deactivate
/// the object) runs once emission has ended and no particle is left. Random values come from the
/// system's own seeded stream, so a run is reproducible.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISetMember
{
    /// <summary>Gravity that <see cref="MainModule.gravityModifier"/> scales.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    public VelocityModule velocityOverLifetime = new();

    /// <summary>Material of the particle quads (a "Particle" or "Additive" shader with a soft dot texture, usually).</summary>
    public Material? material;
    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    /// <summary>Stretch mode: quad length per unit of speed.</summary>
    public float lengthScale = 0.1f;

    public bool useAutoRandomSeed = true;
    public uint randomSeed;

    [NonSerialized] private int _setIndex = -1;
    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private int[] _burstFired = [];
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _awaitingStopAction;
    [NonSerialized] private float _time;
    [NonSerialized] private float _cycleTime;
    [NonSerialized] private float _delayLeft;
    [NonSerialized] private float _rateAccumulator;
    [NonSerialized] private Vector3 _lastWorldPosition;
    [NonSerialized] private RandomSource? _random;

    int ISetMember.SetIndex { get => _setIndex; set => _setIndex = value; }

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;

    /// <summary>Seconds since Play, within the current cycle.</summary>
    public float time => _cycleTime;

    /// <summary>Positions are in world space (else local to this object: draw with its localToWorldMatrix).</summary>
    public bool simulatesInWorld => main.simulationSpace == ParticleSystemSimulationSpace.World;

    /// <summary>The live particles, without a copy.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>True while emitting or while particles live (of this system, or any child with <paramref name="withChildren"/>).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        return AnyChildAlive(transform);
    }

    private static bool AnyChildAlive(Transform t)
    {
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var ps = kids[i].gameObject.GetComponent<ParticleSystem>();
            if (ps != null && ps.IsAlive(false)) return true;
            if (AnyChildAlive(kids[i])) return true;
        }
        return false;
    }

    // ---- control ----------------------------------------------------------------------------

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(transform, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            StopSelf(true);
            if (withChildren) ForChildren(transform, static ps => ps.StopSelf(true));
        }
        else
        {
            StopSelf(false);
            if (withChildren) ForChildren(transform, static ps => ps.StopSelf(false));
        }
    }

    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) ForChildren(transform, static ps => ps.PauseSelf());
    }

    /// <summary>Removes every live particle (emission state is kept).</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(transform, static ps => ps._count = 0);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances this system (not its children) by <paramref name="deltaTime"/> seconds now.</summary>
    public void Simulate(float deltaTime) => Step(deltaTime);

    private void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            if (_playing) return;
        }
        if (_playing) return;
        if (useAutoRandomSeed || _random == null)
        {
            uint seed = useAutoRandomSeed ? ParticleModule.NextSeed() : randomSeed;
            _random ??= new RandomSource((int)seed);
            _random.InitState((int)seed);
        }
        _playing = true;
        _emitting = true;
        _awaitingStopAction = false;
        _time = 0f;
        _cycleTime = 0f;
        _delayLeft = Math.Max(0f, main.startDelay);
        _rateAccumulator = 0f;
        ResetBursts();
        _lastWorldPosition = transform.position;
        EnsureCapacity();
        ParticleModule.Ensure();
    }

    private void StopSelf(bool clear)
    {
        if (clear) _count = 0;
        if (_playing || _emitting || _paused) _awaitingStopAction = true;
        _playing = false;
        _emitting = false;
        _paused = false;
    }

    private void PauseSelf()
    {
        if (_playing) _paused = true;
    }

    private static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var ps = kids[i].gameObject.GetComponent<ParticleSystem>();
            if (ps != null) action(ps);
            ForChildren(kids[i], action);
        }
    }

    public override void OnEnable()
    {
        RenderWorld.Current.ParticleSystems.Add(this);
        ParticleModule.Ensure();
        if (main.playOnAwake && !_playing) PlaySelf();
    }

    public override void OnDisable()
    {
        RenderWorld.CurrentOrNull?.ParticleSystems.Remove(this);
        // A disabled effect forgets its particles, as it would be hidden anyway.
        _count = 0;
        _playing = _emitting = _paused = false;
        _awaitingStopAction = false;
    }

    // ---- simulation -------------------------------------------------------------------------

    /// <summary>
    /// Keeps the particle store within <see cref="MainModule.maxParticles"/>. The store grows on
    /// demand (see <see cref="Spawn"/>) rather than up front, so a short burst copied from a
    /// template does not pay for a thousand particles it never uses.
    /// </summary>
    private void EnsureCapacity()
    {
        int max = Math.Max(0, main.maxParticles);
        if (_particles.Length > max)
        {
            if (_count > max) _count = max;
            Replace(max);
        }
        if (_burstFired.Length != emission.bursts.Length) _burstFired = new int[emission.bursts.Length];
    }

    private bool Grow()
    {
        int max = Math.Max(0, main.maxParticles);
        if (_particles.Length >= max) return false;
        Replace(Math.Min(max, Math.Max(16, _particles.Length * 2)));
        return true;
    }

    /// <summary>Moves the live particles into a store of <paramref name="length"/> and hands the old one back.</summary>
    private void Replace(int length)
    {
        var store = ParticleStores.Take(length);
        _particles.AsSpan(0, _count).CopyTo(store);
        ParticleStores.Give(_particles);
        _particles = store;
    }

    /// <summary>A destroyed system's store goes to the next system that grows to its length.</summary>
    public override void OnDestroy()
    {
        _count = 0;
        ParticleStores.Give(_particles);
        _particles = [];
    }

    private void ResetBursts()
    {
        if (_burstFired.Length != emission.bursts.Length) _burstFired = new int[emission.bursts.Length];
        else Array.Clear(_burstFired);
    }

    /// <summary>Called once per frame by the module. Returns true when the stop action is due.</summary>
    internal bool Step(float frameDeltaTime)
    {
        if (_paused) return false;
        if (!_playing && _count == 0) return ConsumeStopAction();
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : frameDeltaTime) * main.simulationSpeed;
        if (!(dt > 0f)) return false;
        EnsureCapacity();
        UpdateParticles(dt);
        if (_emitting) Advance(dt);
        if (_playing && !_emitting && _count == 0)
        {
            // A one-shot system ran its duration and its last particle died.
            _playing = false;
        }
        return !_playing && _count == 0 && ConsumeStopAction();
    }

    private bool ConsumeStopAction()
    {
        if (!_awaitingStopAction) return false;
        _awaitingStopAction = false;
        return main.stopAction != ParticleSystemStopAction.None;
    }

    private void Advance(float dt)
    {
        _time += dt;
        float remaining = dt;
        if (_delayLeft > 0f)
        {
            float d = MathF.Min(_delayLeft, remaining);
            _delayLeft -= d;
            remaining -= d;
            if (remaining <= 0f) return;
        }
        float duration = MathF.Max(0.01f, main.duration);
        var pos = transform.position;
        float moved = Vector3.Distance(pos, _lastWorldPosition);
        _lastWorldPosition = pos;
        if (emission.enabled && moved > 0f)
            EmitCount(ref _rateAccumulator, emission.rateOverDistance.Evaluate(_random!.Value()) * moved);
        int guard = 0;
        while (remaining > 0f && _emitting && guard++ < 64)
        {
            float step = MathF.Min(remaining, duration - _cycleTime);
            float end = _cycleTime + step;
            if (emission.enabled)
            {
                EmitCount(ref _rateAccumulator, emission.rateOverTime.Evaluate(_random!.Value()) * step);
                FireBursts(end);
            }
            _cycleTime = end;
            remaining -= step;
            if (_cycleTime >= duration - 1e-6f)
            {
                if (main.loop)
                {
                    _cycleTime = 0f;
                    ResetBursts();
                }
                else
                {
                    _emitting = false;
                    _awaitingStopAction = true;
                }
            }
        }
    }

    private void EmitCount(ref float accumulator, float amount)
    {
        accumulator += amount;
        if (accumulator < 1f) return;
        int n = (int)accumulator;
        accumulator -= n;
        for (int i = 0; i < n; i++) Spawn();
    }

    private void FireBursts(float until)
    {
        var bursts = emission.bursts;
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            int cycles = Math.Max(1, burst.cycleCount);
            while (_burstFired[b] < cycles && burst.time + _burstFired[b] * MathF.Max(0.0001f, burst.repeatInterval) <= until + 1e-6f)
            {
                _burstFired[b]++;
                if (burst.probability < 1f && _random!.Value() > burst.probability) continue;
                for (int i = 0; i < burst.count; i++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length && !Grow()) return;
        _random ??= new RandomSource((int)(useAutoRandomSeed ? ParticleModule.NextSeed() : randomSeed));
        var rnd = _random;
        SampleShape(rnd, out var pos, out var dir);
        if (simulatesInWorld)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            dir = Vector3.Transform(dir, t.rotation);
        }
        ref var p = ref _particles[_count++];
        p.position = pos;
        p.velocity = dir * main.startSpeed.Evaluate(rnd.Value());
        p.startLifetime = MathF.Max(1e-4f, main.startLifetime.Evaluate(rnd.Value()));
        p.remainingLifetime = p.startLifetime;
        p.startSize = main.startSize.Evaluate(rnd.Value());
        p.startColor = main.startColor.Evaluate(rnd.Value());
        p.rotation = main.startRotation.Evaluate(rnd.Value());
        p.angularVelocity = velocityOverLifetime.enabled ? velocityOverLifetime.angularVelocity.Evaluate(rnd.Value()) : 0f;
        p.randomSeed = rnd.NextUInt();
        p.color = p.startColor * (colorOverLifetime.enabled ? colorOverLifetime.color.Evaluate(0f) : Color.white);
        p.size = p.startSize * (sizeOverLifetime.enabled ? sizeOverLifetime.size.Evaluate(0f) : 1f);
    }

    private void SampleShape(RandomSource rnd, out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }
        float thick = Mathx.Clamp01(s.radiusThickness);
        float arc = s.arc * Mathx.Deg2Rad;
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = rnd.OnUnitSphere();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                float r = s.radius * Mathx.LerpUnclamped(1f, MathF.Cbrt(rnd.Value()), thick);
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                float a = rnd.Value() * arc;
                float frac = Mathx.LerpUnclamped(1f, MathF.Sqrt(rnd.Value()), thick);
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * (s.radius * frac);
                // Directions fan out with the distance from the axis, reaching the cone angle at the rim.
                float tilt = Mathx.Clamp(s.angle, 0f, 90f) * Mathx.Deg2Rad * frac;
                dir = radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt);
                break;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3(rnd.Value() - 0.5f, rnd.Value() - 0.5f, rnd.Value() - 0.5f);
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
            {
                float a = rnd.Value() * arc;
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * (s.radius * Mathx.LerpUnclamped(1f, MathF.Sqrt(rnd.Value()), thick));
                dir = radial;
                break;
            }
            default:
                pos = new Vector3(Mathx.LerpUnclamped(-s.radius, s.radius, rnd.Value()), 0f, 0f);
                dir = Vector3.UnitY;
                break;
        }
        pos *= s.scale;
        if (s.rotation != Vector3.Zero)
        {
            var q = Mathx.Euler(s.rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += s.position;
        if (s.randomDirectionAmount > 0f)
            dir = Mathx.Normalize(Vector3.Lerp(dir, rnd.OnUnitSphere(), Mathx.Clamp01(s.randomDirectionAmount)));
    }

    private void UpdateParticles(float dt)
    {
        if (_count == 0) return;
        var g = Gravity * main.gravityModifier;
        if (!simulatesInWorld && g != Vector3.Zero) g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        var gdt = g * dt;
        float keep = velocityOverLifetime.enabled && velocityOverLifetime.drag > 0f ? MathF.Max(0f, 1f - velocityOverLifetime.drag * dt) : 1f;
        bool col = colorOverLifetime.enabled;
        bool size = sizeOverLifetime.enabled;
        var gradient = colorOverLifetime.color;
        var curve = sizeOverLifetime.size;
        var arr = _particles;
        int n = _count;
        for (int i = 0; i < n;)
        {
            ref var p = ref arr[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                arr[i] = arr[--n];
                continue;
            }
            p.velocity = (p.velocity + gdt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float age = 1f - p.remainingLifetime / p.startLifetime;
            p.color = col ? p.startColor * gradient.Evaluate(age) : p.startColor;
            p.size = size ? p.startSize * curve.Evaluate(age) : p.startSize;
            i++;
        }
        _count = n;
    }

    internal void RunStopAction()
    {
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
        }
    }
}
