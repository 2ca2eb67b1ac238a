using System.Numerics;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleSystemStopAction
{
    None,
    Destroy,
    Disable,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}

public enum ParticleSystemShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
    Edge,
}

public enum ParticleSystemRenderMode
{
    /// <summary>Quads facing the camera.</summary>
    Billboard,
    /// <summary>Quads stretched along the velocity.</summary>
    Stretch,
    /// <summary>Quads lying flat in the XZ plane.</summary>
    HorizontalBillboard,
}

/// <summary>Timing and start values of every particle.</summary>
public sealed class MainModule : IDeepCloneable
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    /// <summary>Seconds from Play to the first emission.</summary>
    public float startDelay;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    public MinMaxCurve startSize = 1f;
    /// <summary>Degrees, about the view axis of the billboard.</summary>
    public MinMaxCurve startRotation = 0f;
    public MinMaxGradient startColor = Color.white;
    /// <summary>Multiplier of the world gravity (−9.81 m/s² along Y).</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;
    /// <summary>Advance with real time instead of game time (effects shown while the game is paused).</summary>
    public bool useUnscaledTime;
    public int maxParticles = 1000;
    public bool playOnAwake = true;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;

    public float startSpeedMultiplier { get => startSpeed.constant; set => startSpeed.constant = value; }
    public float startSizeMultiplier { get => startSize.constant; set => startSize.constant = value; }
    public float startLifetimeMultiplier { get => startLifetime.constant; set => startLifetime.constant = value; }

    public MainModule Clone() => (MainModule)MemberwiseClone();

    object IDeepCloneable.DeepClone(CloneMap map) => Clone();
}

/// <summary>One burst: <see cref="count"/> particles at <see cref="time"/> into each cycle, repeated <see cref="cycleCount"/> times.</summary>
public struct Burst
{
    public float time;
    public int count;
    public int cycleCount;
    public float repeatInterval;
    public float probability;

    public Burst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }
}

public sealed class EmissionModule : IDeepCloneable
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public MinMaxCurve rateOverTime = 10f;
    /// <summary>Particles per metre the system moves (trails).</summary>
    public MinMaxCurve rateOverDistance = 0f;
    public Burst[] bursts = [];

    public float rateOverTimeMultiplier { get => rateOverTime.constant; set => rateOverTime.constant = value; }

    public int burstCount => bursts.Length;

    public void SetBursts(Burst[] value) => bursts = value == null ? [] : (Burst[])value.Clone();

    public EmissionModule Clone()
    {
        var c = (EmissionModule)MemberwiseClone();
        c.bursts = (Burst[])bursts.Clone();
        return c;
    }

    object IDeepCloneable.DeepClone(CloneMap map) => Clone();
}

/// <summary>Where particles start and which way they go, in the system's local frame.</summary>
public sealed class ShapeModule : IDeepCloneable
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>Fraction of the radius that emits, from the surface inward: 0 surface only, 1 the whole volume.</summary>
    public float radiusThickness = 1f;
    /// <summary>Cone half-angle in degrees (0 is a straight tube along +Z).</summary>
    public float angle = 25f;
    /// <summary>Degrees of the circle or cone rim used, from +X.</summary>
    public float arc = 360f;
    /// <summary>Box size, and a scale of the other shapes.</summary>
    public Vector3 scale = Vector3.One;
    public Vector3 position;
    /// <summary>Euler degrees of the shape within the system's frame.</summary>
    public Vector3 rotation;
    /// <summary>0 keeps the shape's directions; 1 makes them fully random.</summary>
    public float randomDirectionAmount;

    public ShapeModule Clone() => (ShapeModule)MemberwiseClone();

    object IDeepCloneable.DeepClone(CloneMap map) => Clone();
}

public sealed class ColorOverLifetimeModule : IDeepCloneable
{
    public bool enabled;
    /// <summary>Multiplies the start colour, over the particle's age from 0 to 1.</summary>
    public Gradient color = new();

    public ColorOverLifetimeModule Clone() => new() { enabled = enabled, color = color.Clone() };

    object IDeepCloneable.DeepClone(CloneMap map) => Clone();
}

public sealed class SizeOverLifetimeModule : IDeepCloneable
{
    public bool enabled;
    /// <summary>Multiplies the start size, over the particle's age from 0 to 1.</summary>
    public AnimationCurve size = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    public SizeOverLifetimeModule Clone() => new() { enabled = enabled, size = size.Clone() };

    object IDeepCloneable.DeepClone(CloneMap map) => Clone();
}

/// <summary>Velocity damping and spin.</summary>
public sealed class VelocityModule : IDeepCloneable
{
    public bool enabled;
    /// <summary>Fraction of the speed lost per second (0 none, 1 all within about a second).</summary>
    public float drag;
    /// <summary>Degrees per second of billboard spin.</summary>
    public MinMaxCurve angularVelocity = 0f;

    public VelocityModule Clone() => (VelocityModule)MemberwiseClone();

    object IDeepCloneable.DeepClone(CloneMap map) => Clone();
}
