using System.Numerics;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Physics;

/// <summary>What a ray cast hit: the nearest accepted collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Unit surface normal at <see cref="point"/>, facing the ray's origin side.</summary>
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The rigid body's transform when the collider belongs to one, else the collider's own.</summary>
    public readonly Transform? transform => rigidbody?.transform ?? collider?.transform;
}
