/*
 * Holds a sphere's local centre and radius and builds the physics shape from them on request; each
 * setter stores a value only once its checks pass, then calls ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            if (!Guard.Finite(value, "sphere center", this)) return;
            _center = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            if (!Guard.Finite(value, "sphere radius", this)) return;
            if (value < 0) { Debug.LogError($"refused negative sphere radius {value} on '{name}'"); return; }
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        axisRotation = Quaternion.Identity;
        // The largest axis scales the whole radius, so the shape stays round: radius 0.5 at scale
        // (1, 3, 2) gives 1.5. The 1e-4 floor keeps r and the volume above zero when radius or
        // scale is zero.
        float r = MathF.Max(_radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z), 1e-4f);
        volume = 4f / 3f * MathF.PI * r * r * r;
        return new ColliderSphereShape(this, r);
    }
}
