using System.Numerics;
using Jitter2.Dynamics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Physics;

/// <summary>
/// Makes its object move under physics. The colliders on the object and on its children (down to
/// any child with a rigid body of its own) form one compound body whose pose is written back to the
/// transform after every physics step. Moving the transform directly teleports the body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;

    [NonSerialized] internal PhysicsBody? body;
    // Its Jitter2 body while it is disabled, kept for when it is enabled again.
    [NonSerialized] internal PhysicsBody? parked;
    [NonSerialized] internal bool registered;
    // Velocities kept while the body is not in the world yet (set before the first step).
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _angularVelocity;
    // Forces and torques gathered until the next step, which applies them over its length.
    [NonSerialized] internal Vector3 pendingForce;
    [NonSerialized] internal Vector3 pendingTorque;

    public float mass
    {
        get => _mass;
        set
        {
            if (!Guard.Finite(value, "mass", this)) return;
            if (value <= 0f) { Debug.LogError($"refused mass {value} on '{name}' (must be positive)"); return; }
            _mass = value;
            if (body != null) PhysicsWorld.Current?.MarkDirty(body);
        }
    }

    /// <summary>Linear damping per second (velocity shrinks by about drag × step each step).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (!Guard.Finite(value, "drag", this)) return;
            _drag = Math.Max(0f, value);
            ApplySettings();
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (!Guard.Finite(value, "angular drag", this)) return;
            _angularDrag = Math.Max(0f, value);
            ApplySettings();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; ApplySettings(); }
    }

    /// <summary>A kinematic body is moved only through its transform and pushes dynamic bodies without being pushed.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ApplySettings();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; ApplySettings(); }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => Live is { } j ? j.Velocity.ToV() : _velocity;
        set
        {
            if (!Guard.Finite(value, "velocity", this)) return;
            _velocity = value;
            if (Live is { } j && j.MotionType == MotionType.Dynamic)
            {
                j.Velocity = value.ToJ();
                j.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => Live is { } j ? j.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!Guard.Finite(value, "angular velocity", this)) return;
            _angularVelocity = value;
            if (Live is { } j && j.MotionType == MotionType.Dynamic)
            {
                j.AngularVelocity = value.ToJ();
                j.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the object (same as <c>transform.position</c>; setting it teleports).</summary>
    public Vector3 position
    {
        get => transform.position;
        set
        {
            if (!Guard.Finite(value, "rigid body position", this)) return;
            transform.position = value;
        }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            if (!Guard.Finite(value, "rigid body rotation", this)) return;
            transform.rotation = value;
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            PhysicsWorld.Current?.Flush();
            return body != null ? transform.position + Vector3.Transform(body.com, transform.rotation) : transform.position;
        }
    }

    public void MovePosition(Vector3 position) => this.position = position;

    public void MoveRotation(Quaternion rotation) => this.rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Guard.Finite(force, "force", this)) return;
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulateForce(force); break;
            case ForceMode.Acceleration: AccumulateForce(force * _mass); break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Guard.Finite(force, "force", this)) return;
        AddForce(Vector3.Transform(force, transform.rotation), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Guard.Finite(torque, "torque", this)) return;
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                // Acceleration ignores the inertia only approximately: scale by mass like a force.
                pendingTorque += mode == ForceMode.Acceleration ? torque * _mass : torque;
                break;
            case ForceMode.Impulse:
                angularVelocity += InverseInertiaWorld(torque);
                break;
            case ForceMode.VelocityChange:
                angularVelocity += torque;
                break;
        }
    }

    public void Sleep()
    {
        PhysicsWorld.Current?.Flush();
        Live?.SetActivationState(false);
    }

    public void WakeUp()
    {
        PhysicsWorld.Current?.Flush();
        Live?.SetActivationState(true);
    }

    public bool IsSleeping() => Live is { } j && !j.IsActive;

    public override void OnEnable() => PhysicsWorld.Current?.AddRigidbody(this);

    public override void OnDisable() => PhysicsWorld.Current?.RemoveRigidbody(this);

    public override void OnDestroy() => PhysicsWorld.Current?.DropParked(this);

    private Jitter2.Dynamics.RigidBody? Live
    {
        get
        {
            if (registered && body == null) PhysicsWorld.Current?.Flush();
            return body?.jitter;
        }
    }

    private void AccumulateForce(Vector3 force) => pendingForce += force;

    /// <summary>Turns the gathered forces into velocity for a step of <paramref name="dt"/> seconds.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (pendingForce == Vector3.Zero && pendingTorque == Vector3.Zero) return;
        if (body?.jitter is { } j && j.MotionType == MotionType.Dynamic)
        {
            if (pendingForce != Vector3.Zero) j.Velocity += (pendingForce * (dt / _mass)).ToJ();
            if (pendingTorque != Vector3.Zero) j.AngularVelocity += (InverseInertiaWorld(pendingTorque) * dt).ToJ();
            j.SetActivationState(true);
        }
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
    }

    private Vector3 InverseInertiaWorld(Vector3 impulse)
    {
        if (Live is not { } j) return impulse / _mass;
        var w = j.Data.InverseInertiaWorld;
        return Jitter2.LinearMath.JVector.Transform(impulse.ToJ(), w).ToV();
    }

    /// <summary>Copies gravity, damping, motion type and constraints to the live body.</summary>
    internal void ApplySettings()
    {
        if (body?.jitter is not { } j) return;
        var wanted = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != wanted)
        {
            j.MotionType = wanted;
            if (_isKinematic)
            {
                j.Velocity = default;
                j.AngularVelocity = default;
            }
        }
        j.AffectedByGravity = _useGravity;
        float dt = Time.fixedDeltaTime > 0 ? Time.fixedDeltaTime : 0.02f;
        j.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
        j.AllowedMotion = ToMotionAxes(_constraints);
        j.SetActivationState(true);
    }

    /// <summary>Velocities set before the body existed, handed over once it does.</summary>
    internal void ApplyPendingVelocity()
    {
        if (body?.jitter is not { } j || j.MotionType != MotionType.Dynamic) return;
        j.Velocity = _velocity.ToJ();
        j.AngularVelocity = _angularVelocity.ToJ();
    }

    internal void RememberVelocity()
    {
        if (body?.jitter is not { } j) return;
        _velocity = j.Velocity.ToV();
        _angularVelocity = j.AngularVelocity.ToV();
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
