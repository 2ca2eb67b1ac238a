using System.Numerics;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// Steering of one navigation agent, independent of any scene object: plans on a
/// <see cref="NavMeshData"/>, follows the corners at <see cref="speed"/> with
/// <see cref="acceleration"/>, brakes to halt within <see cref="stoppingDistance"/> of the end,
/// turns toward its motion at <see cref="angularSpeed"/> and keeps its position on the surface.
/// Moving <see cref="position"/> from outside (a knock-back) makes the next step find the mesh again
/// and plan afresh from there, unless the push left it on the same cell of the mesh with the next
/// corner in straight reach. Distances along the path are horizontal.
/// </summary>
public sealed class NavAgentMotor
{
    private const float ArriveTolerance = 1e-3f;
    private const float MinTurnSpeed = 1e-3f;

    private readonly List<Vector3> _corners = new(16);
    private readonly NavRouteMemo _route = new();
    private float[] _suffix = new float[16];
    private int _next;
    private NavMeshData? _mesh;
    private int _cell = -1;
    private Vector3 _position;
    private Vector3 _requested;
    private bool _moved;
    private bool _replan;
    private float _speed;

    /// <summary>Top speed along the path (m/s).</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>Fastest turn of the facing (degrees per second).</summary>
    public float angularSpeed { get; set; } = 120f;

    /// <summary>Gain and loss of speed (m/s²).</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>The agent halts this far (along the path) before the end.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Slow down before the end so the agent halts there instead of overshooting.</summary>
    public bool autoBraking { get; set; } = true;

    public float radius { get; set; } = 0.5f;

    /// <summary>
    /// Where the agent stands. Setting it from outside counts as being pushed: the next step snaps
    /// to the mesh near the new point and plans again if a path was being followed (a push within one
    /// cell that leaves the next corner in straight reach keeps the path).
    /// </summary>
    public Vector3 position
    {
        get => _position;
        set
        {
            if (value == _position) return;
            _position = value;
            _moved = true;
        }
    }

    /// <summary>Facing; the agent's forward is its local +Z.</summary>
    public Quaternion rotation { get; set; } = Quaternion.Identity;

    public Vector3 velocity { get; private set; }

    /// <summary>End of the current path: the requested point, or the nearest reachable one.</summary>
    public Vector3 destination { get; private set; }

    public bool hasPath { get; private set; }

    /// <summary>Paths are computed at once, so never pending.</summary>
    public bool pathPending => false;

    /// <summary>Halts movement along the path (braking at the acceleration) without dropping it.</summary>
    public bool isStopped { get; set; }

    /// <summary>
    /// Horizontal distance left along the path; 0 with no path on the mesh (so an idle agent counts
    /// as arrived); infinite when there is no mesh under the agent.
    /// </summary>
    public float remainingDistance { get; private set; } = float.PositiveInfinity;

    public NavPathStatus pathStatus { get; private set; } = NavPathStatus.PathInvalid;

    public bool isOnNavMesh { get; private set; }

    /// <summary>The current path, the agent's start first.</summary>
    public IReadOnlyList<Vector3> corners => _corners;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => hasPath ? _corners[_next] : _position;

    /// <summary>
    /// Plans from the current position to <paramref name="target"/>; a target off the mesh or out of
    /// reach is replaced by the nearest reachable point. False, with no path, when the agent has no
    /// mesh under it or the target is not a finite point.
    /// </summary>
    public bool SetDestination(Vector3 target, NavMeshData? mesh)
    {
        if (!NavMeshData.IsFinite(target)) return false;
        _requested = target;
        if (mesh is null || mesh.isEmpty)
        {
            GoOff();
            return false;
        }
        _mesh = mesh;
        return Plan(mesh);
    }

    /// <summary>The next plan searches afresh instead of taking the route it remembers.</summary>
    internal void ForgetRoute() => _route.Forget();

    /// <summary>Drops the path; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        ClearPath();
        if (isOnNavMesh) remainingDistance = 0f;
    }

    /// <summary>Puts the agent at <paramref name="p"/> at once, dropping its path and speed.</summary>
    public void Warp(Vector3 p)
    {
        if (!NavMeshData.IsFinite(p)) return;
        _position = p;
        _moved = false;
        _cell = -1;
        _speed = 0f;
        velocity = Vector3.Zero;
        ClearPath();
        remainingDistance = isOnNavMesh ? 0f : float.PositiveInfinity;
    }

    public void Step(float dt, NavMeshData? mesh)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (mesh is null || mesh.isEmpty)
        {
            GoOff();
            return;
        }
        bool meshChanged = !ReferenceEquals(_mesh, mesh);
        _mesh = mesh;
        if (meshChanged || _cell < 0 || _moved)
        {
            bool wasLost = meshChanged || _cell < 0;
            int cellBefore = _cell;
            if (!Locate(mesh))
            {
                GoOff();
                return;
            }
            // A push within the cell it stood on, with the next corner still in straight reach, keeps
            // the path: a crowd jostles its members a little every step, and planning each of them
            // afresh every time cost more than the rest of their frame. A push into another cell
            // plans again as any push did.
            if (hasPath && (wasLost || (_moved && !(_cell == cellBefore && InReachOfNextCorner(mesh))))) _replan = true;
            _moved = false;
        }
        isOnNavMesh = true;
        if (_replan && hasPath)
        {
            _replan = false;
            if (!Plan(mesh)) return;
        }
        if (!hasPath)
        {
            _speed = 0f;
            velocity = Vector3.Zero;
            if (float.IsPositiveInfinity(remainingDistance)) remainingDistance = 0f;
            return;
        }
        Follow(dt, mesh);
    }

    private bool Plan(NavMeshData mesh)
    {
        var status = mesh.FindPath(_position, _requested, _corners, out int startCell, _route);
        if (status == NavPathStatus.PathInvalid)
        {
            GoOff();
            ClearPath();
            return false;
        }
        _cell = startCell;
        _position = _corners[0];
        _moved = false;
        isOnNavMesh = true;
        hasPath = true;
        pathStatus = status;
        destination = _corners[^1];
        _next = 1;
        if (_suffix.Length < _corners.Count) _suffix = new float[Math.Max(_corners.Count, _suffix.Length * 2)];
        _suffix[_corners.Count - 1] = 0f;
        for (int i = _corners.Count - 2; i >= 0; i--)
            _suffix[i] = _suffix[i + 1] + Horizontal(_corners[i + 1] - _corners[i]);
        remainingDistance = RemainingFrom(_position);
        return true;
    }

    private void Follow(float dt, NavMeshData mesh)
    {
        float remaining = RemainingFrom(_position);
        float toStop = remaining - stoppingDistance;
        float target = isStopped ? 0f : MathF.Max(0f, speed);
        if (toStop <= ArriveTolerance) target = 0f;
        else if (autoBraking) target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(acceleration, 0f) * toStop));
        _speed = MoveTowards(_speed, target, MathF.Max(acceleration, 0f) * dt);
        float travel = MathF.Min(_speed * dt, MathF.Max(0f, toStop));

        var start = _position;
        var p = _position;
        int cell = _cell;
        bool blocked = false;
        while (travel > 0f)
        {
            var corner = _corners[_next];
            float d = Horizontal(corner - p);
            bool reachesCorner = d <= travel;
            var goal = reachesCorner ? corner : p + Flat(corner - p) * (travel / d);
            var moved = mesh.MoveAlongSurface(cell, p, goal, out cell);
            if (Horizontal(moved - goal) > 1e-3f)
            {
                // Something the path did not expect (the mesh was nudged, or the agent was off the
                // line): stop here and plan again next step.
                p = moved;
                blocked = true;
                break;
            }
            p = moved;
            travel -= MathF.Min(d, travel);
            if (!reachesCorner) break;
            if (_next < _corners.Count - 1) _next++;
            else break;
        }
        _position = p;
        _cell = cell;
        velocity = (p - start) / dt;
        _replan = blocked;
        Turn(dt);

        remaining = RemainingFrom(_position);
        if (remaining - stoppingDistance <= ArriveTolerance)
        {
            _speed = 0f;
            remainingDistance = MathF.Min(remaining, stoppingDistance);
            if (remaining <= ArriveTolerance) ClearPath();
            return;
        }
        remainingDistance = remaining;
    }

    private void Turn(float dt)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.Length() < MinTurnSpeed) return;
        float yaw = MathF.Atan2(flat.X, flat.Z);
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        rotation = RotateTowards(rotation, goal, angularSpeed * dt);
    }

    private bool InReachOfNextCorner(NavMeshData mesh)
    {
        var corner = _corners[_next];
        return mesh.WalkSurface(_cell, _position.X, _position.Z, corner.X, corner.Z, out _, out _);
    }

    private bool Locate(NavMeshData mesh)
    {
        int cell = mesh.NearestCell(_position, mesh.agentHeight, -1, out var onMesh, out _);
        if (cell < 0) return false;
        _cell = cell;
        _position = onMesh;
        return true;
    }

    private void GoOff()
    {
        isOnNavMesh = false;
        _cell = -1;
        _speed = 0f;
        velocity = Vector3.Zero;
        remainingDistance = float.PositiveInfinity;
    }

    private void ClearPath()
    {
        hasPath = false;
        _corners.Clear();
        _next = 0;
        _replan = false;
    }

    private float RemainingFrom(Vector3 p)
        => hasPath ? Horizontal(_corners[_next] - p) + _suffix[_next] : 0f;

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        if (maxDegrees <= 0f) return from;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }
}
