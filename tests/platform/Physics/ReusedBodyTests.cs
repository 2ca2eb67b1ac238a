/*
 * Checks that a physics body survives being switched off and on through its game object, the way a
 * pooled object is reused. The tests build the same floor and compound ball with FloorAndBall,
 * switch the ball with SetActive, step the fixture and then look at the world through raycasts,
 * overlaps, transforms or the body count. The count separates a body that is merely out of play
 * from one that is really gone. Physics settings are static, so they are reset before and after
 * each test.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;
using static Shellstep.Platform.Tests.Physics.PhysicsScene;

namespace Shellstep.Platform.Tests.Physics;

/// <summary>A pooled object's body: switched off it is out of the world, switched on it comes back
/// as it was built, and taking it again allocates nothing.</summary>
public sealed class ReusedBodyTests : IDisposable
{
    private readonly EngineFixture _f = Fixture();

    public ReusedBodyTests() => Platform.Physics.Physics.ResetSettings();

    public void Dispose()
    {
        Platform.Physics.Physics.ResetSettings();
        _f.Dispose();
    }

    /// <summary>
    /// Needs a current physics world, so the tests read it after FloorAndBall has loaded one.
    /// </summary>
    private static int JitterBodies => PhysicsWorld.Current!.JitterWorld.RigidBodies.Count;

    /// <summary>A floor, and a ball with an offset child collider (a compound) standing over it.</summary>
    private GameObject FloorAndBall()
    {
        GameObject ball = null!;
        _f.Load(() =>
        {
            Floor();
            ball = Ball(new Vector3(0, 3, 0));
            var side = new GameObject("side", ball.transform);
            side.transform.localPosition = new Vector3(0.6f, 0, 0);
            side.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        });
        // The ball is handed out after one simulated step, so callers count and switch a body that
        // the world already knows.
        _f.Step();
        return ball;
    }

    [Theory]
    [InlineData(0.1, "still falling")]
    [InlineData(2.0, "asleep on the floor")]
    public void Switched_off_it_is_neither_found_nor_hit_and_switched_on_it_falls_and_rests_again(double seconds, string when)
    {
        var ball = FloorAndBall();
        _f.StepSeconds(seconds);
        // The label just names the case in the test output; this line gives the parameter a use.
        Assert.NotNull(when);
        ball.SetActive(false);
        _f.Step();
        // The ray runs straight down through the ball's column, so a ball still in the world would
        // be hit before the floor.
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var below, 20f));
        Assert.Equal("floor", below.collider!.name);
        Assert.Empty(Platform.Physics.Physics.OverlapSphere(ball.transform.position, 0.4f));

        // Taken again somewhere else, still: it falls from there, as a new body would.
        ball.transform.position = new Vector3(2, 4, 1);
        ball.SetActive(true);
        _f.Step(5);
        Assert.True(ball.transform.position.Y < 4f);
        Assert.InRange(ball.transform.position.X, 1.99f, 2.01f);
        _f.StepSeconds(3);
        Assert.InRange(ball.transform.position.Y, 0.47f, 0.5f);
        // Both of its colliders are in the world again.
        var found = Platform.Physics.Physics.OverlapSphere(ball.transform.position, 1.2f).Select(c => c.name).Order().ToArray();
        Assert.Equal(["ball", "floor", "side"], found);
    }

    [Fact]
    public void A_body_switched_on_as_kinematic_stays_where_it_is_put()
    {
        var ball = FloorAndBall();
        ball.SetActive(false);
        _f.Step();
        var rb = ball.GetComponent<Rigidbody>()!;
        // Set while the body is out of the world, so the change has to take effect at switch-on.
        // Exact equality below fails if gravity moves the ball at all in that second.
        rb.isKinematic = true;
        ball.transform.position = new Vector3(0, 5, 0);
        ball.SetActive(true);
        _f.StepSeconds(1);
        Assert.Equal(new Vector3(0, 5, 0), ball.transform.position);
    }

    [Fact]
    public void Switching_a_body_off_and_on_allocates_nothing_and_builds_no_new_body()
    {
        var ball = FloorAndBall();
        int bodies = JitterBodies;
        void Round()
        {
            for (int i = 0; i < 20; i++)
            {
                ball.SetActive(false);
                ball.SetActive(true);
                ball.GetComponent<Rigidbody>()!.velocity = Vector3.UnitX;
                PhysicsWorld.Current!.Flush();
            }
        }
        // An unmeasured first round takes the one-time costs, so the measured rounds show the
        // steady state.
        Round();
        AllocationAssert.NoneInSteadyState(Round);
        Assert.Equal(bodies, JitterBodies);
    }

    [Fact]
    public void A_body_destroyed_while_switched_off_leaves_the_world()
    {
        var ball = FloorAndBall();
        int bodies = JitterBodies;
        ball.SetActive(false);
        _f.Step();
        Assert.Equal(bodies, JitterBodies); // kept for when it is switched on again
        EngineObject.Destroy(ball);
        _f.Step();
        // The ball and its side collider form one compound body, hence a drop of exactly one.
        Assert.Equal(bodies - 1, JitterBodies);
    }
}
