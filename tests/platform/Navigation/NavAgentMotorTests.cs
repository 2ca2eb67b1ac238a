/*
 * Walks NavAgentMotor over small nav meshes in fixed time steps and checks its route, speed,
 * facing, halting and replanning. A test places the agent with Warp, plans with SetDestination and
 * then calls Step again and again; Step moves the agent and also plans anew when position was
 * changed from outside. Arrival is read from remainingDistance, velocity or hasPath, so these have
 * to agree with where the agent really is. The walled mesh is shared between tests, while each
 * test creates its own motors, since a motor carries its path and speed from step to step.
 */
using System.Numerics;
using static Shellstep.Platform.Tests.Navigation.NavLevels;
using Shellstep.Platform.Navigation;

namespace Shellstep.Platform.Tests.Navigation;

public class NavAgentMotorTests
{
    /// <summary>
    /// Built once and passed to every motor that needs a wall. The tests take the wall to cover x
    /// from -0.25 to 0.25 and z from -6 to 6, so positions and goals depend on those numbers.
    /// </summary>
    private static readonly NavMeshData Walled = FloorWithWall();

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void The_agent_walks_around_the_wall_and_halts_within_the_stopping_distance(float stoppingDistance)
    {
        var motor = new NavAgentMotor { stoppingDistance = stoppingDistance };
        motor.Warp(new Vector3(-4, 0, 0));
        var goal = new Vector3(4, 0, 0);
        Assert.True(motor.SetDestination(goal, Walled));
        Assert.Equal(NavPathStatus.PathComplete, motor.pathStatus);

        // About 16 m at 3.5 m/s: well under 10 s of 60 Hz steps.
        int steps = 0;
        // The counter lives outside the loop so that the check below can tell an arrival, which
        // breaks out early, from running out of steps.
        for (; steps < 600; steps++)
        {
            motor.Step(1f / 60f, Walled);
            // The position is the agent's centre, so it must stay a full radius away from the
            // wall, not just outside it. The 1e-3 allows for rounding.
            Assert.True(DistanceToRect(motor.position, -0.25f, 0.25f, -6, 6) >= Settings.agentRadius - 1e-3f, $"step {steps}: {motor.position} inside the wall's margin");
            Assert.True(motor.velocity.Length() <= motor.speed + 1e-3f);
            // Both conditions are needed: an agent can be within the stopping distance while it is
            // still braking.
            if (motor.remainingDistance <= stoppingDistance && motor.velocity == Vector3.Zero) break;
        }
        Assert.True(steps < 600, $"did not arrive; {motor.remainingDistance} m left at {motor.position}");
        float left = Vector3.Distance(motor.position, goal);
        // The range is two-sided: with a stopping distance of 1.5 the agent must neither halt
        // early nor walk on to the goal. Straight-line distance will do here, because the last
        // stretch is clear of the wall.
        Assert.InRange(left, stoppingDistance - 0.05f, stoppingDistance + 0.05f);
        Assert.Equal(0f, motor.position.Y, 3);
        // Still and facing the way it last walked (toward -z then +x, i.e. into the +x half).
        motor.Step(1f / 60f, Walled);
        Assert.Equal(Vector3.Zero, motor.velocity);
        Assert.True(Vector3.Transform(Vector3.UnitZ, motor.rotation).X > 0.3f);
    }

    [Fact]
    public void An_idle_agent_on_the_mesh_counts_as_arrived_and_one_with_no_mesh_under_it_never_does()
    {
        var idle = new NavAgentMotor();
        idle.Warp(new Vector3(-4, 0, 0));
        idle.Step(0.02f, Walled);
        Assert.True(idle.isOnNavMesh);
        // With no destination, an agent on the mesh has 0 left, while the lost one below reports
        // infinity. A test such as remainingDistance <= stoppingDistance therefore holds for the
        // first and can't hold for the second.
        Assert.Equal(0f, idle.remainingDistance);

        var lost = new NavAgentMotor();
        lost.Warp(new Vector3(0, 40, 0));
        var empty = NavMeshBuilder.Build(new NavGeometry(), Settings);
        // Three ways to have no ground: a mesh 40 m below, a mesh built from no geometry, and no
        // mesh at all. The same motor goes through them in turn, so a failed attempt must also
        // leave nothing behind for the next.
        foreach (var mesh in new[] { Walled, empty, null })
        {
            Assert.False(lost.SetDestination(new Vector3(4, 0, 0), mesh));
            lost.Step(0.02f, mesh);
            Assert.False(lost.isOnNavMesh);
            Assert.False(lost.hasPath);
            Assert.True(float.IsPositiveInfinity(lost.remainingDistance));
            Assert.Equal(new Vector3(0, 40, 0), lost.position);
            Assert.Equal(Vector3.Zero, lost.velocity);
        }
    }

    [Fact]
    public void An_off_mesh_destination_becomes_the_nearest_reachable_point()
    {
        var motor = new NavAgentMotor();
        motor.Warp(new Vector3(-4, 0, 0));
        Assert.True(motor.SetDestination(new Vector3(25, 3, 2), Walled));
        Assert.Equal(NavPathStatus.PathPartial, motor.pathStatus);
        // SetDestination replaces the requested point with the one it can reach: x is pulled in
        // from 25 to just inside the floor's edge, while z stays at 2. The arrival check below
        // measures against this stored point for that reason.
        Assert.InRange(motor.destination.X, 9.25f, 9.5f);
        Assert.Equal(2f, motor.destination.Z, 2);

        Assert.True(WalkUntilArrived(motor, Walled, 1200) > 0);
        Assert.True(Vector3.Distance(motor.position, motor.destination) < 0.01f);
    }

    [Fact]
    public void A_knock_back_moves_the_agent_and_it_plans_again_from_where_it_landed()
    {
        var motor = new NavAgentMotor();
        motor.Warp(new Vector3(-6, 0, -8));
        var goal = new Vector3(6, 0, -8);
        Assert.True(motor.SetDestination(goal, Walled));
        for (int i = 0; i < 60; i++) motor.Step(1f / 60f, Walled);
        Assert.Equal(-8f, motor.position.Z, 2); // the straight leg under the wall's end

        // Pushed 12 m along +z, to the far side of the wall from the goal: the path must go around it.
        motor.position += new Vector3(0, 0.7f, 12);
        // Saved before Step, which drops the agent back to the surface and moves it on. It now
        // stands at z = 4 on the -x side, so the straight line to the goal would cross the wall.
        var pushed = motor.position;
        motor.Step(1f / 60f, Walled);
        Assert.True(Vector3.Distance(new Vector3(pushed.X, 0, pushed.Z), motor.corners[0]) < 0.3f, "planned from the new position");
        Assert.Equal(0f, motor.position.Y, 2); // back on the surface
        Assert.Contains(motor.corners, c => MathF.Abs(c.Z) > 6f);

        Assert.True(WalkUntilArrived(motor, Walled, 1200) > 0);
        Assert.True(Vector3.Distance(motor.position, goal) < 0.01f);
    }

    [Theory]
    [InlineData(0.02f, true)]    // jostled within the cell it stands on: the path is kept
    [InlineData(0.6f, false)]    // pushed onto another cell: planned again from there
    public void A_push_keeps_the_path_only_within_the_cell_the_agent_stood_on(float push, bool kept)
    {
        var motor = new NavAgentMotor();
        motor.Warp(new Vector3(-4, 0, 0));
        var goal = new Vector3(4, 0, 0);
        Assert.True(motor.SetDestination(goal, Walled));
        for (int i = 0; i < 30; i++) motor.Step(1f / 60f, Walled);
        // Copied, because the motor's corners may change in the next Step and this is what they
        // are compared with.
        var path = motor.corners.ToArray();
        Assert.True(path.Length > 2, "round the wall's end");

        // Sideways, clear of the wall, toward the middle of its cell when it is to stay on it.
        var at = motor.position;
        int cell = Walled.NearestCell(at, 1f, -1, out _, out _);
        // The middle of the 0.25 m column the agent stands in. For x = -3.9, the floor of -15.6 is
        // -16, and (-16 + 0.5) * 0.25 = -3.875.
        float centreX = (MathF.Floor(at.X / 0.25f) + 0.5f) * 0.25f;
        // To stay on the cell, the push is capped at the distance to the middle, so it can't pass
        // it: from -3.9 a push of 0.02 gives -3.88. Otherwise the cap is raised by the push
        // itself, so the full 0.6 applies, which is more than two cells.
        var pushed = at + new Vector3(MathF.Sign(centreX - at.X) * MathF.Min(push, MathF.Abs(centreX - at.X) + (kept ? 0f : push)), 0f, 0f);
        // Checks the setup itself: unless the push really kept or changed the cell, the result
        // below would prove nothing.
        Assert.Equal(kept, Walled.NearestCell(pushed, 1f, -1, out _, out _) == cell);
        motor.position = pushed;
        motor.Step(1f / 60f, Walled);
        if (kept) Assert.Equal(path, motor.corners);
        else Assert.True(Vector3.Distance(motor.corners[0], pushed) < 1e-3f, "planned from where it was pushed to");
        Assert.True(WalkUntilArrived(motor, Walled, 1200) > 0);
        Assert.True(Vector3.Distance(motor.position, goal) < 0.01f);
    }

    [Fact]
    public void A_crowd_pushed_agent_walks_the_same_with_its_remembered_route_as_with_a_fresh_search()
    {
        // Small pushes every step, mostly within a cell, now and then across one: each makes the
        // agent plan again. One motor keeps its route and end cell between plans, the other
        // searches each time; half way both are sent elsewhere.
        var kept = new NavAgentMotor();
        var fresh = new NavAgentMotor();
        foreach (var m in new[] { kept, fresh })
        {
            m.Warp(new Vector3(-6, 0, 3));
            Assert.True(m.SetDestination(new Vector3(7, 0, 2), Walled));
        }
        // The pushes last for 300 steps and the goal changes at step 150, which leaves up to 900
        // undisturbed steps for arriving.
        for (int step = 0; step < 1200 && kept.hasPath; step++)
        {
            // The pushes stop for the last stretch, or they would keep it from ever halting.
            var push = step >= 300 ? Vector3.Zero : new Vector3(step % 2 == 0 ? 0.02f : -0.015f, 0f, step % 7 == 0 ? 0.12f : 0.01f);
            kept.position += push;
            fresh.position += push;
            if (step == 150)
                foreach (var m in new[] { kept, fresh }) Assert.True(m.SetDestination(new Vector3(-7, 0, -4), Walled)); // changes its mind
            // Must come before Step and only on this motor: it drops the remembered route, so any
            // planning within Step has to search from scratch.
            fresh.ForgetRoute();
            kept.Step(1f / 60f, Walled);
            fresh.Step(1f / 60f, Walled);
            // Compared exactly and after each step, so the first step at which the remembered
            // route leads to a different walk is the one that fails.
            Assert.Equal(fresh.position, kept.position);
            Assert.Equal(fresh.corners, kept.corners);
        }
        Assert.False(kept.hasPath, $"arrived: {kept.position}, {kept.remainingDistance} m left");
    }

    [Fact]
    public void Turning_is_limited_by_the_angular_speed()
    {
        var motor = new NavAgentMotor { angularSpeed = 120f };
        motor.Warp(new Vector3(-8, 0, -8));
        Assert.True(motor.SetDestination(new Vector3(-2, 0, -8), Walled)); // due +x; facing starts at +z
        motor.Step(0.1f, Walled);
        var forward = Vector3.Transform(Vector3.UnitZ, motor.rotation);
        // With X as the first argument, the heading is 0 at +z and grows toward +x, reaching 90
        // there. At 120 degrees per second, a step of 0.1 s may turn by 12.
        float turned = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.Equal(12f, turned, 1);
        // Twenty more steps allow up to 240 degrees, far more than the 78 still needed, so this
        // also shows that turning ends at the walking direction.
        for (int i = 0; i < 20; i++) motor.Step(0.1f, Walled);
        forward = Vector3.Transform(Vector3.UnitZ, motor.rotation);
        Assert.True(forward.X > 0.999f);
    }

    [Fact]
    public void A_stopped_agent_brakes_and_keeps_its_path()
    {
        var motor = new NavAgentMotor();
        motor.Warp(new Vector3(-8, 0, -8));
        motor.SetDestination(new Vector3(8, 0, -8), Walled);
        for (int i = 0; i < 60; i++) motor.Step(1f / 60f, Walled);
        // Taken before the stop, to show that the agent was near full speed and really had
        // something to brake from.
        float fast = motor.velocity.Length();
        motor.isStopped = true;
        for (int i = 0; i < 60; i++) motor.Step(1f / 60f, Walled);
        Assert.True(fast > 3f);
        Assert.Equal(Vector3.Zero, motor.velocity);
        Assert.True(motor.hasPath);
        // No new SetDestination is made, so the walk can only resume from the path that was kept.
        motor.isStopped = false;
        Assert.True(WalkUntilArrived(motor, Walled, 600) > 0);
    }

    [Fact]
    public void The_agent_climbs_a_ramp_and_keeps_to_its_surface()
    {
        var g = new NavGeometry();
        Floor(g, -10, 0, -4, 4);
        Ramp(g, 0, 0, 6, 2, width: 4);
        Floor(g, 6, 14, -4, 4, top: 2);
        var mesh = NavMeshBuilder.Build(g, Settings);
        var motor = new NavAgentMotor();
        motor.Warp(new Vector3(-6, 0, 3));
        Assert.True(motor.SetDestination(new Vector3(10, 2, 3), mesh));
        for (int i = 0; i < 1200 && motor.hasPath; i++)
        {
            motor.Step(1f / 60f, mesh);
            var p = motor.position;
            // The ramp rises 2 m over 6 m, so the height is x / 3, held between 0 and 2: at x = 3
            // it is 1. System.Math is written in full because plain Math would resolve to the
            // neighbouring Tests.Math namespace.
            float expected = System.Math.Clamp(p.X / 3f, 0f, 2f);
            Assert.InRange(p.Y, expected - 0.1f, expected + 0.1f);
        }
        // The loop also ends after 1200 steps, so a finished path has to be checked separately.
        Assert.False(motor.hasPath);
        Assert.Equal(2f, motor.position.Y, 1);
    }

    [Fact]
    public void Stepping_in_steady_state_does_not_allocate()
    {
        var motor = new NavAgentMotor();
        motor.Warp(new Vector3(-8, 0, -8));
        motor.SetDestination(new Vector3(8, 0, 8), Walled);
        // Planning and the first steps run before measuring, so that one-time allocations don't
        // count against the steady state.
        for (int i = 0; i < 10; i++) motor.Step(1f / 60f, Walled);
        // Declared outside the lambda so that it carries on if the lambda is run again, unlike n,
        // which restarts.
        int step = 0;
        AllocationAssert.NoneInSteadyState(() =>
        {
            for (int n = 0; n < 100; n++, step++)
            {
                motor.Step(1f / 60f, Walled);
                // A new goal every 20 steps brings planning into the measurement as well as
                // walking. It alternates: z is 8 at step 0, -8 at step 20 and 8 again at step 40.
                if (step % 20 == 0) motor.SetDestination(new Vector3(8, 0, step % 40 == 0 ? 8 : -8), Walled);
            }
        });
    }
}
