using System.Numerics;
using Shellstep.Platform.Navigation;

namespace Shellstep.Game.Autopilot;

/// <summary>
/// Which way to walk: along the navigation mesh when the scene has one, else straight; and
/// feelers that turn a step away from holes, dead zones and walls right ahead.
/// </summary>
internal sealed class Route
{
    private const float Repath = 0.3f;

    private readonly GameView _view;
    private readonly NavMeshPath _path = new();
    private readonly Vector3[] _corners = new Vector3[32];
    private int _cornerCount;
    private int _next;
    private Vector3 _pathTarget;
    private double _pathAt = double.NegativeInfinity;
    private int _avoidSide = 1;

    public Route(GameView view) => _view = view;

    /// <summary>The direction the last <see cref="Toward"/> gave.</summary>
    public Vector3 LastDirection { get; private set; }

    public void Reset()
    {
        _cornerCount = 0;
        _next = 0;
        _pathAt = double.NegativeInfinity;
    }

    /// <summary>A unit direction from <paramref name="from"/> toward <paramref name="target"/>
    /// along the mesh (replanned every few tenths of a second or when the target moves).</summary>
    public Vector3 Toward(Vector3 from, Vector3 target, double time)
    {
        bool stale = time - _pathAt > Repath || AutopilotPlayer.Horizontal(target - _pathTarget).LengthSquared() > 1f || time < _pathAt;
        if (stale) Plan(from, target, time);
        while (_next < _cornerCount && AutopilotPlayer.Horizontal(_corners[_next] - from).LengthSquared() < 0.16f) _next++;
        var aim = _next < _cornerCount ? _corners[_next] : target;
        var dir = AutopilotPlayer.Flatten(aim - from);
        LastDirection = dir;
        return dir;
    }

    /// <summary>The unit direction straight from <paramref name="from"/> to <paramref name="target"/>, off the mesh.</summary>
    public Vector3 Straight(Vector3 from, Vector3 target)
    {
        var dir = AutopilotPlayer.Flatten(target - from);
        LastDirection = dir;
        return dir;
    }

    private void Plan(Vector3 from, Vector3 target, double time)
    {
        _pathAt = time;
        _pathTarget = target;
        _cornerCount = 0;
        _next = 0;
        if (NavMesh.activeData == null) return;
        var start = new Vector3(from.X, _view.GroundHeight(from), from.Z);
        if (!NavMesh.CalculatePath(start, target, NavMesh.AllAreas, _path)) return;
        _cornerCount = _path.GetCornersNonAlloc(_corners);
        // The first corner is the start itself; a partial route ends where the mesh stops short of
        // the target, and from there the way on is straight.
        _next = _cornerCount > 1 ? 1 : _cornerCount;
    }

    /// <summary>True when a wall stands between the two points.</summary>
    public bool Blocked(Vector3 from, Vector3 to)
    {
        var d = AutopilotPlayer.Horizontal(to - from);
        float len = d.Length();
        if (len < 0.1f) return false;
        float ground = _view.GroundHeight(from);
        var at = new Vector3(from.X, ground, from.Z);
        return _view.WallDistance(at, d / len, len, 0.5f) < len - 0.3f;
    }

    /// <summary>True when a step along <paramref name="dir"/> keeps the machine on safe ground and off walls.</summary>
    public bool Safe(Vector3 pos, Vector3 dir)
    {
        float level = _view.GroundHeight(pos);
        var at = new Vector3(pos.X, level, pos.Z);
        if (_view.WallDistance(at, dir, 0.9f) < 0.9f) return false;
        // Half a body to either side as well: along a curved edge the body drifts outward.
        var side = new Vector3(dir.Z, 0f, -dir.X) * 0.6f;
        var step = at + dir * 0.9f;
        return _view.ProbeGround(step, level) == GameView.Ground.Solid
            && _view.ProbeGround(at + dir * 1.6f, level) == GameView.Ground.Solid
            && _view.ProbeGround(step + side, level) == GameView.Ground.Solid
            && _view.ProbeGround(step - side, level) == GameView.Ground.Solid;
    }

    /// <summary>The wanted direction, or the nearest turn of it that is safe (zero when none is).</summary>
    public Vector3 Clear(Vector3 pos, Vector3 dir)
    {
        if (Safe(pos, dir)) return dir;
        for (int k = 1; k <= 6; k++)
        {
            float angle = k * 30f * MathF.PI / 180f;
            for (int s = 0; s < 2; s++)
            {
                int side = s == 0 ? _avoidSide : -_avoidSide;
                var turned = Rotate(dir, angle * side);
                if (!Safe(pos, turned)) continue;
                _avoidSide = side;
                return turned;
            }
        }
        return Vector3.Zero;
    }

    /// <summary>True when a ball launched along <paramref name="dir"/> finds ground all the way for
    /// <paramref name="distance"/> metres and no wall a little beyond.</summary>
    public bool RollSafe(Vector3 pos, Vector3 dir, float distance)
    {
        float level = _view.GroundHeight(pos);
        var at = new Vector3(pos.X, level, pos.Z);
        if (_view.WallDistance(at, dir, distance + 1.5f) < distance + 1.5f) return false;
        for (float k = 1f; k <= distance + 1f; k += 1f)
        {
            var p = at + dir * k;
            if (_view.ProbeGround(p, level) != GameView.Ground.Solid) return false;
            level = _view.GroundHeight(new Vector3(p.X, level + 1f, p.Z));
        }
        return true;
    }

    internal static Vector3 Rotate(Vector3 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        // Turning about +Y in the game's convention: +Z toward +X for a positive angle.
        return new Vector3(v.X * c + v.Z * s, 0f, v.Z * c - v.X * s);
    }
}
