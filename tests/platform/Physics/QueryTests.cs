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

    public QueryTests()
    {
        P.ResetSettings();
        LayerMask.ResetNames();
    }

    public void Dispose()
    {
        P.ResetSettings();
        LayerMask.ResetNames();
        _f.Dispose();
    }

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
        Assert.Null(info.rigidbody);
        Assert.Same(info.collider.transform, info.transform);
    }

    /// <summary>
    /// A ray down a seam meets level tiles at exactly the same distance, and one down a mat laid on
    /// the floor meets both. It reports the one made last (laid over the rest), whatever order they
    /// joined the world in (that order shapes the tree, whose walk would otherwise pick one).
    /// </summary>
    [Theory]
    [InlineData(2, false, "0,1", 0.5f, 0.3f)]
    [InlineData(2, false, "1,0", 0.5f, 0.3f)]
    [InlineData(4, false, "0,1,2,3", 0.5f, 0.5f)]
    [InlineData(4, false, "3,1,0,2", 0.5f, 0.5f)]
    [InlineData(4, false, "2,3,1,0", 0.5f, 0.5f)]
    [InlineData(4, false, "1,3,2,0", 1.5f, 0.5f)]
    [InlineData(2, true, "2,0,1", 0.5f, 0.3f)]
    [InlineData(2, true, "0,2,1", 0.2f, 0.1f)]
    [InlineData(4, true, "4,3,2,1,0", 0.5f, 0.5f)]
    public void RayDownASeamReportsTheTileMadeLast(int tiles, bool mat, string joinOrder, float x, float z)
    {
        var made = new List<GameObject>();
        _f.Load(() =>
        {
            // Two across and two deep: seams at x = 0.5 and 1.5, z = 0.5.
            for (int i = 0; i < tiles; i++)
                made.Add(Box(new Vector3(i % 2 == 0 ? 0 : 1, -0.5f, i < 2 ? 0 : 1), Vector3.One, "tile" + i));
            // A thin mat over the first seam, its top level with the tiles'.
            if (mat) made.Add(Box(new Vector3(0.5f, -0.05f, 0.3f), new Vector3(1f, 0.1f, 1f), "mat"));
            foreach (var t in made) t.SetActive(false);
        });
        foreach (var i in joinOrder.Split(',').Select(int.Parse))
        {
            made[i].SetActive(true);
            _f.Step();
        }
        var origin = new Vector3(x, 2, z);
        var expected = made.Where(t =>
            {
                var b = t.GetComponent<Collider>()!.bounds;
                return x >= b.min.X && x <= b.max.X && z >= b.min.Z && z <= b.max.Z;
            })
            .MaxBy(t => t.InstanceId)!;
        for (int k = 0; k < 3; k++)
        {
            Assert.True(P.Raycast(origin, -Vector3.UnitY, out var hit, 5f));
            Assert.Equal(2f, hit.distance);
            Assert.Equal(expected.name, hit.collider!.name);
            Approx.Equal(Vector3.UnitY, hit.normal, 1e-4f);
            Assert.True(P.Raycast(origin, -Vector3.UnitY, out hit));
            Assert.Equal(expected.name, hit.collider!.name);
        }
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
        Assert.True(P.Raycast(player.transform.position, -Vector3.UnitY, out var hit, 2f));
        Assert.Equal("floor", hit.collider!.name);
    }

    [Fact]
    public void RayHitOnARigidBodyReportsItsBodyAndTransform()
    {
        GameObject root = null!;
        _f.Load(() =>
        {
            root = Box(new Vector3(0, 5, 0), Vector3.One, "root", dynamic: true);
            root.GetComponent<Rigidbody>()!.useGravity = false;
            var child = new GameObject("part", root.transform);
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
        var again = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) LayerMask.Define(9, "Ground");
        });
        int missing = 0;
        for (int i = 0; i < 200_000; i++)
            if (LayerMask.NameToLayer("Ground") != 9) missing++;
        stop.Cancel();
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
        Assert.False(P.Raycast(origin, -Vector3.UnitY, 5f, LayerMask.GetMask("Default")));
        Assert.True(P.Raycast(origin, -Vector3.UnitY, 5f, LayerMask.GetMask("Ground")));
        Assert.Equal(9, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Ground", LayerMask.LayerToName(9));
        Assert.Equal(-1, LayerMask.NameToLayer("nope"));
        Assert.Equal((1 << 9) | 1, LayerMask.GetMask("Ground", "Default", "nope"));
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
        disabled.enabled = false;
        var found = P.OverlapSphere(Vector3.Zero, 3f);
        Assert.Equal(["near", "tie", "far"], found.Select(c => c.name));
        var withTriggers = P.OverlapSphere(Vector3.Zero, 3f, P.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(["trigger", "near", "tie", "far"], withTriggers.Select(c => c.name));
        P.queriesHitTriggers = true;
        Assert.Equal(4, P.OverlapSphere(Vector3.Zero, 3f).Length);
        Assert.Equal(3, P.OverlapSphere(Vector3.Zero, 3f, P.AllLayers, QueryTriggerInteraction.Ignore).Length);

        var buffer = new Collider[2];
        int n = P.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer, P.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(2, n);
        Assert.Same(near, buffer[0]);
        Assert.Same(tie, buffer[1]);

        near.gameObject.layer = 3;
        Assert.Equal(["tie", "far"], P.OverlapSphere(Vector3.Zero, 3f, ~(1 << 3), QueryTriggerInteraction.Ignore).Select(c => c.name));
        Assert.True(P.CheckSphere(new Vector3(0, 0, 4.2f), 0.1f));
        Assert.DoesNotContain(outside, found);
    }

    [Fact]
    public void OverlapCountsACubeByItsSurfaceNotItsCentre()
    {
        _f.Load(() => Box(new Vector3(2.4f, 0, 0), new Vector3(2, 2, 2), "cube"));
        // Centre 2.4 away, nearest face 1.4 away.
        Assert.Single(P.OverlapSphere(Vector3.Zero, 1.5f));
        Assert.Empty(P.OverlapSphere(Vector3.Zero, 1.3f));
    }

    [Fact]
    public void StaticColliderMovedByItsTransformIsHitAtItsNewPlace()
    {
        GameObject road = null!;
        _f.Load(() => road = Box(new Vector3(0, 0, 0), new Vector3(2, 1, 2), "road"));
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        road.transform.position = new Vector3(10, 0, 0);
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
        _f.StepSeconds(4);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping(), "the crate should have gone to sleep");
        float restY = crate.transform.position.Y;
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
        _f.Step();
        Assert.False(P.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY));
        _f.StepSeconds(1);
        Assert.True(ball.transform.position.Y < -2f);
        EngineObject.DestroyImmediate(ball);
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
        var buffer = new Collider[16];
        void Queries()
        {
            P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            P.Raycast(new Vector3(-5, 5, 0), -Vector3.UnitY, 10f);
            P.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer);
        }
        for (int i = 0; i < 20; i++) Queries();
        AllocationAssert.NoneInSteadyState(() =>
        {
            for (int i = 0; i < 100; i++) Queries();
        });
    }
}
