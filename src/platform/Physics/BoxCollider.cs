using System.Numerics;
using Jitter2.Collision.Shapes;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set
        {
            if (!Guard.Finite(value, "box center", this)) return;
            _center = value;
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            if (!Guard.Finite(value, "box size", this)) return;
            if (value.X < 0 || value.Y < 0 || value.Z < 0) { Debug.LogError($"refused negative box size {value} on '{name}'"); return; }
            _size = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        axisRotation = Quaternion.Identity;
        // Jitter2 needs some thickness for mass and contacts; a flat box still works as a floor.
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        volume = s.X * s.Y * s.Z;
        return new ColliderBoxShape(this, s.X, s.Y, s.Z);
    }
}
