using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Shellstep.Platform.Core;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Physics;

/// <summary>
/// Base of the collider shapes. A collider joins the physics world while it is enabled on an active
/// object: as part of the nearest enabled <see cref="Rigidbody"/> on its object or above it, or as a
/// static collider of its own when there is none. A disabled collider neither collides nor is queried.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    /// <summary>A trigger reports what enters and leaves it and collides with nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (registered) PhysicsWorld.Current?.TriggerChanged(this);
        }
    }

    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal RigidBodyShape[] shapes = [];
    [NonSerialized] internal bool registered;
    [NonSerialized] internal int registryIndex = -1;
    // Where the world filed it by layer (its object's layer then), and its place in that list.
    [NonSerialized] internal int layerFiled = -1;
    [NonSerialized] internal int layerIndex = -1;
    // Its place in the world's list of triggers, while it is one.
    [NonSerialized] internal int triggerIndex = -1;
    [NonSerialized] internal bool pending;
    // Pose of the collider in its body's frame when the shapes were built (detects moved children).
    [NonSerialized] internal Vector3 builtPosition;
    [NonSerialized] internal Quaternion builtRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 builtScale;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (!registered) return null;
            PhysicsWorld.Current?.Flush();
            return body?.rigidbody;
        }
    }

    /// <summary>World-space box around the collider; centred on the object with zero size while it is not in the world.</summary>
    public Bounds bounds
    {
        get
        {
            if (registered) PhysicsWorld.Current?.Flush();
            if (body == null || shapes.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Length; i++)
            {
                var other = shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, other, out box);
            }
            var b = new Bounds();
            b.SetMinMax(box.Min.ToV(), box.Max.ToV());
            return b;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!Guard.Finite(position, "closest-point position", this)) return position;
        if (registered) PhysicsWorld.Current?.Flush();
        if (body == null || shapes.Length == 0) return transform.position;
        var best = position;
        float bestDist = float.PositiveInfinity;
        foreach (var s in shapes)
        {
            float d = PhysicsWorld.DistanceToShape(position, s, out var p);
            if (d < bestDist) { bestDist = d; best = p; }
        }
        return best;
    }

    public override void OnEnable() => PhysicsWorld.Current?.AddCollider(this);

    public override void OnDisable() => PhysicsWorld.Current?.RemoveCollider(this);

    /// <summary>Tells the world that the shape's parameters changed; it is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        _shapeVersion++;
        if (body != null) PhysicsWorld.Current?.MarkDirty(body);
    }

    // The shapes built last and what they were built for: a rebuild with the same parameters (a
    // pooled object enabled again, a body rebuilt around an unchanged collider) takes them again
    // instead of making new ones. A shape still attached to a body is never taken.
    [NonSerialized] private int _shapeVersion;
    [NonSerialized] private RigidBodyShape? _primitive;
    [NonSerialized] private int _primitiveVersion = -1;
    [NonSerialized] private Vector3 _primitiveScale;
    [NonSerialized] private Quaternion _primitiveAxis;
    [NonSerialized] private float _primitiveVolume;
    [NonSerialized] private ColliderShape? _placed;
    [NonSerialized] private Vector3 _placedOffset;
    [NonSerialized] private Quaternion _placedRotation;
    [NonSerialized] private RigidBodyShape[]? _single;

    /// <summary><see cref="CreatePrimitive"/>, or the primitive made last for the same scale and parameters.</summary>
    internal RigidBodyShape? Primitive(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        if (_primitive is { RigidBody: null } && _primitiveVersion == _shapeVersion && _primitiveScale == scale)
        {
            axisRotation = _primitiveAxis;
            volume = _primitiveVolume;
            return _primitive;
        }
        var p = CreatePrimitive(scale, out axisRotation, out volume);
        (_primitive, _primitiveVersion, _primitiveScale, _primitiveAxis, _primitiveVolume) = (p, _shapeVersion, scale, axisRotation, volume);
        _placed = null;
        return p;
    }

    /// <summary>The primitive as this collider's only shape, placed at <paramref name="offset"/> and
    /// <paramref name="rotation"/> in its body (no wrapper when it sits at the body's origin).</summary>
    internal RigidBodyShape[] Single(RigidBodyShape primitive, Vector3 offset, Quaternion rotation, bool atOrigin)
    {
        RigidBodyShape shape;
        if (atOrigin) shape = primitive;
        else if (_placed is { RigidBody: null } placed && placed.OriginalShape == primitive && _placedOffset == offset && _placedRotation == rotation)
            shape = placed;
        else
        {
            _placed = new ColliderShape(this, primitive, offset.ToJ(), JitterMath.ToMatrix(rotation));
            (_placedOffset, _placedRotation) = (offset, rotation);
            shape = _placed;
        }
        if (_single == null || _single[0] != shape) _single = [shape];
        return _single;
    }

    /// <summary>Mesh colliders are always static, even under a rigid body.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Collider-local centre of the primitive (unscaled).</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>
    /// The unplaced primitive scaled by <paramref name="scale"/>, its rotation in collider space
    /// (capsule axis), and its volume for the centre of mass. Null when there is nothing to build:
    /// a collider type of its own (outside the engine's shapes) has no geometry and is never hit.
    /// </summary>
    internal virtual RigidBodyShape? CreatePrimitive(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        axisRotation = Quaternion.Identity;
        volume = 0f;
        return null;
    }

    /// <summary>Shapes of a static-only collider, built in its own object's frame.</summary>
    internal virtual RigidBodyShape[] CreateStaticShapes(Vector3 scale) => [];

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
