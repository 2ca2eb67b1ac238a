using System.Numerics;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Physics;

/// <summary>
/// One Jitter2 body and the colliders it carries: a rigid body's compound of colliders, or a single
/// static collider. Jitter2 places a body at its centre of mass, so <see cref="com"/> (in the frame's
/// rotation, world units) separates the body's position from its frame's origin.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly Rigidbody? rigidbody;
    public readonly Transform frame;
    public readonly Jitter2.Dynamics.RigidBody jitter;
    public readonly List<Collider> colliders = new(2);
    public Vector3 com;
    public Vector3 builtScale;
    public int syncedVersion = int.MinValue;
    public bool dirty = true;
    public bool hasChildColliders;
    public int index = -1;
    public Vector3 preStepVelocity;
    public TimeSpan deactivationTime;
    // The physics step in which its transform moved it out of sleep (its pairs are met in that step already).
    public long wokenInStep = -1;

    public PhysicsBody(Jitter2.Dynamics.RigidBody jitter, Rigidbody? rigidbody, Transform frame)
    {
        this.jitter = jitter;
        this.rigidbody = rigidbody;
        this.frame = frame;
    }

    /// <summary>Back from parking: as a freshly made body, before its settings and shapes are applied.</summary>
    public void Unpark()
    {
        com = default;
        builtScale = default;
        syncedVersion = int.MinValue;
        dirty = true;
        hasChildColliders = false;
        index = -1;
        preStepVelocity = default;
        jitter.DeactivationTime = deactivationTime;
        jitter.Force = default;
        jitter.Torque = default;
    }

    /// <summary>Linear velocity at the start of the last step (zero for static bodies).</summary>
    public Vector3 VelocityBeforeStep => rigidbody != null ? preStepVelocity : Vector3.Zero;

    public bool IsStatic => rigidbody == null;

    public bool IsDynamic => rigidbody != null && !rigidbody.isKinematic;
}
