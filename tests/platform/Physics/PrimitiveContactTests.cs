using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;
using static Shellstep.Platform.Tests.Physics.PhysicsScene;

namespace Shellstep.Platform.Tests.Physics;

/// <summary>
/// Spheres, capsules and boxes meet in closed form instead of through Jitter2's general convex
/// test. Both must find the same contact (Jitter2's test is the reference), the contacts must push
/// the right way when the world steps, and pairs the closed form cannot settle go back to Jitter2.
/// </summary>
public sealed class PrimitiveContactTests : IDisposable
{
    private readonly EngineFixture _f = Fixture();

    public PrimitiveContactTests() => Platform.Physics.Physics.ResetSettings();

    public void Dispose()
    {
        Platform.Physics.Physics.ResetSettings();
        _f.Dispose();
    }

    private struct ListSink : PrimitiveContacts.IContactSink
    {
        public List<(RigidBodyShape S1, RigidBodyShape S2, Vector3 P1, Vector3 P2, Vector3 N)> Found;

        public void Add(RigidBodyShape s1, RigidBodyShape s2, Vector3 point1, Vector3 point2, Vector3 normal) =>
            Found.Add((s1, s2, point1, point2, normal));
    }

    // A shape in a pair: kind, where, turned how (degrees about x, y, z), its size.
    public enum Shape { Sphere, Capsule, Box }

    private static GameObject Make(string name, Shape shape, Vector3 at, Vector3 euler, Vector3 size, bool dynamic)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = Mathx.Euler(euler.X, euler.Y, euler.Z);
        switch (shape)
        {
            case Shape.Sphere: go.AddComponent<SphereCollider>().radius = size.X; break;
            case Shape.Capsule:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = size.X;
                c.height = size.Y;
                break;
            default: go.AddComponent<BoxCollider>().size = size; break;
        }
        if (dynamic) go.AddComponent<Rigidbody>().useGravity = false;
        return go;
    }

    private (RigidBodyShape A, RigidBodyShape B) Pair(Shape ka, Vector3 pa, Vector3 ea, Vector3 sa, Shape kb, Vector3 pb, Vector3 eb, Vector3 sb)
    {
        GameObject a = null!, b = null!;
        _f.Load(() =>
        {
            a = Make("a", ka, pa, ea, sa, dynamic: true);
            b = Make("b", kb, pb, eb, sb, dynamic: kb != Shape.Box);
        });
        PhysicsWorld.Current!.Flush();
        return (a.GetComponent<Collider>()!.shapes[0], b.GetComponent<Collider>()!.shapes[0]);
    }

    private static List<(RigidBodyShape S1, RigidBodyShape S2, Vector3 P1, Vector3 P2, Vector3 N)> Collide(RigidBodyShape a, RigidBodyShape b, out bool settled)
    {
        var sink = new ListSink { Found = [] };
        settled = PrimitiveContacts.TryCollide(ref sink, a, b);
        return sink.Found;
    }

    public static TheoryData<string, Shape, Vector3, Vector3, Vector3, Shape, Vector3, Vector3, Vector3, bool> Overlaps => new()
    {
        // name, A kind, position, turn, size, B kind, position, turn, size, whether the deepest point is one point
        { "spheres", Shape.Sphere, new(0, 1, 0), default, new(0.5f, 0, 0), Shape.Sphere, new(0.6f, 1.3f, 0.3f), default, new(0.4f, 0, 0), true },
        { "sphere against a capsule's side", Shape.Sphere, new(0.7f, 1.1f, 0), default, new(0.3f, 0, 0), Shape.Capsule, new(0, 1, 0), default, new(0.5f, 1.4f, 0), true },
        { "crossed capsules", Shape.Capsule, new(0, 1, 0), new(0, 0, 90), new(0.5f, 2f, 0), Shape.Capsule, new(0.2f, 1.8f, 0.1f), new(90, 0, 0), new(0.4f, 2f, 0), true },
        { "leaning capsules", Shape.Capsule, new(0, 1, 0), new(0, 0, 30), new(0.5f, 2f, 0), Shape.Capsule, new(0.8f, 1.2f, 0.2f), new(10, 40, 0), new(0.5f, 1.6f, 0), true },
        { "walkers side by side", Shape.Capsule, new(0, 0.7f, 0), new(0, 35, 0), new(0.5f, 1.4f, 0), Shape.Capsule, new(0.8f, 0.7f, 0.1f), new(0, -20, 0), new(0.5f, 1.4f, 0), false },
        { "sphere on a box", Shape.Sphere, new(0.3f, 0.45f, -0.2f), default, new(0.5f, 0, 0), Shape.Box, new(0, -0.5f, 0), default, new(4, 1, 4), true },
        { "sphere over a box's edge", Shape.Sphere, new(2.3f, 0.3f, 0.5f), default, new(0.5f, 0, 0), Shape.Box, new(0, -0.5f, 0), default, new(4, 1, 4), true },
        { "sphere at a box's corner", Shape.Sphere, new(2.2f, 0.25f, 2.2f), default, new(0.5f, 0, 0), Shape.Box, new(0, -0.5f, 0), default, new(4, 1, 4), true },
        { "walker standing on a box", Shape.Capsule, new(0.5f, 0.66f, 1f), new(0, 70, 0), new(0.5f, 1.4f, 0), Shape.Box, new(0, -0.5f, 0), default, new(4, 1, 4), true },
        { "capsule lying on a box", Shape.Capsule, new(0, 0.45f, 0), new(0, 30, 90), new(0.5f, 2f, 0), Shape.Box, new(0, -0.5f, 0), default, new(4, 1, 4), false },
        { "capsule against a turned box", Shape.Capsule, new(1.1f, 1.2f, 0.4f), new(15, 0, 0), new(0.5f, 1.6f, 0), Shape.Box, new(0, 1, 0), new(20, 45, 10), new(1.5f, 1.5f, 1.5f), true },
        { "sphere against a wall's face", Shape.Sphere, new(0, 1, 3.05f), default, new(0.75f, 0, 0), Shape.Box, new(0, 0.5f, 4), default, new(30, 1, 0.5f), true },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void ClosedFormContactIsJitter2sOwn(string name, Shape ka, Vector3 pa, Vector3 ea, Vector3 sa, Shape kb, Vector3 pb, Vector3 eb, Vector3 sb, bool onePoint)
    {
        var (a, b) = Pair(ka, pa, ea, sa, kb, pb, eb, sb);
        var found = Collide(a, b, out bool settled);
        Assert.True(settled, name);
        Assert.NotEmpty(found);

        // Jitter2's general test of the same pair, lower shape id first as it orders its own.
        var (s1, s2) = a.ShapeId < b.ShapeId ? (a, b) : (b, a);
        var b1 = s1.RigidBody!;
        var b2 = s2.RigidBody!;
        Assert.True(NarrowPhase.MprEpa(s1, s2, b1.Orientation, b2.Orientation, b1.Position, b2.Position,
            out var jp1, out var jp2, out var jn, out float jDepth, 0f), name);

        var (f1, f2, p1, p2, n) = found[0];
        Assert.Same(s1, f1);
        Assert.Same(s2, f2);
        Assert.True(Vector3.Dot(n, new Vector3(jn.X, jn.Y, jn.Z)) > 0.999f, $"{name}: normal {n} against {jn}");
        Assert.Equal(jDepth, Vector3.Dot(p1 - p2, n), 2);
        if (onePoint)
        {
            Assert.True(Vector3.Distance(p1, new Vector3(jp1.X, jp1.Y, jp1.Z)) < 0.01f, $"{name}: point on the first {p1} against {jp1}");
            Assert.True(Vector3.Distance(p2, new Vector3(jp2.X, jp2.Y, jp2.Z)) < 0.01f, $"{name}: point on the second {p2} against {jp2}");
        }
        else
        {
            // Along a line of contact every point is as deep: its two ends hold the pair as well.
            Assert.InRange(found.Count, 2, 3);
            foreach (var c in found)
            {
                Assert.True(Vector3.Dot(c.N, n) > 0.999f, name);
                Assert.Equal(jDepth, Vector3.Dot(c.P1 - c.P2, c.N), 2);
            }
        }
    }

    /// <summary>A short upright capsule pressed into a low wall's face with its upper end just over
    /// the wall's top: the face holds it sideways. The upper end is past the face's edge; a second
    /// contact there would lean over the edge and lift a body pressed against the wall until it
    /// climbs over (the walker did so over the tutorial's low side walls).</summary>
    [Theory]
    [InlineData(0.55f, 0.75f)]
    [InlineData(0.45f, 0.65f)]
    [InlineData(0.35f, 0.599f)]
    public void ACapsuleAgainstALowWallsFaceIsHeldSidewaysOnly(float lowEnd, float highEnd)
    {
        float half = (highEnd - lowEnd) * 0.5f;
        // Wall: face at x = 0, top at y = 0.6; the capsule 5 cm into it.
        var (capsule, wall) = Pair(Shape.Capsule, new Vector3(-0.40f, lowEnd + half, 0), default, new Vector3(0.45f, 0.9f + half * 2f, 0),
            Shape.Box, new Vector3(0.25f, 0.3f, 0), default, new Vector3(0.5f, 0.6f, 4f));
        var found = Collide(capsule, wall, out bool settled);
        Assert.True(settled);
        Assert.NotEmpty(found);
        foreach (var c in found)
            Assert.True(MathF.Abs(c.N.Y) < 0.01f && MathF.Abs(c.N.X) > 0.999f, $"ends {lowEnd}..{highEnd}: a contact leans by {c.N}");
    }

    [Theory]
    [InlineData(Shape.Sphere, 0.1f)]
    [InlineData(Shape.Capsule, 0.3f)]
    [InlineData(Shape.Capsule, 0.001f)]
    public void ShapesApartGiveNoContact(Shape kind, float gap)
    {
        var (a, b) = Pair(kind, new Vector3(0, 0.7f, 0), default, new Vector3(0.5f, 1.4f, 0),
            Shape.Capsule, new Vector3(1f + gap, 0.7f, 0), default, new Vector3(0.5f, 1.4f, 0));
        Assert.Empty(Collide(a, b, out bool settled));
        Assert.True(settled);
        var (c, floor) = Pair(kind, new Vector3(0, 0.5f + gap, 0), default, new Vector3(0.5f, 1f, 0),
            Shape.Box, new Vector3(0, -0.5f, 0), default, new Vector3(4, 1, 4));
        Assert.Empty(Collide(c, floor, out settled));
        Assert.True(settled);
    }

    /// <summary>Within a hair of a surface a body moving onto it touches it; one resting there or leaving does not.</summary>
    [Theory]
    [InlineData(0f, -1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(0.00005f, -1f, true)]
    [InlineData(0.0002f, -1f, false)]
    [InlineData(-0.001f, 0f, true)]
    [InlineData(-0.001f, 1f, true)]
    public void AHairsGapTouchesOnlyWhileClosing(float gap, float verticalSpeed, bool touches)
    {
        var (ball, floor) = Pair(Shape.Sphere, new Vector3(0, 0.5f + gap, 0), default, new Vector3(0.5f, 0, 0),
            Shape.Box, new Vector3(0, -0.5f, 0), default, new Vector3(4, 1, 4));
        ball.RigidBody!.Velocity = new Jitter2.LinearMath.JVector(0.3f, verticalSpeed, 0);
        var found = Collide(ball, floor, out bool settled);
        Assert.True(settled);
        Assert.Equal(touches, found.Count > 0);
    }

    [Fact]
    public void CoresThatMeetAreLeftToJitter2()
    {
        // A capsule whose middle line runs through a box, and two spheres on one centre: no
        // direction out is known here.
        var (pole, box) = Pair(Shape.Capsule, new Vector3(0, 0.5f, 0), default, new Vector3(0.3f, 3f, 0),
            Shape.Box, new Vector3(0, 0, 0), default, new Vector3(2, 1, 2));
        Assert.Empty(Collide(pole, box, out bool settled));
        Assert.False(settled);
        var (s1, s2) = Pair(Shape.Sphere, new Vector3(1, 1, 1), default, new Vector3(0.5f, 0, 0),
            Shape.Sphere, new Vector3(1, 1, 1), default, new Vector3(0.3f, 0, 0));
        Assert.Empty(Collide(s1, s2, out settled));
        Assert.False(settled);
    }

    /// <summary>A crowd of walkers placed inside each other, the closed form on and off: each
    /// way they are pushed apart, none flies off, and the two ways end alike.</summary>
    [Fact]
    public void AnOverlappingCrowdIsPushedApartAsJitter2PushesIt()
    {
        var ends = new List<Vector3[]>();
        foreach (bool exact in new[] { true, false })
        {
            using var f = Fixture();
            var crowd = new List<GameObject>();
            f.Load(() =>
            {
                Floor();
                for (int x = 0; x < 4; x++)
                for (int z = 0; z < 4; z++)
                {
                    var go = Make($"w{x}{z}", Shape.Capsule, new Vector3(x * 0.8f, 0.7f, z * 0.8f + x * 0.05f), default, new Vector3(0.5f, 1.4f, 0), dynamic: true);
                    var body = go.GetComponent<Rigidbody>()!;
                    body.freezeRotation = true;
                    body.useGravity = true;
                    crowd.Add(go);
                }
            });
            PhysicsWorld.Current!.ExactPrimitives = exact;
            f.StepSeconds(1.5);
            var at = crowd.Select(g => g.transform.position).ToArray();
            for (int i = 0; i < at.Length; i++)
            {
                Assert.InRange(at[i].Y, 0.6f, 0.75f);
                for (int j = i + 1; j < at.Length; j++)
                {
                    var d = at[i] - at[j];
                    d.Y = 0;
                    Assert.True(d.Length() > 0.97f, $"exact {exact}: walkers {i} and {j} still {d.Length():0.000} apart");
                }
            }
            foreach (var g in crowd)
                Assert.True(g.GetComponent<Rigidbody>()!.velocity.Length() < 0.5f, $"exact {exact}: {g.name} still moves at {g.GetComponent<Rigidbody>()!.velocity}");
            ends.Add(at);
        }
        for (int i = 0; i < ends[0].Length; i++)
            Assert.True(Vector3.Distance(ends[0][i], ends[1][i]) < 0.15f, $"walker {i}: {ends[0][i]} against {ends[1][i]}");
    }

    /// <summary>
    /// A step on one thread writes the closed-form contacts straight into the pairs' arbiters,
    /// each kept from step to step; the world's own registration looks them up and takes its locks.
    /// Both must leave the world exactly alike: a ring of walkers pressed around a ball (more
    /// pairs for the ball than a shape keeps by itself), a turned box and balls dropped on them,
    /// a walker taken out mid-way and another one sent away and back (their arbiters go and come
    /// back for other pairs).
    /// </summary>
    [Fact]
    public void ContactsWrittenStraightIntoTheirArbitersStepAsRegisteredOnes()
    {
        var runs = new List<(Vector3 At, Quaternion Turn)[]>();
        foreach (bool direct in new[] { true, false })
        {
            using var f = Fixture();
            var all = new List<GameObject>();
            f.Load(() =>
            {
                Floor();
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.Tau / 10;
                    all.Add(Make($"w{i}", Shape.Capsule, new Vector3(MathF.Cos(a) * 1.05f, 0.7f, MathF.Sin(a) * 1.05f), new Vector3(0, i * 20, 0), new Vector3(0.5f, 1.4f, 0), dynamic: true));
                }
                all.Add(Make("crate", Shape.Box, new Vector3(0.3f, 2.6f, 0.2f), new Vector3(20, 35, 10), new Vector3(0.8f, 0.5f, 0.6f), dynamic: true));
                for (int i = 0; i < 3; i++)
                    all.Add(Make($"b{i}", Shape.Sphere, new Vector3(-0.8f + i * 0.8f, 3.2f + i * 0.4f, 0.5f), default, new Vector3(0.3f, 0, 0), dynamic: true));
                // Made last, so its id is the highest of every pair it is in.
                all.Add(Make("ball", Shape.Sphere, new Vector3(0, 0.7f, 0), default, new Vector3(0.7f, 0, 0), dynamic: true));
                foreach (var go in all) go.GetComponent<Rigidbody>()!.useGravity = true;
            });
            var world = PhysicsWorld.Current!;
            world.DirectContacts = direct;
            f.StepSeconds(0.5);
            EngineObject.Destroy(all[3]);
            all.RemoveAt(3);
            f.StepSeconds(0.3);
            var away = all[6].transform;
            var home = away.position;
            away.position = home + new Vector3(0, 0, 6);
            f.StepSeconds(0.3);
            away.position = home;
            f.StepSeconds(0.9);
            if (direct) Assert.True(world.Registrar.KeptInTable > 0, "the ball's pairs did not overflow to the table");
            runs.Add(all.Select(g => (g.transform.position, g.transform.rotation)).ToArray());
        }
        for (int i = 0; i < runs[0].Length; i++)
        {
            Assert.Equal(runs[1][i].At, runs[0][i].At);
            Assert.Equal(runs[1][i].Turn, runs[0][i].Turn);
        }
    }

    /// <summary>Copies made and destroyed in play (a stream of shots hitting the floor) leave
    /// their shapes' contact records for the next copies: no record is made per copy.</summary>
    [Fact]
    public void ShotsCopiedAndDestroyedLeaveTheirContactRecordsForTheNext()
    {
        GameObject template = null!;
        _f.Load(() =>
        {
            Floor();
            template = GameObject.CreateTemplate("shot");
            template.AddComponent<SphereCollider>().radius = 0.2f;
            template.AddComponent<Rigidbody>();
        });
        var world = PhysicsWorld.Current!;
        for (int i = 0; i < 12; i++)
        {
            var shot = EngineObject.Instantiate(template, new Vector3(i * 0.1f, 0.19f, 0), Quaternion.Identity);
            _f.Step(2);
            Assert.True(shot.transform.position.Y > 0.15f, $"shot {i} fell through at {shot.transform.position}");
            EngineObject.Destroy(shot);
            _f.Step();
        }
        // One for the floor and one for the shot alive at a time.
        Assert.InRange(world.Registrar.RecordsMade, 2, 2);
    }

    /// <summary>The nearest point of a segment to a box, against the nearest of many points along it.</summary>
    [Fact]
    public void NearestPointOfASegmentToABoxIsTheSampledNearest()
    {
        var rng = new Random(5);
        var half = new Vector3(1f, 0.5f, 2f);
        for (int n = 0; n < 400; n++)
        {
            Vector3 R() => new(rng.NextSingle() * 6 - 3, rng.NextSingle() * 4 - 2, rng.NextSingle() * 8 - 4);
            var p0 = R();
            // Some segments parallel to a face, where whole stretches are equally near.
            var p1 = n % 4 == 0 ? p0 + new Vector3(rng.NextSingle() * 3, 0, 0) : R();
            float t = PrimitiveContacts.ClosestOnSegmentToBox(p0, p1, half, out float d2);
            float sampled = float.MaxValue;
            for (int k = 0; k <= 2000; k++)
            {
                var q = Vector3.Lerp(p0, p1, k / 2000f);
                sampled = MathF.Min(sampled, Vector3.DistanceSquared(q, Vector3.Clamp(q, -half, half)));
            }
            Assert.InRange(t, 0f, 1f);
            Assert.True(d2 <= sampled + 1e-5f, $"segment {p0}–{p1}: {d2} against sampled {sampled}");
            var at = Vector3.Lerp(p0, p1, t);
            Assert.Equal(d2, Vector3.DistanceSquared(at, Vector3.Clamp(at, -half, half)), 4);
        }
    }

    [Fact]
    public void NearestPointsOfTwoSegmentsAreTheSampledNearest()
    {
        var rng = new Random(9);
        for (int n = 0; n < 300; n++)
        {
            Vector3 R() => new(rng.NextSingle() * 4 - 2, rng.NextSingle() * 4 - 2, rng.NextSingle() * 4 - 2);
            var p0 = R();
            var p1 = n % 5 == 0 ? p0 : R();                               // a point against a segment
            var q0 = R();
            var q1 = n % 3 == 0 ? q0 + (p1 - p0) * 0.7f : R();            // parallel segments
            PrimitiveContacts.ClosestOnSegments(p0, p1, q0, q1, out _, out _, out var cp, out var cq);
            float sampled = float.MaxValue;
            for (int i = 0; i <= 200; i++)
            for (int j = 0; j <= 200; j++)
                sampled = MathF.Min(sampled, Vector3.Distance(Vector3.Lerp(p0, p1, i / 200f), Vector3.Lerp(q0, q1, j / 200f)));
            Assert.True(Vector3.Distance(cp, cq) <= sampled + 1e-4f, $"{p0}–{p1} and {q0}–{q1}: {Vector3.Distance(cp, cq)} against {sampled}");
        }
    }
}
