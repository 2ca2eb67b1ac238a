/*
 * Describes a capsule by centre, radius, full height and axis, and builds its physics shape on
 * demand. Each setter refuses invalid input with the old value kept, or stores it and calls
 * ShapeChanged, which invalidates the primitive cached by the base class. The base then calls
 * CreatePrimitive for a given scale and caches the shape, axis rotation and volume together.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Physics;

/// <summary>
/// A capsule around <see cref="center"/> along local X, Y or Z (<see cref="direction"/> 0, 1, 2);
/// <see cref="height"/> is the full length including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set
        {
            if (!Guard.Finite(value, "capsule center", this)) return;
            _center = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            if (!Guard.Finite(value, "capsule radius", this)) return;
            if (value < 0) { Debug.LogError($"refused negative capsule radius {value} on '{name}'"); return; }
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            if (!Guard.Finite(value, "capsule height", this)) return;
            if (value < 0) { Debug.LogError($"refused negative capsule height {value} on '{name}'"); return; }
            _height = value;
            ShapeChanged();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            // The switches in CreatePrimitive treat anything other than 0 or 1 as Z, so the range
            // is enforced here.
            if (value is < 0 or > 2) { Debug.LogError($"refused capsule direction {value} on '{name}' (0, 1 or 2)"); return; }
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        var a = Vector3.Abs(scale);
        float axisScale = _direction switch { 0 => a.X, 1 => a.Y, _ => a.Z };
        // The cross-section must stay round, so the larger of the two scales across the axis wins.
        float radialScale = _direction switch { 0 => MathF.Max(a.Y, a.Z), 1 => MathF.Max(a.X, a.Z), _ => MathF.Max(a.X, a.Y) };
        float r = MathF.Max(_radius * radialScale, 1e-4f);
        // Length covers only the cylinder between the caps. With the default sizes along Y and
        // scale (1,3,2), r is 1 and length is 6 - 2 = 4. A height shorter than the two caps clamps
        // to zero.
        float length = MathF.Max(_height * axisScale - 2f * r, 0f);
        // Jitter2's capsule lies along its local Y.
        axisRotation = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        volume = MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
        // With practically no cylinder left, a sphere of radius r is used, so the shape stays 2r
        // tall even when the scaled height is smaller.
        if (length <= 1e-5f) return new ColliderSphereShape(this, r);
        return new ColliderCapsuleShape(this, r, length);
    }
}
