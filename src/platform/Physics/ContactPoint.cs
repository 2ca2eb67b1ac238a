using System.Numerics;

namespace Shellstep.Platform.Physics;

/// <summary>One point of a collision contact, seen from the receiving collider.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 normal;
    /// <summary>Signed distance between the surfaces at this point (negative when they overlap).</summary>
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
}
