using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Shellstep.Platform.Physics;

/// <summary>
/// Contacts between spheres, capsules and boxes in closed form. Jitter2 meets every pair through
/// its general convex test, whose refinement of a deep overlap costs 10–20 µs for two capsules
/// (a crowd of walkers pressing into each other pays that for every neighbour, every step); the
/// nearest points of two segments, or of a segment and a box, cost a small fraction of it and give
/// the exact answer. The contacts are registered as Jitter2 registers its own: the shape with the
/// lower id first, points on each shape's surface inside the other, the normal from the first
/// toward the second, and along a side lying flat against the other shape the two ends of that
/// side as well. Pairs this cannot settle (a capsule's core inside the other shape) are left to Jitter2.
/// </summary>
internal static class PrimitiveContacts
{
    /// <summary>A shape's pose kept for the step it was worked out in.</summary>
    internal sealed class KeptPose
    {
        public int Step = -1;
        public Posed Posed;
        // The arbiters of this shape's pairs with shapes of lower id (the registrar's, kept here so
        // that a crowd's pairs are found without a look-up in a table of all of them).
        public ArbiterSlots Arbiters;
        public int ArbiterCount;

        public void Clear()
        {
            Step = -1;
            Arbiters = default;
            ArbiterCount = 0;
        }
    }

    [System.Runtime.CompilerServices.InlineArray(Length)]
    internal struct ArbiterSlots
    {
        /// <summary>A walker of a crowd meets the ground and two to four others of lower id.</summary>
        public const int Length = 6;

        private (ulong Other, Jitter2.Dynamics.Arbiter? Arbiter) _first;
    }

    // A sphere or a capsule: a segment grown by a radius. A sphere's segment is a point.
    internal struct Round
    {
        public Vector3 P0, P1;
        public float Radius;
    }

    // A box: its centre, rotation and half size.
    internal struct Box
    {
        public Vector3 Centre;
        public Quaternion Rotation;
        public Vector3 Half;
    }

    /// <summary>Below this distance the cores touch: the contact direction is Jitter2's to find.</summary>
    private const float CoreEpsilon = 1e-4f;

    /// <summary>Surfaces this close that move toward each other count as touching: a ball the game
    /// itself keeps against a wall's face still rubs on it. (Resting ones do not, so a body put
    /// down exactly on the ground settles into it as it would otherwise.)</summary>
    private const float Touching = 1e-4f;

    /// <summary>A side whose direction leans less than this (as a sine) toward the normal lies flat.</summary>
    private const float FlatSine = 0.05f;

    /// <summary>
    /// Collides the pair if both are primitives this knows; false leaves it to Jitter2. True means
    /// settled: the contacts (if any touch) are registered through <paramref name="registrar"/>.
    /// In a step on one thread each shape's place in the world is worked out once for all its pairs.
    /// </summary>
    public static bool TryCollide(ContactRegistrar registrar, RigidBodyShape a, RigidBodyShape b)
    {
        if (a.ShapeId > b.ShapeId) (a, b) = (b, a);
        var sink = new WorldSink(registrar);
        if (!registrar.Direct) return Collide(ref sink, a, b, PoseOf(a), PoseOf(b));
        int step = registrar.Step;
        return Collide(ref sink, a, b, PoseInStep(registrar, a, step), PoseInStep(registrar, b, step));
    }

    /// <summary>The same, handing each contact to <paramref name="sink"/>.</summary>
    public static bool TryCollide<TSink>(ref TSink sink, RigidBodyShape a, RigidBodyShape b) where TSink : struct, IContactSink
    {
        if (a.ShapeId > b.ShapeId) (a, b) = (b, a);
        return Collide(ref sink, a, b, PoseOf(a), PoseOf(b));
    }

    /// <summary><paramref name="a"/> has the lower id: the arbiter's key and body order follow it, as Jitter2 orders its own pairs.</summary>
    private static bool Collide<TSink>(ref TSink sink, RigidBodyShape a, RigidBodyShape b, in Posed pa, in Posed pb) where TSink : struct, IContactSink
    {
        var ka = pa.Kind;
        var kb = pb.Kind;
        if (ka == Kind.None || kb == Kind.None) return false;
        if (ka == Kind.Box && kb == Kind.Box) return false;
        if (ka != Kind.Box && kb != Kind.Box) return RoundRound(ref sink, a, b, pa.Round, pb.Round);
        if (ka == Kind.Box) return RoundBox(ref sink, a, b, pb.Round, pa.Box, roundFirst: false);
        return RoundBox(ref sink, a, b, pa.Round, pb.Box, roundFirst: true);
    }

    internal enum Kind { None, Sphere, Capsule, Box }

    /// <summary>A shape as the closed form sees it: its kind and where it is in the world.</summary>
    internal struct Posed
    {
        public Kind Kind;
        public Round Round;
        public Box Box;
    }

    private static Posed PoseOf(RigidBodyShape s)
    {
        var posed = new Posed { Kind = Classify(s, out var inner) };
        switch (posed.Kind)
        {
            case Kind.Sphere:
            case Kind.Capsule:
                posed.Round = RoundOf(s, inner, s.RigidBody!);
                break;
            case Kind.Box:
                posed.Box = BoxOf(s, inner, s.RigidBody!);
                break;
        }
        return posed;
    }

    /// <summary>The shape's pose as worked out for step <paramref name="step"/>: bodies do not move
    /// while the pairs are collided, and a crowd's walker meets four or five others and the ground.</summary>
    private static ref readonly Posed PoseInStep(ContactRegistrar registrar, RigidBodyShape s, int step)
    {
        if (s is not IColliderShape cs) return ref Unknown;
        var kept = cs.Kept ??= registrar.Spare();
        if (kept.Step != step)
        {
            kept.Posed = PoseOf(s);
            kept.Step = step;
        }
        return ref kept.Posed;
    }

    private static readonly Posed Unknown = default;

    private static Kind Classify(RigidBodyShape s, out RigidBodyShape inner)
    {
        inner = s is ColliderShape t ? t.OriginalShape : s;
        return inner switch
        {
            ColliderSphereShape => Kind.Sphere,
            ColliderCapsuleShape => Kind.Capsule,
            ColliderBoxShape => Kind.Box,
            _ => Kind.None,
        };
    }

    /// <summary>A point of the primitive's own space in the world.</summary>
    private static Vector3 ToWorld(RigidBodyShape s, RigidBody body, Vector3 local)
    {
        if (s is TransformedShape t)
            local = JVector.Transform(local.ToJ(), t.Transformation).ToV() + t.Translation.ToV();
        return body.Position.ToV() + Vector3.Transform(local, body.Orientation.ToQ());
    }

    private static Round RoundOf(RigidBodyShape s, RigidBodyShape inner, RigidBody body)
    {
        if (inner is ColliderSphereShape sphere)
        {
            var c = ToWorld(s, body, Vector3.Zero);
            return new Round { P0 = c, P1 = c, Radius = sphere.Radius };
        }
        var capsule = (ColliderCapsuleShape)inner;
        float h = capsule.Length * 0.5f;
        return new Round
        {
            P0 = ToWorld(s, body, new Vector3(0f, -h, 0f)),
            P1 = ToWorld(s, body, new Vector3(0f, h, 0f)),
            Radius = capsule.Radius,
        };
    }

    private static Box BoxOf(RigidBodyShape s, RigidBodyShape inner, RigidBody body)
    {
        var rot = body.Orientation.ToQ();
        if (s is TransformedShape t)
            rot = Quaternion.Normalize(rot * Quaternion.CreateFromRotationMatrix(ToMatrix4(t.Transformation)));
        return new Box
        {
            Centre = ToWorld(s, body, Vector3.Zero),
            Rotation = rot,
            Half = ((ColliderBoxShape)inner).Size.ToV() * 0.5f,
        };
    }

    private static Matrix4x4 ToMatrix4(in JMatrix m) =>
        // JMatrix transforms column vectors; System.Numerics transforms row vectors.
        new(m.M11, m.M21, m.M31, 0f,
            m.M12, m.M22, m.M32, 0f,
            m.M13, m.M23, m.M33, 0f,
            0f, 0f, 0f, 1f);

    // ---- sphere and capsule against sphere and capsule ------------------------------------

    private static bool RoundRound<TSink>(ref TSink sink, RigidBodyShape sa, RigidBodyShape sb, in Round a, in Round b) where TSink : struct, IContactSink
    {
        ClosestOnSegments(a.P0, a.P1, b.P0, b.P1, out float s, out float t, out var ca, out var cb);
        var d = cb - ca;
        float dist = d.Length();
        float reach = a.Radius + b.Radius;
        if (dist >= reach + Touching) return true; // apart: nothing to register
        if (dist < CoreEpsilon) return false;
        var n = d / dist;
        if (!Register(ref sink, sa, sb, ca + n * a.Radius, cb - n * b.Radius, n, dist - reach)) return true;

        // Two sides lying along each other touch along a line: its two ends hold them as well.
        var da = a.P1 - a.P0;
        var db = b.P1 - b.P0;
        if (!LiesFlat(da, n) || !LiesFlat(db, n)) return true;
        float lenA = da.Length();
        if (lenA < CoreEpsilon) return true;
        var axis = da / lenA;
        // B's ends measured along A, clipped to A: the stretch where the two run side by side.
        float u0 = Vector3.Dot(b.P0 - a.P0, axis) / lenA;
        float u1 = Vector3.Dot(b.P1 - a.P0, axis) / lenA;
        float lo = Math.Clamp(MathF.Min(u0, u1), 0f, 1f);
        float hi = Math.Clamp(MathF.Max(u0, u1), 0f, 1f);
        if ((hi - lo) * lenA < 0.02f) return true;
        foreach (float u in (ReadOnlySpan<float>)[lo, hi])
        {
            if (MathF.Abs(u - s) * lenA < 0.01f) continue;
            var pa = a.P0 + da * u;
            var pb = ClosestOnSegment(b.P0, b.P1, pa);
            var e = pb - pa;
            float len = e.Length();
            if (len >= reach + Touching || len < CoreEpsilon) continue;
            var m = e / len;
            Register(ref sink, sa, sb, pa + m * a.Radius, pb - m * b.Radius, m, len - reach);
        }
        return true;
    }

    private static bool LiesFlat(Vector3 side, Vector3 normal)
    {
        float len = side.Length();
        return len > CoreEpsilon && MathF.Abs(Vector3.Dot(side, normal)) < FlatSine * len;
    }

    /// <summary>The nearest points of segments p0–p1 and q0–q1, at fractions s and t along them.</summary>
    internal static void ClosestOnSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out float s, out float t, out Vector3 cp, out Vector3 cq)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        const float tiny = 1e-12f;
        if (a <= tiny && e <= tiny)
        {
            s = t = 0f;
        }
        else if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s will do; take A's start and let t follow.
                s = denom > tiny * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        cp = p0 + d1 * s;
        cq = q0 + d2 * t;
    }

    private static Vector3 ClosestOnSegment(Vector3 p0, Vector3 p1, Vector3 x)
    {
        var d = p1 - p0;
        float dd = Vector3.Dot(d, d);
        if (dd <= 1e-12f) return p0;
        return p0 + d * Math.Clamp(Vector3.Dot(x - p0, d) / dd, 0f, 1f);
    }

    // ---- sphere and capsule against a box -------------------------------------------------

    private static bool RoundBox<TSink>(ref TSink sink, RigidBodyShape s1, RigidBodyShape s2, in Round round, in Box box, bool roundFirst) where TSink : struct, IContactSink
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var p0 = Vector3.Transform(round.P0 - box.Centre, inv);
        var p1 = Vector3.Transform(round.P1 - box.Centre, inv);
        float t = ClosestOnSegmentToBox(p0, p1, box.Half, out float dist2);
        float r = round.Radius;
        float reach = r + Touching;
        if (dist2 >= reach * reach) return true;
        if (dist2 < CoreEpsilon * CoreEpsilon) return false;
        var dir = p1 - p0;
        if (!Touch(ref sink, s1, s2, p0 + dir * t, r, box, roundFirst, out var n, out bool registered)) return false;
        if (!registered || !LiesFlat(dir, n)) return true;
        // A capsule lying along a face: its two ends rest on it too.
        float len = dir.Length();
        foreach (float u in (ReadOnlySpan<float>)[0f, 1f])
        {
            if (MathF.Abs(u - t) * len < 0.01f) continue;
            var q = p0 + dir * u;
            // An end past the face's edge (outside the box on two axes) is not on the face: its
            // normal would lean over the edge and lift a body pressed against a low wall over it.
            if (OutsideAxes(q, box.Half) >= 2) continue;
            var near = Vector3.Clamp(q, -box.Half, box.Half);
            float d2 = Vector3.DistanceSquared(q, near);
            if (d2 >= reach * reach || d2 < CoreEpsilon * CoreEpsilon) continue;
            Touch(ref sink, s1, s2, q, r, box, roundFirst, out _, out _);
        }
        return true;
    }

    private static int OutsideAxes(Vector3 q, Vector3 half)
        => (MathF.Abs(q.X) > half.X ? 1 : 0) + (MathF.Abs(q.Y) > half.Y ? 1 : 0) + (MathF.Abs(q.Z) > half.Z ? 1 : 0);

    /// <summary>Registers the contact of the round part centred at <paramref name="core"/> (box space) with the box.</summary>
    private static bool Touch<TSink>(ref TSink sink, RigidBodyShape s1, RigidBodyShape s2, Vector3 core, float r, in Box box, bool roundFirst, out Vector3 normal, out bool registered) where TSink : struct, IContactSink
    {
        var onBox = Vector3.Clamp(core, -box.Half, box.Half);
        var away = core - onBox; // from the box toward the round shape
        float len = away.Length();
        normal = default;
        registered = false;
        if (len < CoreEpsilon) return false;
        var n = away / len;
        var wCore = box.Centre + Vector3.Transform(core, box.Rotation);
        var wBox = box.Centre + Vector3.Transform(onBox, box.Rotation);
        var wn = Vector3.Transform(n, box.Rotation);
        normal = n;
        var onRound = wCore - wn * r;
        registered = roundFirst
            ? Register(ref sink, s1, s2, onRound, wBox, -wn, len - r)
            : Register(ref sink, s1, s2, wBox, onRound, wn, len - r);
        return true;
    }

    /// <summary>
    /// The fraction along p0–p1 of its point nearest the box of half size <paramref name="half"/>
    /// at the origin, and the squared distance there. The squared distance is a sum of per-axis
    /// squares, each piecewise quadratic in the fraction with pieces ending where the segment
    /// crosses a face's plane; minimising every piece exactly finds the nearest point.
    /// </summary>
    internal static float ClosestOnSegmentToBox(Vector3 p0, Vector3 p1, Vector3 half, out float dist2)
    {
        var d = p1 - p0;
        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) < 1e-12f) continue;
            float a = (-half[i] - p0[i]) / di;
            float b = (half[i] - p0[i]) / di;
            if (a > 0f && a < 1f) cuts[count++] = a;
            if (b > 0f && b < 1f) cuts[count++] = b;
        }
        cuts[count++] = 1f;
        var used = cuts[..count];
        // At most eight, nearly in order: sorted in place.
        for (int i = 1; i < used.Length; i++)
        {
            float v = used[i];
            int j = i - 1;
            for (; j >= 0 && used[j] > v; j--) used[j + 1] = used[j];
            used[j + 1] = v;
        }

        float bestT = 0f, best = float.PositiveInfinity;
        for (int k = 0; k + 1 < used.Length; k++)
        {
            float t0 = used[k], t1 = used[k + 1];
            float mid = (t0 + t1) * 0.5f;
            // On this piece each axis is below, inside or above the box: the outside ones add (x - face)².
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = p0[i] + d[i] * mid;
                float face = x < -half[i] ? -half[i] : x > half[i] ? half[i] : float.NaN;
                if (float.IsNaN(face)) continue;
                float off = p0[i] - face;
                qa += d[i] * d[i];
                qb += 2f * d[i] * off;
            }
            float tm = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float v = DistanceSquaredToBox(p0 + d * tm, half);
            if (v < best) { best = v; bestT = tm; }
        }
        dist2 = best;
        return bestT;
    }

    private static float DistanceSquaredToBox(Vector3 q, Vector3 half) =>
        Vector3.DistanceSquared(q, Vector3.Clamp(q, -half, half));

    // ---- registration -----------------------------------------------------------------------

    /// <summary>
    /// A contact of shape 1 (lower id) with shape 2: each point on its own shape's surface, the
    /// normal from shape 1 toward shape 2, <paramref name="separation"/> the gap between the
    /// surfaces (negative where they overlap). A gap within <see cref="Touching"/> counts only
    /// while the two close on each other. False when nothing was registered.
    /// </summary>
    private static bool Register<TSink>(ref TSink sink, RigidBodyShape s1, RigidBodyShape s2, Vector3 point1, Vector3 point2, Vector3 normal, float separation) where TSink : struct, IContactSink
    {
        var b1 = s1.RigidBody!;
        var b2 = s2.RigidBody!;
        if (separation >= Touching) return false;
        if (separation >= 0f && ClosingSpeed(b1, b2, (point1 + point2) * 0.5f, normal) <= 0f) return false;
        sink.Add(s1, s2, point1, point2, normal);
        return true;
    }

    /// <summary>Where contacts go: the world when stepping, a list in tests.</summary>
    internal interface IContactSink
    {
        void Add(RigidBodyShape s1, RigidBodyShape s2, Vector3 point1, Vector3 point2, Vector3 normal);
    }

    private readonly struct WorldSink(ContactRegistrar registrar) : IContactSink
    {
        public void Add(RigidBodyShape s1, RigidBodyShape s2, Vector3 point1, Vector3 point2, Vector3 normal)
        {
            registrar.Add(s1, s2, point1.ToJ(), point2.ToJ(), normal.ToJ());
        }
    }

    /// <summary>How fast body 1 moves toward body 2 along <paramref name="normal"/> at <paramref name="point"/>.</summary>
    private static float ClosingSpeed(RigidBody b1, RigidBody b2, Vector3 point, Vector3 normal) =>
        Vector3.Dot(PointVelocity(b1, point) - PointVelocity(b2, point), normal);

    private static Vector3 PointVelocity(RigidBody b, Vector3 point) =>
        b.MotionType == MotionType.Static ? Vector3.Zero
            : b.Velocity.ToV() + Vector3.Cross(b.AngularVelocity.ToV(), point - b.Position.ToV());
}
