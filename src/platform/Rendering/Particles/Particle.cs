using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (local to its
/// object, or world); <see cref="color"/> and <see cref="size"/> are the current values, already
/// through the over-lifetime modules, so the renderer only reads.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public Color color;
    public float startSize;
    public float size;
    /// <summary>Degrees.</summary>
    public float rotation;
    public float angularVelocity;
    public float startLifetime;
    public float remainingLifetime;
    public uint randomSeed;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}
