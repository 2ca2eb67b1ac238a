/*
 * Runs small physics scenes and checks where bodies end up: falling and resting, offset and
 * compound colliders, forces, kinematic bodies, sleeping and waking, and bodies gained or lost at
 * run time. Each test builds its objects inside Load, steps the fixture, then compares transforms,
 * velocities, contacts or ray hits with values worked out by hand. A step is 0.02 s, so 10 steps
 * are 0.2 s. Resting heights are given as ranges, because the solver lets touching shapes sink
 * into each other slightly.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Tests.Math;
using static Shellstep.Platform.Tests.Physics.PhysicsScene;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly EngineFixture _f = Fixture();

    /// <summary>
    /// Gravity and the other physics settings are static, so a value left by another test would
    /// change the results here.
    /// </summary>
    public BodyTests() => Platform.Physics.Physics.ResetSettings();

    public void Dispose()
    {
        Platform.Physics.Physics.ResetSettings();
        _f.Dispose();
    }

    [Fact]
    public void SphereDroppedOnFloorComesToRestJustBelowItsRadius()
    {
        GameObject ball = null!;
        _f.Load(() =>
        {
            Floor();
            ball = Ball(new Vector3(0, 3, 0));
        });
        _f.StepSeconds(3);
        float y = ball.transform.position.Y;
        // Jitter2 keeps a small resting penetration: the centre settles a hair under 0.5.
        Assert.InRange(y, 0.47f, 0.5f);
        Assert.True(ball.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
    }

    [Fact]
    public void OffsetColliderKeepsTheObjectOriginWhereTheShapeSays()
    {
        // The sphere sits 1 above the object's origin; Jitter2's body is at the centre of mass.
        GameObject go = null!;
        _f.Load(() =>
        {
            Floor();
            go = new GameObject("offset");
            go.transform.position = new Vector3(0, 3, 0);
            var s = go.AddComponent<SphereCollider>();
            s.center = new Vector3(0, 1, 0);
            // Without this the sphere could roll and swing the object's origin around its centre,
            // and the height check would mean nothing.
            go.AddComponent<Rigidbody>().freezeRotation = true;
        });
        _f.Step();
        // One step of falling is only about 4 mm. Writing the body's centre to the transform
        // without taking off the offset would show up as a jump to about 4.
        Assert.InRange(go.transform.position.Y, 2.9f, 3.0f);
        _f.StepSeconds(3);
        // The sphere rests with its centre at 0.5, which puts the origin 1 below that, at -0.5 and
        // under the floor's surface.
        Assert.InRange(go.transform.position.Y, -0.53f, -0.5f);
        Approx.Equal(new Vector3(0, 0.5f, 0), go.GetComponent<Rigidbody>()!.worldCenterOfMass, 0.03f);
    }

    [Fact]
    public void ChildCollidersWithoutTheirOwnBodyFormOneCompound()
    {
        GameObject root = null!, child = null!;
        _f.Load(() =>
        {
            Floor();
            root = Box(new Vector3(0, 2, 0), Vector3.One, "root", dynamic: true);
            child = new GameObject("arm", root.transform);
            child.transform.localPosition = new Vector3(1, 0, 0);
            // With no Rigidbody of its own, the arm's collider joins the nearest body above it,
            // the root's.
            child.AddComponent<BoxCollider>();
            // With rotation frozen the arm stays exactly 1 m along world X, so its place can be
            // checked by adding a plain offset.
            root.GetComponent<Rigidbody>()!.freezeRotation = true;
        });
        _f.StepSeconds(2);
        var rb = root.GetComponent<Rigidbody>();
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Same(rb, root.GetComponent<BoxCollider>()!.attachedRigidbody);
        // Both boxes rest on the floor together; the child kept its offset.
        Assert.InRange(root.transform.position.Y, 0.45f, 0.5f);
        Approx.Equal(root.transform.position + new Vector3(1, 0, 0), child.transform.position, 1e-3f);
        var world = PhysicsWorld.Current!;
        Assert.Equal(2, world.BodyCount); // the floor and the compound
    }

    [Fact]
    public void BoxGivenARigidBodyAtRunTimeFallsAndTumblesOffItsEdge()
    {
        GameObject box = null!;
        _f.Load(() =>
        {
            Floor();
            box = Box(new Vector3(0, 2, 0), Vector3.One);
            box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 5f); // on an edge, off balance
        });
        _f.Step(10);
        Assert.Equal(2f, box.transform.position.Y, 3); // static: it stays up
        var startRotation = box.transform.rotation;
        Assert.Null(box.GetComponent<BoxCollider>()!.attachedRigidbody);

        // The collider already belongs to a static body in the running world and now has to move
        // to the new one.
        var rb = box.AddComponent<Rigidbody>();
        Assert.Same(rb, box.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(2, PhysicsWorld.Current!.BodyCount); // the static body was handed over, not duplicated
        _f.StepSeconds(3);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f); // fell and lies flat on a face
        Assert.True(Mathx.Angle(startRotation, box.transform.rotation) > 10f);
        // The box may land on any face, so its up axis may end along any world axis, in either
        // direction. The largest component shows how well it lines up; 0.99 allows a tilt of about
        // 8 degrees.
        var up = Vector3.Transform(Vector3.UnitY, box.transform.rotation);
        float alignment = MathF.Max(MathF.Abs(up.X), MathF.Max(MathF.Abs(up.Y), MathF.Abs(up.Z)));
        Assert.True(alignment > 0.99f, $"box should lie on a face, up = {up}");
    }

    [Fact]
    public void KnockBackImpulseSetsVelocityByMassAndMovesTheBody()
    {
        GameObject soldier = null!;
        _f.Load(() =>
        {
            Floor();
            soldier = Ball(new Vector3(0, 0.5f, 0), name: "soldier");
            var rb = soldier.GetComponent<Rigidbody>()!;
            rb.mass = 5f;
            rb.freezeRotation = true;
        });
        // Lets the soldier settle on the floor, so that only the impulse moves it.
        _f.Step(20);
        var rb = soldier.GetComponent<Rigidbody>()!;
        var start = soldier.transform.position;
        rb.AddForce(new Vector3(25, 0, 0), ForceMode.Impulse);
        // 25 / 5 kg = 5 m/s, readable at once without a step.
        Assert.Equal(5f, rb.velocity.X, 2);
        _f.Step(5);
        // At 5 m/s five steps cover 0.5 m; the lower limit leaves room for friction with the
        // floor.
        Assert.True(soldier.transform.position.X - start.X > 0.3f, $"moved {soldier.transform.position.X - start.X}");
        rb.velocity = Vector3.Zero;
        // A velocity written by hand replaces the old one, and the next step must not bring the
        // knock-back back.
        _f.Step();
        Assert.True(MathF.Abs(rb.velocity.X) < 0.2f);
    }

    [Fact]
    public void VelocityChangeAndForceModes()
    {
        GameObject a = null!, b = null!;
        _f.Load(() =>
        {
            a = Ball(new Vector3(0, 10, 0), name: "a");
            b = Ball(new Vector3(5, 10, 0), name: "b");
            a.GetComponent<Rigidbody>()!.useGravity = false;
            b.GetComponent<Rigidbody>()!.useGravity = false;
            a.GetComponent<Rigidbody>()!.mass = 2f;
            b.GetComponent<Rigidbody>()!.mass = 2f;
        });
        var ra = a.GetComponent<Rigidbody>()!;
        var rbB = b.GetComponent<Rigidbody>()!;
        ra.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        // VelocityChange ignores the mass: 3 m/s on a 2 kg body, and at once.
        Assert.Equal(3f, ra.velocity.Z, 3);
        // A force of 100 N on 2 kg for one 0.02 s step: 1 m/s.
        rbB.AddForce(new Vector3(0, 0, 100), ForceMode.Force);
        // A Force acts over the time of a step, so unlike the velocity change its effect is read
        // only after stepping.
        _f.Step();
        Assert.Equal(1f, rbB.velocity.Z, 1);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndIgnoresGravity()
    {
        GameObject k = null!;
        _f.Load(() =>
        {
            k = Ball(new Vector3(0, 5, 0), name: "k");
            k.GetComponent<Rigidbody>()!.isKinematic = true;
        });
        _f.Step(10);
        // Free fall would have dropped it by about 0.2 m in these 0.2 s.
        Assert.Equal(5f, k.transform.position.Y, 4);
        k.transform.position = new Vector3(3, 5, 0);
        _f.Step();
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        // The ray meets the top of the ball, 5 + 0.5, so the physics shape has moved along with
        // the transform.
        Assert.Equal(5.5f, hit.point.Y, 2);
    }

    /// <summary>A body its transform puts into a wall, near or far from where it was, awake or
    /// asleep, turned as well or not, free to turn or not: the next step finds the contact, pushes
    /// it out, and rays find it at its new place.</summary>
    [Theory]
    [InlineData(0.05f, false, false, false)]
    [InlineData(3f, false, false, false)]
    [InlineData(0.05f, true, false, false)]
    [InlineData(3f, true, true, false)]
    [InlineData(0.05f, false, true, true)]
    [InlineData(3f, true, true, true)]
    public void ABodyItsTransformPutsIntoAWallMeetsItOnTheNextStep(float distance, bool asleep, bool turned, bool freeToTurn)
    {
        GameObject ball = null!;
        ContactRecorder rec = null!;
        const float into = 9.2f; // its surface 0.2 inside the wall's face at x = 9.5
        _f.Load(() =>
        {
            Box(new Vector3(10, 1, 0), new Vector3(1, 4, 4), "wall");
            // At a distance of 3 the ball starts well clear of the wall. At 0.05 it starts at 9.15
            // with its surface already 0.15 inside, so the contact exists before the move.
            ball = Ball(new Vector3(into - distance, 1, 0), name: "ball");
            var rb = ball.GetComponent<Rigidbody>()!;
            rb.useGravity = false;
            rb.freezeRotation = !freeToTurn;
            rec = ball.AddComponent<ContactRecorder>();
        });
        // A still body falls asleep only after a while; the next line makes sure that the chosen
        // time gave the wanted state.
        _f.StepSeconds(asleep ? 2.5 : 0.2);
        Assert.Equal(asleep, ball.GetComponent<Rigidbody>()!.IsSleeping());
        ball.transform.position = new Vector3(into, 1, 0);
        // Turning does not change a ball's outline, but the body then receives a new rotation
        // together with its new position.
        if (turned) ball.transform.rotation = Mathx.Euler(0, 40, 0);
        _f.Step();
        // The recorder has been listening since the load, so this is the count for the whole test:
        // the move must neither miss the contact nor start a second one.
        Assert.Equal(1, rec.Count("collide wall"));
        Approx.Equal(-Vector3.UnitX, rec.lastNormal, 0.01f);
        Assert.True(ball.transform.position.X < into, $"still at {ball.transform.position.X}");
        // The ball's centre is left of 9.2 and the wall begins at 9.5, so a ray straight down
        // passes the wall and can only meet the ball.
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(ball.transform.position.X, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("ball", hit.collider!.name);
        _f.StepSeconds(0.5);
        // Fully out means a centre at 9.0; the extra 0.02 is the overlap that a resting contact
        // may keep.
        Assert.True(ball.transform.position.X <= 9.02f, $"still inside the wall at {ball.transform.position.X}");
    }

    /// <summary>
    /// Two upright walkers (or a walker and a ball) resting against each other on the floor fall
    /// asleep; a small move of one (inside the room its tree entry keeps around it) wakes them. How
    /// they come apart must not depend on how long they slept: Jitter2 drops the pairs of two
    /// sleeping bodies from its pair set at a time that follows its hash order, which differs from
    /// process to process, so a pair of sleepers that was still met when one of them woke, and met
    /// again, played on otherwise than one already dropped.
    /// </summary>
    [Theory]
    [InlineData("capsule")]
    [InlineData("ball")]
    public void SleepersWokenByASmallMoveComeApartTheSameHoweverLongTheySlept(string other)
    {
        var soon = WakeSleepers(other, extraSleep: 0);
        var late = WakeSleepers(other, extraSleep: 300);
        // Compared exactly, without a tolerance: the two runs must match to the last bit.
        Assert.Equal(soon, late);
    }

    private static (Vector3 A, Vector3 B, Vector3 VelocityB) WakeSleepers(string other, int extraSleep)
    {
        // Each run has its own engine, so the two differ only in how long the pair sleeps.
        using var f = Fixture();
        GameObject a = null!, b = null!;
        f.Load(() =>
        {
            Floor();
            a = Walker(new Vector3(0, 1, 0), "a");
            // Both shapes have a radius of 0.5, so centres 0.98 apart overlap by 0.02 and the pair
            // touches from the start. The ball's centre is lower because it rests on the floor at
            // its own radius.
            b = other == "capsule" ? Walker(new Vector3(0.98f, 1, 0), "b") : Ball(new Vector3(0.98f, 0.5f, 0), name: "b");
            b.GetComponent<Rigidbody>()!.freezeRotation = true;
        });
        var ra = a.GetComponent<Rigidbody>()!;
        var rb = b.GetComponent<Rigidbody>()!;
        Assert.True(f.StepUntil(() => ra.IsSleeping() && rb.IsSleeping(), 10), "they should have fallen asleep");
        // 300 extra steps are 6 s of sleep; 0 goes straight on to the move.
        f.Step(extraSleep);
        Assert.True(ra.IsSleeping() && rb.IsSleeping());
        // Pushes a 0.03 further into b, so the solver has to move them apart and b's motion
        // depends on the contact being found.
        a.transform.position += new Vector3(0.03f, 0, 0);
        f.Step(15);
        return (a.transform.position, b.transform.position, rb.velocity);
    }

    /// <summary>
    /// Builds an upright capsule 2 m high, so a position with y = 1 puts its foot on the floor.
    /// Rotation is frozen, otherwise it would topple over.
    /// </summary>
    private static GameObject Walker(Vector3 position, string name)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.5f;
        c.height = 2f;
        go.AddComponent<Rigidbody>().freezeRotation = true;
        return go;
    }

    [Fact]
    public void FrozenRotationKeepsABodyUprightWhenHitOffCentre()
    {
        GameObject body = null!;
        _f.Load(() =>
        {
            body = Box(new Vector3(0, 10, 0), Vector3.One, "upright", dynamic: true);
            var rb = body.GetComponent<Rigidbody>()!;
            rb.useGravity = false;
            rb.freezeRotation = true;
            // The spin is set after freezing. If it took effect, 20 steps at 5 radians per second
            // would turn the box by 2 radians, far beyond the tolerance.
            rb.angularVelocity = new Vector3(0, 0, 5);
        });
        _f.Step(20);
        Approx.SameRotation(Quaternion.Identity, body.transform.rotation, 0.5f);
    }
}

/// <summary>
/// Covers bodies that change while the world runs: a piece that leaves a compound, and a collider
/// that loses its body. It also covers a mesh used as static ground. The body counts and the
/// attachedRigidbody checks show which body owns a collider after each change, and the resting
/// heights show that the simulation agrees.
/// </summary>
public sealed class CompoundChangeTests : IDisposable
{
    private readonly EngineFixture _f = Fixture();

    public CompoundChangeTests() => Platform.Physics.Physics.ResetSettings();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void PieceThatGetsItsOwnBodyAndIsDetachedFallsApartFromTheCompound()
    {
        GameObject boss = null!, piece = null!;
        _f.Load(() =>
        {
            Floor();
            boss = Box(new Vector3(0, 0.5f, 0), Vector3.One, "boss", dynamic: true);
            boss.GetComponent<Rigidbody>()!.freezeRotation = true;
            piece = new GameObject("piece", boss.transform);
            // The piece hangs in the air beside the boss at y = 3.5 with nothing under it, so only
            // its bond to the compound holds it up.
            piece.transform.localPosition = new Vector3(3, 3, 0);
            piece.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        });
        _f.Step(20);
        Assert.Same(boss.GetComponent<Rigidbody>(), piece.GetComponent<Collider>()!.attachedRigidbody);
        Assert.InRange(piece.transform.position.Y, 3.4f, 3.55f); // carried by the boss, resting on the floor

        // The piece gets its body while still a child, which takes its collider out of the
        // compound; only then is it detached.
        var pieceBody = piece.AddComponent<Rigidbody>();
        // True keeps the world position, so the piece falls from 3.5.
        piece.transform.SetParent(null, true);
        Assert.Same(pieceBody, piece.GetComponent<Collider>()!.attachedRigidbody);
        _f.StepSeconds(2);
        // Half of its 0.5 m size is 0.25, its centre when lying on the floor.
        Assert.InRange(piece.transform.position.Y, 0.2f, 0.3f); // fell on its own
        Assert.InRange(boss.transform.position.Y, 0.45f, 0.5f);
        // The floor, the boss and the piece, each with one body.
        Assert.Equal(3, PhysicsWorld.Current!.BodyCount);
    }

    [Fact]
    public void RemovingTheRigidBodyLeavesItsCollidersStaticWhereTheyAre()
    {
        GameObject crate = null!;
        _f.Load(() => crate = Box(new Vector3(0, 5, 0), Vector3.One, "crate", dynamic: true));
        _f.Step(10);
        // The crate is still falling here, so a body that lived on would show as a change in
        // height.
        float y = crate.transform.position.Y;
        EngineObject.DestroyImmediate(crate.GetComponent<Rigidbody>());
        _f.Step(20);
        // Had it kept falling, 20 steps would have lowered it by more than 0.7 m.
        Assert.Equal(y, crate.transform.position.Y, 4);
        Assert.Null(crate.GetComponent<Collider>()!.attachedRigidbody);
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        // The ray meets the top face half a metre above the centre, so the collider is still in
        // the world at the place where the crate stopped.
        Assert.Equal(y + 0.5f, hit.point.Y, 3);
    }

    [Fact]
    public void BallRestsOnAMeshFloorAndRaysAndOverlapsFindIt()
    {
        GameObject ball = null!;
        MeshCollider mesh = null!;
        _f.Load(() =>
        {
            var level = new GameObject("level");
            mesh = level.AddComponent<MeshCollider>();
            // Two triangles make a 20 by 20 m square at y = 0, both wound so that the cross
            // product of their edges points up, toward the ball.
            mesh.SetMesh(
                [new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10)],
                [0, 2, 1, 0, 3, 2]);
            ball = Ball(new Vector3(1, 2, 1));
        });
        _f.StepSeconds(2);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.52f);
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(-3, 4, 2), -Vector3.UnitY, out var hit));
        Assert.Same(mesh, hit.collider);
        Assert.Equal(4f, hit.distance, 3);
        // The sphere reaches down to y = -0.5 and so cuts the floor, while the ball is about 4 m
        // away and stays out of the result.
        var found = Platform.Physics.Physics.OverlapSphere(new Vector3(-3, 0.5f, 2), 1f);
        Assert.Equal([mesh], found); // one entry for the whole mesh
    }
}
