using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// Walks its object over the active navigation mesh: <see cref="SetDestination"/> plans at once
/// (paths are never pending), and the <see cref="NavigationModule"/> moves the agent every frame
/// after Update, writing the transform (its position is the point on the surface raised by
/// <see cref="baseOffset"/>). A disabled agent does not move and keeps no path.
/// Pushes: when something else moves the object sideways (a rigid body's knock-back, a script),
/// the agent takes up the new position and plans again from there; while a dynamic body is in the
/// air (no mesh close under it) the agent leaves it to physics. With no mesh under it the agent
/// stays put and reports an infinite remaining distance.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // A sideways move of the transform beyond this (metres) since the agent wrote it is a push.
    private const float PushTolerance = 0.01f;
    // A vertical move beyond this is a push too (a body thrown up, a script lifting the object).
    private const float RiseTolerance = 0.05f;
    // A dynamic body higher than this above the surface, or rising faster than LiftSpeed (m/s),
    // is flying and left to physics.
    private const float FlyHeight = 0.3f;
    private const float LiftSpeed = 1f;

    public float speed = 3.5f;
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    public float baseOffset;
    public bool updatePosition = true;
    public bool updateRotation = true;

    [NonSerialized] private readonly NavAgentMotor _motor = new();
    [NonSerialized] private Vector3 _written;
    [NonSerialized] private bool _hasWritten;
    [NonSerialized] private bool _flying;
    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private bool _registered;
    [NonSerialized] private Rigidbody? _body;

    public Vector3 destination
    {
        get => _motor.hasPath ? _motor.destination : _destination;
        set => SetDestination(value);
    }

    public bool isStopped
    {
        get => _motor.isStopped;
        set => _motor.isStopped = value;
    }

    /// <summary>Distance left along the path; 0 when idle on the mesh, infinite with no mesh under the agent.</summary>
    public float remainingDistance => _motor.remainingDistance;

    public bool hasPath => _motor.hasPath;

    /// <summary>Paths are planned at once, so never pending.</summary>
    public bool pathPending => false;

    public NavPathStatus pathStatus => _motor.pathStatus;

    public Vector3 velocity => _motor.velocity;

    public bool isOnNavMesh => _motor.isOnNavMesh && NavigationModule.Active?.activeMesh != null;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => _motor.steeringTarget + Vector3.UnitY * baseOffset;

    /// <summary>The simulated position (what the agent writes to the transform). Setting it moves the agent there.</summary>
    public Vector3 nextPosition
    {
        get => _motor.position + Vector3.UnitY * baseOffset;
        set
        {
            if (!NavMeshData.IsFinite(value)) return;
            _motor.position = value - Vector3.UnitY * baseOffset;
        }
    }

    /// <summary>
    /// Plans a path from where the agent stands; a destination off the mesh or out of reach is
    /// replaced by the nearest reachable point. False when the agent is disabled, there is no mesh
    /// under it, or the point is not finite.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || !NavMeshData.IsFinite(target)) return false;
        var mesh = NavigationModule.Active?.activeMesh;
        SyncSettings();
        AdoptTransform(mesh);
        if (_flying) return false;
        bool ok = _motor.SetDestination(target, mesh);
        _destination = ok ? _motor.destination : target;
        return ok;
    }

    public void ResetPath() => _motor.ResetPath();

    /// <summary>Puts the agent at <paramref name="position"/> at once (no path, no speed); false with no mesh near it.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMeshData.IsFinite(position)) return false;
        var mesh = NavigationModule.Active?.activeMesh;
        var p = position - Vector3.UnitY * baseOffset;
        if (mesh != null && mesh.SamplePosition(p, out var hit, MathF.Max(height, 0.5f))) p = hit.position;
        _motor.Warp(p);
        _flying = false;
        if (mesh != null) _motor.Step(1e-6f, mesh);
        WriteTransform(true);
        return mesh != null && _motor.isOnNavMesh;
    }

    public override void OnEnable()
    {
        _motor.Warp(transform.position - Vector3.UnitY * baseOffset);
        _motor.rotation = transform.rotation;
        _hasWritten = false;
        _flying = false;
        var module = NavigationModule.Current;
        if (module != null)
        {
            module.Add(this);
            _registered = true;
        }
    }

    public override void OnDisable()
    {
        _motor.ResetPath();
        if (_registered) NavigationModule.Active?.Remove(this);
        _registered = false;
    }

    /// <summary>One frame of movement (called by the module).</summary>
    internal void Tick(float dt, NavMeshData? mesh)
    {
        SyncSettings();
        AdoptTransform(mesh);
        if (_flying) return;
        // Turn from wherever scripts left the facing.
        if (updateRotation) _motor.rotation = transform.rotation;
        _motor.Step(dt, mesh);
        if (!_motor.isOnNavMesh) return; // stays where it is
        WriteTransform(false);
    }

    private void SyncSettings()
    {
        _motor.speed = speed;
        _motor.angularSpeed = angularSpeed;
        _motor.acceleration = acceleration;
        _motor.stoppingDistance = stoppingDistance;
        _motor.autoBraking = autoBraking;
        _motor.radius = radius;
    }

    /// <summary>
    /// Takes up a position something else gave the object since the agent last wrote it, unless a
    /// dynamic body is in the air: rising, or higher above the surface than a small margin.
    /// </summary>
    private void AdoptTransform(NavMeshData? mesh)
    {
        if (!updatePosition) return;
        var p = transform.position;
        bool moved = !_hasWritten;
        if (!moved)
        {
            float dx = p.X - _written.X, dz = p.Z - _written.Z;
            moved = dx * dx + dz * dz > PushTolerance * PushTolerance || MathF.Abs(p.Y - _written.Y) > RiseTolerance;
        }
        var feet = p - Vector3.UnitY * baseOffset;
        if (!_body.Exists() || !ReferenceEquals(_body.gameObject, gameObject)) _body = GetComponent<Rigidbody>();
        bool dynamic = _body != null && _body.enabled && !_body.isKinematic;
        if (dynamic && mesh != null)
        {
            float rise = _body!.velocity.Y;
            if (_flying || moved || rise > LiftSpeed)
            {
                _flying = rise > LiftSpeed || !mesh.TryGetHeight(feet, out float ground) || feet.Y > ground + FlyHeight;
                if (_flying)
                {
                    _written = p;
                    _hasWritten = true;
                    return;
                }
            }
        }
        else _flying = false;
        if (!moved) return;
        _motor.position = feet;
        _written = p;
        _hasWritten = true;
    }

    private void WriteTransform(bool always)
    {
        var p = _motor.position + Vector3.UnitY * baseOffset;
        if (updatePosition && (always || p != _written)) transform.position = p;
        if (updateRotation && _motor.velocity != Vector3.Zero) transform.rotation = _motor.rotation;
        _written = updatePosition ? p : transform.position;
        _hasWritten = true;
    }
}
