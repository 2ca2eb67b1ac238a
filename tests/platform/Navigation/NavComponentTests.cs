/*
 * Runs the navigation components inside a live engine fixture: scenes are built from colliders in
 * the Load callback, baked with BuildNavMesh, then queried through the static NavMesh or walked by
 * an agent as frames are stepped. Most scenes share one layout, a 20 m floor with a wall across x
 * = 0, whose measures the expected numbers rest on. BuildNavMesh publishes its result as
 * NavMesh.activeData, which the static queries and agents depend on, so it has to run before a
 * destination is set. Agents with a Rigidbody also check how walking and physics share one
 * transform.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using static Shellstep.Platform.Tests.Navigation.NavLevels;
using Shellstep.Platform.Core;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Tests.Navigation;

/// <summary>The surface, the static queries and the agent in running scenes built from colliders.</summary>
public class NavComponentTests
{
    /// <summary>
    /// At 0.02 s a frame, 25 steps are half a second of game time; the step counts below are chosen
    /// with this in mind.
    /// </summary>
    private const double Frame = 0.02;

    /// <summary>
    /// The size goes to the collider and the transform stays unscaled, so center and size are plain
    /// world measures: a block at y = 1 with height 2 stands on y = 0.
    /// </summary>
    private static GameObject Block(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>20 m × 20 m floor with top at y = 0 and a 12 m wall across x = 0; returns the surface.</summary>
    private static NavMeshSurface WalledFloor()
    {
        // The floor reaches 10 m from the centre, and the 0.5 m agent radius trims the walkable
        // part to 9.5 m. The wall ends at z = -6 and z = 6, which leaves a way round at both ends.
        Block("floor", new Vector3(0, -0.25f, 0), new Vector3(20, 0.5f, 20));
        Block("wall", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 12));
        return new GameObject("navigation").AddComponent<NavMeshSurface>();
    }

    /// <summary>
    /// The position is set before the component is added, so the agent comes to life where it is
    /// meant to start.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float stoppingDistance = 0f)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.stoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>
    /// "static" has no case in the switch and so tests the untouched block. The other kinds change
    /// one thing about it before the bake.
    /// </summary>
    [Theory]
    [InlineData("static", true)]
    [InlineData("kinematic", true)]
    [InlineData("trigger", false)]
    [InlineData("dynamic", false)]
    [InlineData("ignore-raycast layer", false)]
    [InlineData("ignored tag", false)]
    [InlineData("disabled collider", false)]
    [InlineData("inactive object", false)]
    public void The_bake_takes_static_and_kinematic_colliders_and_skips_the_rest(string kind, bool blocks)
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshSurface surface = null!;
        f.Load(() =>
        {
            surface = WalledFloor();
            // Set for all kinds, but it matters only where the block is given this tag.
            surface.ignoredTags = ["enemy"];
            // A 2 m block standing on the floor in the +x half, across the line z = -8.
            var block = Block("block", new Vector3(5, 1, -8), new Vector3(2, 2, 2));
            var box = block.GetComponent<BoxCollider>()!;
            switch (kind)
            {
                case "kinematic": block.AddComponent<Rigidbody>().isKinematic = true; break;
                case "trigger": box.isTrigger = true; break;
                case "dynamic": block.AddComponent<Rigidbody>(); break;
                case "ignore-raycast layer": block.layer = LayerMask.NameToLayer("IgnoreRaycast"); break;
                case "ignored tag": block.tag = "enemy"; break;
                case "disabled collider": box.enabled = false; break;
                case "inactive object": block.SetActive(false); break;
            }
        });
        surface.BuildNavMesh();

        Assert.NotNull(surface.navMeshData);
        Assert.Same(surface.navMeshData, NavMesh.activeData);
        // The wall always blocks; the block only when it was baked.
        Assert.True(NavMesh.Raycast(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), out _, NavMesh.AllAreas));
        // The ray runs along z = -8 from x = 2 to x = 8. The block covers x from 4 to 6 and z from
        // -9 to -7, so the ray is stopped if the block was baked and passes if it was not. The
        // wall is not in its way.
        Assert.Equal(blocks, NavMesh.Raycast(new Vector3(2, 0, -8), new Vector3(8, 0, -8), out var hit, NavMesh.AllAreas));
        if (blocks) Assert.InRange(hit.position.X, 3.2f, 3.5f); // block face at 4, less the radius
    }

    [Fact]
    public void Children_collection_bakes_only_the_surface_hierarchy()
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshSurface surface = null!;
        f.Load(() =>
        {
            var root = new GameObject("level");
            surface = root.AddComponent<NavMeshSurface>();
            // Limits the bake to the surface's own object and what hangs below it. The floor is a
            // child of "level", while "elsewhere" is a root object and must not be counted.
            surface.collectObjects = CollectObjects.Children;
            var floor = new GameObject("floor", root.transform);
            floor.transform.position = new Vector3(0, -0.25f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(10, 0.5f, 10);
            Block("elsewhere", new Vector3(30, -0.25f, 0), new Vector3(10, 0.5f, 10));
        });
        surface.BuildNavMesh();

        Assert.Equal(1, surface.collectedColliderCount);
        Assert.True(NavMesh.SamplePosition(new Vector3(1, 0, 1), out _, 0.5f, NavMesh.AllAreas));
        // The other floor spans x from 25 to 35, so this point would be found at once had it been
        // baked; the surface's own floor ends at x = 5, far beyond the 3 m reach.
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 0), out _, 3f, NavMesh.AllAreas));
    }

    [Fact]
    public void With_no_baked_mesh_queries_answer_false_and_agents_stay_put()
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshAgent agent = null!;
        f.Load(() =>
        {
            // The surface exists but BuildNavMesh is never called, which leaves the scene without
            // an active mesh.
            WalledFloor();
            agent = Agent(new Vector3(-4, 0, 0));
        });
        var path = new NavMeshPath();

        Assert.Null(NavMesh.activeData);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 10f, NavMesh.AllAreas));
        Assert.False(NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), NavMesh.AllAreas, path));
        Assert.Empty(path.corners);
        Assert.False(NavMesh.Raycast(Vector3.Zero, Vector3.One, out _, NavMesh.AllAreas));
        Assert.False(agent.SetDestination(new Vector3(4, 0, 0)));
        // Gives the agent frames in which it could move, so that the unchanged position means
        // something.
        f.Step(10);
        Assert.Equal(new Vector3(-4, 0, 0), agent.transform.position);
        // With no path the remaining distance is infinite and not zero, so a test such as
        // remainingDistance <= stoppingDistance does not take an agent without a path for one that
        // has arrived.
        Assert.True(float.IsPositiveInfinity(agent.remainingDistance));
        Assert.False(agent.isOnNavMesh);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.9f)] // raised model: the transform rides baseOffset above the surface
    public void An_agent_walks_around_the_wall_and_stops_within_its_stopping_distance(float stoppingDistance, float baseOffset)
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshAgent agent = null!;
        NavMeshSurface surface = null!;
        f.Load(() =>
        {
            surface = WalledFloor();
            agent = Agent(new Vector3(-4, baseOffset, 0), stoppingDistance);
            agent.baseOffset = baseOffset;
        });
        surface.BuildNavMesh();
        var goal = new Vector3(4, 0, 0);
        Assert.True(agent.SetDestination(goal));
        // The path is there as soon as SetDestination returns; no frame has to pass and nothing is
        // pending.
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);

        bool arrived = false;
        // At most 500 frames, or 10 s, for a route of about 16 m around one end of the wall.
        for (int i = 0; i < 500 && !arrived; i++)
        {
            f.Step();
            var p = agent.transform.position;
            // Checked on all frames of the walk, since a cut corner would not show in the final
            // position. DistanceToRect ignores height, so a raised model is measured the same way.
            Assert.True(DistanceToRect(p, -0.25f, 0.25f, -6, 6) >= 0.5f - 1e-3f, $"frame {i}: {p} inside the wall's margin");
            Assert.Equal(baseOffset, p.Y, 3);
            // Both conditions are needed: the agent can be within its stopping distance while it
            // is still slowing down.
            arrived = agent.remainingDistance <= agent.stoppingDistance && agent.velocity == Vector3.Zero;
        }
        Assert.True(arrived, $"did not arrive: {agent.remainingDistance} m left at {agent.transform.position}");
        // Height is dropped because a raised transform rides above the goal. With an offset of 0.9
        // and a stopping distance of 0.5 the full distance would be about 1.03 and miss the range.
        var flat = agent.transform.position with { Y = 0 };
        Assert.InRange(Vector3.Distance(flat, goal), stoppingDistance - 0.05f, stoppingDistance + 0.05f);
        // Standing still, and it stays so.
        var stood = agent.transform.position;
        f.Step(5);
        Assert.Equal(stood, agent.transform.position);
    }

    [Fact]
    public void A_destination_off_the_mesh_becomes_the_nearest_reachable_point()
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshAgent agent = null!;
        NavMeshSurface surface = null!;
        f.Load(() =>
        {
            surface = WalledFloor();
            agent = Agent(new Vector3(-4, 0, 0));
        });
        surface.BuildNavMesh();

        Assert.True(agent.SetDestination(new Vector3(30, 0, 2)));
        // A goal that cannot be reached is still accepted: SetDestination returns true, and only
        // the status tells that the path ends short.
        Assert.Equal(NavPathStatus.PathPartial, agent.pathStatus);
        // Reading destination gives the point the path ends at, not the (30, 0, 2) that was asked
        // for.
        Assert.InRange(agent.destination.X, 9.24f, 9.51f); // the floor's edge at 10, eroded by 0.5
        Assert.Equal(2f, agent.destination.Z, 2);
        Assert.True(f.StepUntil(() => agent.remainingDistance <= 0f && agent.velocity == Vector3.Zero, 10));
        Assert.True(Vector3.Distance(agent.transform.position, agent.destination) < 0.05f);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(30, 0, 2), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.PathPartial, path.status);
        // The static query, asked from the agent's first position, must end at exactly the same
        // point as the agent's own path.
        Assert.Equal(agent.destination, path.corners[^1]);
    }

    [Fact]
    public void Wander_points_come_from_samples_within_three_units_of_random_candidates()
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshSurface surface = null!;
        f.Load(() => surface = WalledFloor());
        surface.BuildNavMesh();

        // A fixed seed gives the same candidates on each run, so a failure can be repeated.
        var rng = new Random(3);
        int found = 0;
        for (int i = 0; i < 200; i++)
        {
            // As the soldiers do: a point in a sphere of range 12 around the centre.
            var candidate = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1) * 12f;
            bool ok = NavMesh.SamplePosition(candidate, out var hit, 3f, NavMesh.AllAreas);
            // Reachable only if the floor (top 0, eroded to ±9.5) lies within 3 units.
            float dx = MathF.Max(0, MathF.Abs(candidate.X) - 9.5f), dz = MathF.Max(0, MathF.Abs(candidate.Z) - 9.5f);
            // Distance from the candidate to the eroded floor, leaving the wall aside. For (11, 2,
            // 0), dx is 1.5 and dz is 0, which gives 2.5: near enough to be found. A candidate at
            // height 5 is at least 5 away and must fail.
            float toFloor = MathF.Sqrt(dx * dx + dz * dz + candidate.Y * candidate.Y);
            // Between 3 and 3.3 either answer is accepted, which leaves room for the mesh edge not
            // falling exactly at 9.5.
            if (toFloor > 3.3f) Assert.False(ok, $"{candidate} found {hit.position}");
            if (!ok) continue;
            found++;
            Assert.True(hit.distance <= 3f);
            Assert.Equal(0f, hit.position.Y, 3);
            Assert.InRange(MathF.Abs(hit.position.X), 0f, 9.5f + 1e-3f);
            Assert.InRange(MathF.Abs(hit.position.Z), 0f, 9.5f + 1e-3f);
            Assert.True(DistanceToRect(hit.position, -0.25f, 0.25f, -6, 6) >= 0.5f - 1e-3f);
        }
        // The lower bound keeps the loop from passing with hardly any hit checked. Heights run
        // from -12 to 12, so about 50 of the 200 candidates are expected within 3 of the floor.
        Assert.InRange(found, 20, 200); // about a quarter of the sphere lies within 3 units of the floor's height
        // The point lies on the walkable floor, so only the empty area mask can be the reason for
        // the refusal.
        Assert.False(NavMesh.SamplePosition(new Vector3(1, 0, 1), out _, 3f, 0)); // no area
    }

    [Fact]
    public void A_knocked_back_agent_lands_where_the_impulse_took_it_and_resumes_toward_its_destination()
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshAgent agent = null!;
        NavMeshSurface surface = null!;
        Rigidbody body = null!;
        f.Load(() =>
        {
            surface = WalledFloor();
            agent = Agent(new Vector3(-6, 0, -8));
            var box = agent.gameObject.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 1, 0);
            box.size = new Vector3(0.8f, 2, 0.8f);
            // The body is not kinematic, so the agent's own collider is left out of the bake and
            // cuts no hole where it stands.
            body = agent.gameObject.AddComponent<Rigidbody>();
            body.freezeRotation = true;
        });
        surface.BuildNavMesh();
        var goal = new Vector3(6, 0, -8);
        Assert.True(agent.SetDestination(goal));
        // Half a second of walking, so that the push hits an agent in motion and not one at rest.
        f.Step(25);
        var before = agent.transform.position;
        Assert.InRange(before.X, -5.5f, 0f); // walking along z = -8
        Assert.Equal(-8f, before.Z, 1);

        // The soldiers' push: an impulse of 25 away from the attacker, stopped 0.03 s later.
        body.AddForce(new Vector3(0, 0, 25), ForceMode.Impulse);
        f.Step(2);
        // Ends the push by hand; the frame after it lets the agent go on from where the body came
        // to be.
        body.velocity = Vector3.Zero;
        f.Step();
        var landed = agent.transform.position;
        Assert.True(landed.Z - before.Z > 0.3f, $"not pushed: {before} -> {landed}");

        // No new destination is set: the one given before the push has to survive it.
        Assert.True(f.StepUntil(() => agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero, 10),
            $"did not resume: {agent.remainingDistance} m left at {agent.transform.position}");
        Assert.True(Vector3.Distance(agent.transform.position with { Y = 0 }, goal) < 0.1f, $"{agent.transform.position}");
    }

    [Fact]
    public void A_flying_body_is_left_to_physics_until_it_comes_down()
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshAgent agent = null!;
        NavMeshSurface surface = null!;
        Rigidbody body = null!;
        f.Load(() =>
        {
            surface = WalledFloor();
            agent = Agent(new Vector3(-6, 0, -8));
            agent.gameObject.AddComponent<SphereCollider>().center = new Vector3(0, 0.5f, 0);
            body = agent.gameObject.AddComponent<Rigidbody>();
            body.freezeRotation = true;
        });
        surface.BuildNavMesh();
        f.Step(2);
        Assert.True(agent.SetDestination(new Vector3(-6, 0, 8)));

        // An upward impulse, which an agent that kept pinning its transform to the mesh would
        // cancel.
        body.AddForce(new Vector3(0, 8, 0), ForceMode.Impulse);
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            f.Step();
            // The peak may fall in any of the 20 frames, so the highest value is kept and not the
            // last.
            highest = MathF.Max(highest, agent.transform.position.Y);
        }
        Assert.True(highest > 1f, $"the agent held the body down (highest {highest})");
        // The destination was given before the jump and is not set again, so the agent has to pick
        // it up after landing.
        Assert.True(f.StepUntil(() => agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero, 15));
        Assert.Equal(8f, agent.transform.position.Z, 1);
    }

    [Fact]
    public void A_disabled_agent_does_not_move_and_keeps_no_path()
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshAgent agent = null!;
        NavMeshSurface surface = null!;
        f.Load(() =>
        {
            surface = WalledFloor();
            agent = Agent(new Vector3(-4, 0, 8));
        });
        surface.BuildNavMesh();
        // At z = 8 the way is clear of the wall, whose end is at z = 6, so the agent is walking
        // when it is switched off.
        Assert.True(agent.SetDestination(new Vector3(4, 0, 8)));
        f.Step(5);
        agent.enabled = false;
        var stopped = agent.transform.position;
        // Disabling drops the path at once, before any frame is stepped, and new destinations are
        // refused while the agent is off.
        Assert.False(agent.hasPath);
        Assert.False(agent.SetDestination(new Vector3(4, 0, 8)));
        f.Step(30);
        Assert.Equal(stopped, agent.transform.position);

        // Moved while off, then enabled again: it starts from where it was put.
        agent.transform.position = new Vector3(-6, 0, -8);
        agent.enabled = true;
        // Succeeds without a new bake or a frame in between, so enabling alone puts the agent back
        // on the mesh.
        Assert.True(agent.SetDestination(new Vector3(-6, 0, -4)));
        Assert.True(f.StepUntil(() => agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero, 5));
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(-6, 0, -4)) < 0.05f);
    }

    [Fact]
    public void Rebaking_replaces_the_active_mesh_and_a_new_scene_starts_without_one()
    {
        using var f = new EngineFixture(frameTime: Frame);
        NavMeshSurface surface = null!;
        f.Load(() => surface = WalledFloor());
        surface.BuildNavMesh();
        var first = NavMesh.activeData;
        // Joins the floor at its edge, x = 10, and reaches to x = 20. It is added after the first
        // bake, so only the second can include it.
        Block("extension", new Vector3(15, -0.25f, 0), new Vector3(10, 0.5f, 20));
        surface.BuildNavMesh();
        Assert.NotSame(first, NavMesh.activeData);
        Assert.True(NavMesh.SamplePosition(new Vector3(15, 0, 0), out _, 0.5f, NavMesh.AllAreas));

        // Loading another scene must drop the active mesh, or queries there would answer from a
        // level that is gone.
        f.Load(() => new GameObject("empty"), "Other");
        Assert.Null(NavMesh.activeData);
    }
}
