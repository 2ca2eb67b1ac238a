/*
 * Checks what rays and sphere overlaps report about a scene: which collider, how near, in what
 * order, and under which layer and trigger rules. Each scene test loads objects made by the
 * PhysicsScene builders into its own fixture, steps it where bodies or transforms must move, and
 * then queries through the static physics class. Physics settings and layer names are static too,
 * so they are reset before and after each test case.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Tests.Math;
using static Shellstep.Platform.Tests.Physics.PhysicsScene;
using P = Shellstep.Platform.Physics.Physics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly EngineFixture _f = Fixture();

    /// <summary>
    /// The field initializer has already made the fixture when this runs. xUnit creates a new
    /// instance for every test case, so each theory row starts from reset settings and names as
    /// well.
    /// </summary>
    public QueryTests()
    {
        P.ResetSettings();
        LayerMask.ResetNames();
    }

    /// <summary>
    /// Some tests turn on queriesHitTriggers or name layers 9 and 10; without this reset those
    /// changes would outlive the test and reach other classes in the process.
    /// </summary>
    public void Dispose()
    {
        P.ResetSettings();
        LayerMask.ResetNames();
        _f.Dispose();
    }

    /// <summary>
    /// The floor's top is at 0, so the distance to it equals the starting height: from 3 a ray of
    /// length 2 ends 1 short, while from 1.5 it reaches. An infinite length is a valid argument.
    /// </summary>
    [Theory]
    [InlineData(2f, 2.5f, true)]
    [InlineData(2f, float.PositiveInfinity, true)]
    [InlineData(3f, 2f, false)]
    [InlineData(1.5f, 2f, true)]
    public void GroundRayDownHitsTheFloorOnlyWithinItsLength(float height, float maxDistance, bool expectHit)
    {
        _f.Load(() => Floor());
        bool hit = P.Raycast(new Vector3(1, height, 2), -Vector3.UnitY, out var info, maxDistance);
        Assert.Equal(expectHit, hit);
        if (!expectHit) return;
        Assert.Equal(height, info.distance, 3);
        Approx.Equal(new Vector3(1, 0, 2), info.point, 1e-3f);
        Approx.Equal(Vector3.UnitY, info.normal, 1e-3f);
        Assert.Equal("floor", info.collider!.name);
        // A static floor has no body, so the hit's transform falls back to the collider's own.
        Assert.Null(info.rigidbody);
        Assert.Same(info.collider.transform, info.transform);
    }

    [Fact]
    public void RayFromInsideABodyIgnoresThatBodyAndFindsTheGroundBelow()
    {
        GameObject player = null!;
        _f.Load(() =>
        {
            Floor();
            player = Ball(new Vector3(0, 0.5f, 0), name: "player");
        });
        _f.Step();
        // The ray starts at the ball's centre, with the floor 0.5 below and the ball's own surface
        // in between. Reporting that surface would make a ground check find the player.
        Assert.True(P.Raycast(player.transform.position, -Vector3.UnitY, out var hit, 2f));
        Assert.Equal("floor", hit.collider!.name);
    }

    /// <summary>
    /// A collider on a child without a Rigidbody belongs to the body of its parent. The hit names
    /// the child's collider, but its rigidbody and transform are those of the root.
    /// </summary>
    [Fact]
    public void RayHitOnARigidBodyReportsItsBodyAndTransform()
    {
        GameObject root = null!;
        _f.Load(() =>
        {
            root = Box(new Vector3(0, 5, 0), Vector3.One, "root", dynamic: true);
            root.GetComponent<Rigidbody>()!.useGravity = false;
            var child = new GameObject("part", root.transform);
            // Puts the sphere at (3, 5, 0) in the world, well clear of the root's box, which ends
            // at x = 0.5. The ray at x = 3 can only meet the child, at 5 + 0.5 = 5.5.
            child.transform.localPosition = new Vector3(3, 0, 0);
            child.AddComponent<SphereCollider>();
        });
        Assert.True(P.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("part", hit.collider!.name);
        Assert.Same(root.GetComponent<Rigidbody>(), hit.rigidbody);
        Assert.Same(root.transform, hit.transform);
        Assert.Equal(5.5f, hit.point.Y, 3);
    }

    [Fact]
    public async Task NamingALayerAgainKeepsItsNameReadableThroughout()
    {
        LayerMask.Define(9, "Ground");
        // Content built on worker threads names the game's layers again while others read them.
        using var stop = new CancellationTokenSource();
        // Repeats the same definition until cancelled. If Define took the name away before putting
        // it back, the loop below could catch the moment when the lookup fails.
        var again = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) LayerMask.Define(9, "Ground");
        });
        // Misses are counted, not asserted, inside the loop: a throw there would skip Cancel and
        // leave the worker spinning.
        int missing = 0;
        for (int i = 0; i < 200_000; i++)
            if (LayerMask.NameToLayer("Ground") != 9) missing++;
        stop.Cancel();
        // The worker must have ended before the name moves to layer 10, or a late Define(9) could
        // take it back. Awaiting also rethrows anything the worker threw.
        await again;
        Assert.Equal(0, missing);
        // Moving a name to another layer still takes it from the first.
        LayerMask.Define(10, "Ground");
        Assert.Equal(10, LayerMask.NameToLayer("Ground"));
        Assert.Equal("", LayerMask.LayerToName(9));
    }

    [Fact]
    public void LayerMasksFilterRaysAndTheDefaultMaskSkipsIgnoreRaycast()
    {
        LayerMask.Define(9, "Ground");
        GameObject wall = null!;
        _f.Load(() =>
        {
            Floor().layer = LayerMask.NameToLayer("Ground");
            wall = Box(new Vector3(0, 1, 5), new Vector3(4, 2, 1), "wall");
            wall.layer = LayerMask.NameToLayer("IgnoreRaycast");
        });
        var origin = new Vector3(0, 1, 0);
        Assert.False(P.Raycast(origin, Vector3.UnitZ, 20f));                     // default mask skips layer 2
        Assert.True(P.Raycast(origin, Vector3.UnitZ, 20f, 1 << 2));              // asked for explicitly
        // The floor is only 1 below and well within reach, but it sits on layer 9 and this mask
        // holds only layer 0.
        Assert.False(P.Raycast(origin, -Vector3.UnitY, 5f, LayerMask.GetMask("Default")));
        Assert.True(P.Raycast(origin, -Vector3.UnitY, 5f, LayerMask.GetMask("Ground")));
        Assert.Equal(9, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Ground", LayerMask.LayerToName(9));
        Assert.Equal(-1, LayerMask.NameToLayer("nope"));
        // An unknown name must add no bit: the result is 512 + 1 = 513. Shifting by its -1 would
        // set bit 31 in C#.
        Assert.Equal((1 << 9) | 1, LayerMask.GetMask("Ground", "Default", "nope"));
        // The test never defines this name; it belongs to the set in place after ResetNames.
        Assert.Equal(8, LayerMask.NameToLayer("died"));
    }

    [Fact]
    public void SphereOverlapFindsExactlyTheEnabledSolidCollidersInsideNearestFirst()
    {
        Collider far = null!, near = null!, disabled = null!, trigger = null!, outside = null!, tie = null!;
        _f.Load(() =>
        {
            far = Ball(new Vector3(3.2f, 0, 0), 0.5f, "far", dynamic: false).GetComponent<Collider>()!;       // surface 2.7 away
            near = Ball(new Vector3(0, 0, 1.5f), 0.5f, "near", dynamic: false).GetComponent<Collider>()!;     // surface 1.0 away
            tie = Ball(new Vector3(0, 0, -1.5f), 0.5f, "tie", dynamic: false).GetComponent<Collider>()!;      // also 1.0, created later
            disabled = Ball(new Vector3(1, 0, 0), 0.5f, "disabled", dynamic: false).GetComponent<Collider>()!;
            trigger = Ball(new Vector3(-1, 0, 0), 0.5f, "trigger", dynamic: false).GetComponent<Collider>()!;
            outside = Ball(new Vector3(0, 0, 4f), 0.5f, "outside", dynamic: false).GetComponent<Collider>()!; // surface 3.5 away
            trigger.isTrigger = true;
        });
        // Its surface is only 0.5 away, so it would lead the list if disabled colliders counted.
        disabled.enabled = false;
        var found = P.OverlapSphere(Vector3.Zero, 3f);
        Assert.Equal(["near", "tie", "far"], found.Select(c => c.name));
        // The trigger's surface is 0.5 away, which puts it ahead of near and tie at 1.0 and far at
        // 2.7.
        var withTriggers = P.OverlapSphere(Vector3.Zero, 3f, P.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(["trigger", "near", "tie", "far"], withTriggers.Select(c => c.name));
        // This flag decides for calls that name no trigger interaction, so the plain call now
        // finds 4; an explicit Ignore overrides it and finds 3.
        P.queriesHitTriggers = true;
        Assert.Equal(4, P.OverlapSphere(Vector3.Zero, 3f).Length);
        Assert.Equal(3, P.OverlapSphere(Vector3.Zero, 3f, P.AllLayers, QueryTriggerInteraction.Ignore).Length);

        // Deliberately smaller than the 3 matches: the call returns the number written, not the
        // number found, and the nearest ones must be those kept.
        var buffer = new Collider[2];
        int n = P.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer, P.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(2, n);
        Assert.Same(near, buffer[0]);
        Assert.Same(tie, buffer[1]);

        near.gameObject.layer = 3;
        Assert.Equal(["tie", "far"], P.OverlapSphere(Vector3.Zero, 3f, ~(1 << 3), QueryTriggerInteraction.Ignore).Select(c => c.name));
        // The sphere at z = 4.2 lies within this ball, which spans 3.5 to 4.5. So the ball is in
        // the world, and the earlier overlap left it out only because of its distance.
        Assert.True(P.CheckSphere(new Vector3(0, 0, 4.2f), 0.1f));
        Assert.DoesNotContain(outside, found);
    }

    [Fact]
    public void OverlapCountsACubeByItsSurfaceNotItsCentre()
    {
        _f.Load(() => Box(new Vector3(2.4f, 0, 0), new Vector3(2, 2, 2), "cube"));
        // Centre 2.4 away, nearest face 1.4 away.
        Assert.Single(P.OverlapSphere(Vector3.Zero, 1.5f));
        // Distance to the centre would fail the line above, since 1.5 is short of 2.4; here the
        // radius stops 0.1 before the face.
        Assert.Empty(P.OverlapSphere(Vector3.Zero, 1.3f));
    }

    [Fact]
    public void StaticColliderMovedByItsTransformIsHitAtItsNewPlace()
    {
        GameObject road = null!;
        _f.Load(() => road = Box(new Vector3(0, 0, 0), new Vector3(2, 1, 2), "road"));
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        road.transform.position = new Vector3(10, 0, 0);
        // The move is checked only after a frame has run; nothing here promises that a query made
        // before it sees the new place.
        _f.Step();
        Assert.False(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        Assert.True(P.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(0.5f, hit.point.Y, 3);
        Assert.Equal(new Vector3(10, 0, 0), road.GetComponent<Collider>()!.bounds.center);
    }

    [Fact]
    public void SleepingBodyOnAStaticColliderThatSlidesAwayFalls()
    {
        GameObject road = null!, crate = null!;
        _f.Load(() =>
        {
            road = Box(new Vector3(0, 0, 0), new Vector3(2, 1, 2), "road");
            crate = Box(new Vector3(0, 1, 0), Vector3.One, "crate", dynamic: true);
        });
        // The crate starts flush on the road, at 0.5 + 0.5 = 1, and needs time at rest before it
        // falls asleep. The assertion below keeps the test from passing with a crate that was
        // awake all along.
        _f.StepSeconds(4);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping(), "the crate should have gone to sleep");
        float restY = crate.transform.position.Y;
        // Moving the road has to wake the crate: a body left asleep would hang at restY with
        // nothing under it.
        road.transform.position = new Vector3(0, 0, 10);
        _f.StepSeconds(1);
        Assert.True(crate.transform.position.Y < restY - 2f, $"crate at {crate.transform.position.Y}");
    }

    [Fact]
    public void DestroyedObjectsColliderLeavesTheWorld()
    {
        GameObject floor = null!, ball = null!;
        _f.Load(() =>
        {
            floor = Floor();
            ball = Ball(new Vector3(0, 0.5f, 0));
        });
        _f.Step(30);
        EngineObject.Destroy(floor);
        // Destroy is given a frame to take effect, unlike DestroyImmediate below, whose result is
        // checked without a step. The ray at x = 3 passes clear of the ball, so only the floor
        // could stop it.
        _f.Step();
        Assert.False(P.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY));
        _f.StepSeconds(1);
        Assert.True(ball.transform.position.Y < -2f);
        EngineObject.DestroyImmediate(ball);
        // Floor and ball are both gone, so a count above 0 would mean that a destroyed object left
        // its body behind.
        Assert.Equal(0, PhysicsWorld.Current!.BodyCount);
    }

    [Fact]
    public void QueriesDoNotAllocateInSteadyState()
    {
        _f.Load(() =>
        {
            Floor();
            for (int i = 0; i < 10; i++) Ball(new Vector3(i - 5, 0.5f, 0), name: "b" + i, dynamic: false);
        });
        // Made once outside the measured code and reused. The overlap finds 8 colliders, the floor
        // and the balls from x = -3 to 3, so all of them fit.
        var buffer = new Collider[16];
        void Queries()
        {
            P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            P.Raycast(new Vector3(-5, 5, 0), -Vector3.UnitY, 10f);
            P.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer);
        }
        // Warm-up: allocations that happen only on early calls, such as those of code being
        // compiled or buffers growing, should be over before measuring starts.
        for (int i = 0; i < 20; i++) Queries();
        AllocationAssert.NoneInSteadyState(() =>
        {
            for (int i = 0; i < 100; i++) Queries();
        });
    }

    /// <summary>
    /// A ray down onto the seam of floor tiles that lie side by side hits them all equally near. The
    /// tile it reports must not depend on the order the tiles were made in (that order shapes the
    /// physics tree, and the tree's shape is not the same in every process): always the tile whose
    /// box lies lowest in x, then z.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "north-west")] // the seam between the two northern tiles
    [InlineData(1f, 0f, "south-east")] // the seam between the two eastern tiles
    [InlineData(0f, 0f, "south-west")] // where all four meet
    public void ARayOntoASeamReportsTheSameTileWhateverOrderTheTilesWereMadeIn(float x, float z, string expected)
    {
        // Four 2 m tiles around the origin (north is +z), tops at 0.
        (string Name, Vector3 At)[] tiles =
        [
            ("south-west", new Vector3(-1, -0.5f, -1)), ("south-east", new Vector3(1, -0.5f, -1)),
            ("north-west", new Vector3(-1, -0.5f, 1)), ("north-east", new Vector3(1, -0.5f, 1)),
        ];
        // Indices into tiles, in order of creation: as listed, reversed, and two mixtures, so each
        // tile is made first once.
        int[][] orders = [[0, 1, 2, 3], [3, 2, 1, 0], [1, 3, 0, 2], [2, 0, 3, 1]];
        var seen = new List<string>();
        for (int k = 0; k < orders.Length; k++)
        {
            var order = orders[k];
            _f.Load(() =>
            {
                // Filler around the tiles, so that the tree is several levels deep.
                for (int i = 0; i < 12; i++) Box(new Vector3(10 + 3 * i, 0, (i % 3) * 3), Vector3.One, "filler");
                // Tiles are 2 wide with centres at -1 and 1, so neighbours share their edges
                // exactly at x = 0 and z = 0, where the rays land.
                foreach (var i in order) Box(tiles[i].At, new Vector3(2, 1, 2), tiles[i].Name);
            }, "Order" + k);
            _f.Step();
            Assert.True(P.Raycast(new Vector3(x, 1.5f, z), -Vector3.UnitY, out var hit, 5f));
            Assert.Equal(1.5f, hit.distance, 4);
            seen.Add(hit.collider!.name);
        }
        // At (0, 1) x decides, as the north-west box starts at -2 and the north-east at 0. At (1,
        // 0) both boxes start at x = 0, so z decides, -2 against 0.
        Assert.All(seen, name => Assert.Equal(expected, name));
    }
}
