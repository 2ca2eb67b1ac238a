using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shellstep.Platform.Physics;

/// <summary>A Jitter2 shape that knows the collider it stands for (filters and queries read it on every candidate).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>
    /// The layer the shape was put in the tree with. The tree asks its pair filter when it adds a
    /// pair and again when it drops it, so what the filter reads may change only while the shape
    /// is out of the tree (<see cref="PhysicsWorld"/> takes it out and puts it back on a change).
    /// </summary>
    int TreeLayer { get; set; }

    /// <summary>Where the closed-form contacts last worked the shape out (made at its first contact).</summary>
    PrimitiveContacts.KeptPose? Kept { get; set; }
}

/// <summary>A primitive shape placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation) => Collider = collider;

    public Collider Collider { get; }

    public int TreeLayer { get; set; }

    public PrimitiveContacts.KeptPose? Kept { get; set; }
}

/// <summary>A box at its body's origin (no transform wrapper, so ray casts stay analytic).</summary>
internal sealed class ColliderBoxShape(Collider collider, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Collider { get; } = collider;

    public int TreeLayer { get; set; }

    public PrimitiveContacts.KeptPose? Kept { get; set; }
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;

    public int TreeLayer { get; set; }

    public PrimitiveContacts.KeptPose? Kept { get; set; }
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;

    public int TreeLayer { get; set; }

    public PrimitiveContacts.KeptPose? Kept { get; set; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }

    public int TreeLayer { get; set; }

    public PrimitiveContacts.KeptPose? Kept { get; set; }
}
