using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Autopilot;

/// <summary>
/// What the automatic player knows of the level's lasers and laser enemies: where every beam lies
/// now (and a gun's aim while it is about to fire), where a sweeping beam is heading, and how to
/// keep clear of laser enemies. Its answer to a beam in the way is the ball, which beams cannot
/// burn: it rolls across a beam ahead, and rolls when one sweeps onto it.
/// </summary>
internal sealed class HazardSense(GameView view)
{
    /// <summary>Half the width of the strip around a beam the body must stay out of.</summary>
    private const float Clearance = 1.1f;
    /// <summary>How long before a gun fires its aim already counts as a beam.</summary>
    private const float GunWarning = 0.9f;

    private World? _world;
    private NoMoveGunLaser[] _guns = [];
    private GunWatch[] _watch = [];
    private Tarsk_Laser[] _sweeps = [];
    private Vector3[] _sweepLast = [];
    private Vector3[] _sweepVelocity = [];
    private EnemyLaser[] _enemies = [];
    private double _seenAt = double.NegativeInfinity;

    private struct GunWatch
    {
        public bool Firing;
        public double Since;
    }

    public bool Any => _guns.Length + _sweeps.Length + _enemies.Length > 0;

    /// <summary>Looks again at the level's hazards (once per world) and follows the sweeps' motion.</summary>
    public void Refresh(double time)
    {
        var world = view.World;
        if (!ReferenceEquals(world, _world)) Adopt(world, time);
        float dt = (float)(time - _seenAt);
        _seenAt = time;
        for (int i = 0; i < _sweeps.Length; i++)
        {
            if (!_sweeps[i].Exists()) continue;
            var p = _sweeps[i].transform.position;
            if (dt > 1e-4f && dt < 0.5f) _sweepVelocity[i] = (p - _sweepLast[i]) / dt;
            _sweepLast[i] = p;
        }
        for (int i = 0; i < _guns.Length; i++)
        {
            bool firing = _guns[i].Exists() && _guns[i].Instance.Exists();
            if (firing != _watch[i].Firing) _watch[i] = new GunWatch { Firing = firing, Since = time };
        }
    }

    private void Adopt(World? world, double time)
    {
        _world = world;
        if (world == null)
        {
            _guns = [];
            _watch = [];
            _sweeps = [];
            _sweepLast = [];
            _sweepVelocity = [];
            _enemies = [];
            return;
        }
        _guns = world.GetComponentsInChildren<NoMoveGunLaser>();
        // A gun fires its first beam one delay after it starts (about now): its rest "began" so that it ends then.
        _watch = new GunWatch[_guns.Length];
        for (int i = 0; i < _watch.Length; i++)
        {
            double delay = _guns[i].attackDelay;
            _watch[i] = new GunWatch { Firing = false, Since = time + delay - Math.Max(delay - 1.0, 0.0) };
        }
        var sweeps = new List<Tarsk_Laser>();
        foreach (var loop in world.GetComponentsInChildren<MoveLaserLoop>())
            if (loop.GetComponentInChildren<Tarsk_Laser>() is { } beam) sweeps.Add(beam);
        _sweeps = [.. sweeps];
        _sweepLast = new Vector3[_sweeps.Length];
        _sweepVelocity = new Vector3[_sweeps.Length];
        for (int i = 0; i < _sweeps.Length; i++) _sweepLast[i] = _sweeps[i].transform.position;
        _enemies = world.GetComponentsInChildren<EnemyLaser>();
    }

    /// <summary>The beam segments that count now: every sweep, and each gun while it fires or is about to.</summary>
    private int Segments(double time, Span<(Vector3 A, Vector3 B, Vector3 V)> into)
    {
        int n = 0;
        for (int i = 0; i < _sweeps.Length && n < into.Length; i++)
        {
            var beam = _sweeps[i];
            if (!beam.Exists() || beam.Laser == null || !beam.Laser.enabled) continue;
            into[n++] = (beam.Laser.GetPosition(0), beam.Laser.GetPosition(1), _sweepVelocity[i]);
        }
        for (int i = 0; i < _guns.Length && n < into.Length; i++)
        {
            var gun = _guns[i];
            if (!gun.Exists() || !gun.FirePoint.Exists()) continue;
            // The beam lingers a second after its phase; the next comes a delay after that phase ended.
            double rest = Math.Max(gun.attackDelay - 1.0, 0.0);
            bool live = _watch[i].Firing || time - _watch[i].Since > rest - GunWarning;
            if (!live) continue;
            var muzzle = gun.FirePoint.transform;
            var end = gun.LaserScript.Exists() && gun.LaserScript.Laser != null && gun.LaserScript.Laser.enabled
                ? gun.LaserScript.Laser.GetPosition(1)
                : muzzle.position + muzzle.forward * gun.MaxLength;
            into[n++] = (muzzle.position, end, Vector3.Zero);
        }
        return n;
    }

    /// <summary>Horizontal distance from <paramref name="p"/> to the segment, and where along it (0..1).</summary>
    private static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = AutopilotPlayer.Horizontal(b - a);
        var ap = AutopilotPlayer.Horizontal(p - a);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }

    /// <summary>A beam at the body's height reaches within <paramref name="margin"/> of <paramref name="p"/>, now or within <paramref name="lead"/> seconds.</summary>
    public bool Threatened(double time, Vector3 p, float margin, float lead)
    {
        Span<(Vector3 A, Vector3 B, Vector3 V)> segs = stackalloc (Vector3, Vector3, Vector3)[16];
        int n = Segments(time, segs);
        for (int i = 0; i < n; i++)
        {
            var (a, b, v) = segs[i];
            if (!AtBodyHeight(p, a)) continue;
            if (Distance(p, a, b) < margin) return true;
            if (v.LengthSquared() > 0.01f && Distance(p, a + v * lead, b + v * lead) < margin) return true;
        }
        return false;
    }

    private bool AtBodyHeight(Vector3 p, Vector3 beamPoint)
    {
        float ground = view.GroundHeight(p);
        return beamPoint.Y > ground - 0.2f && beamPoint.Y < ground + 2.2f;
    }

    /// <summary>
    /// How far ahead along <paramref name="dir"/> (within <paramref name="reach"/>) the walk first
    /// meets a beam; infinity when it meets none.
    /// </summary>
    public float BeamAhead(double time, Vector3 pos, Vector3 dir, float reach)
    {
        if (dir == Vector3.Zero) return float.PositiveInfinity;
        for (float k = 0.5f; k <= reach; k += 0.5f)
            if (Threatened(time, pos + dir * k, Clearance, 0.2f)) return k;
        return float.PositiveInfinity;
    }

    /// <summary>
    /// The walk kept out of the beams: away from a beam that is on or sweeping onto the machine, and
    /// zero (wait) in front of one in the way, until it passes or a roll across it is possible.
    /// <paramref name="safe"/> says which steps the ground allows.
    /// </summary>
    public Vector3 KeepOut(double time, Vector3 pos, Vector3 dir, Func<Vector3, Vector3, bool> safe)
    {
        if (Threatened(time, pos, Clearance + 0.2f, 0.5f))
        {
            // Flee: the safe direction that leaves the beams farthest behind in half a second.
            Vector3 best = dir;
            float bestScore = float.NegativeInfinity;
            for (int k = 0; k < 16; k++)
            {
                var d = Route.Rotate(Vector3.UnitZ, k * MathF.PI / 8f);
                if (!safe(pos, d)) continue;
                float score = Clearest(time, pos + d * 3f, 0.5f) + (dir == Vector3.Zero ? 0f : 0.3f * Vector3.Dot(d, dir));
                if (score <= bestScore) continue;
                bestScore = score;
                best = d;
            }
            return best;
        }
        if (dir == Vector3.Zero || BeamAhead(time, pos, dir, 1.5f) > 1.5f) return dir;
        return Vector3.Zero;
    }

    /// <summary>The smallest distance from <paramref name="p"/> to a beam at body height, now and <paramref name="lead"/> seconds on.</summary>
    private float Clearest(double time, Vector3 p, float lead)
    {
        Span<(Vector3 A, Vector3 B, Vector3 V)> segs = stackalloc (Vector3, Vector3, Vector3)[16];
        int n = Segments(time, segs);
        float best = 100f;
        for (int i = 0; i < n; i++)
        {
            var (a, b, v) = segs[i];
            if (!AtBodyHeight(p, a)) continue;
            best = MathF.Min(best, Distance(p, a, b));
            best = MathF.Min(best, Distance(p, a + v * lead, b + v * lead));
        }
        return best;
    }

    /// <summary>How far along <paramref name="dir"/> (within <paramref name="reach"/>) the last beam in the way lies; 0 when none does.</summary>
    public float FarSide(double time, Vector3 pos, Vector3 dir, float reach)
    {
        float last = 0f;
        for (float k = 0.5f; k <= reach; k += 0.5f)
            if (Threatened(time, pos + dir * k, Clearance, 0.3f)) last = k;
        return last;
    }

    /// <summary>The walk bent away from laser enemies: it keeps out of their reach where it can.</summary>
    public Vector3 AvoidEnemies(Vector3 pos, Vector3 dir)
    {
        if (dir == Vector3.Zero) return dir;
        var push = Vector3.Zero;
        foreach (var e in _enemies)
        {
            if (!e.Exists() || e.isDie) continue;
            var away = AutopilotPlayer.Horizontal(pos - e.transform.position);
            float d = away.Length();
            float keep = e.attackRange + 1.5f;
            if (d >= keep || d < 1e-3f) continue;
            push += away / d * ((keep - d) / keep) * 2f;
        }
        return push == Vector3.Zero ? dir : AutopilotPlayer.Flatten(dir + push);
    }
}
