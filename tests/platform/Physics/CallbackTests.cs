/*
 * Drives a physics scene step by step and checks which trigger and collision callbacks reach which
 * objects, how often and in what order. A typical test builds its objects inside the fixture's
 * Load callback, attaches a ContactRecorder to those it listens to, advances time with Step,
 * StepSeconds or StepUntil, and then compares the recorder's event strings, such as "enter ball",
 * with the exact list expected. Events pile up for the whole test, so a later check still sees the
 * earlier ones. The physics settings are static and outlive a test, so they are reset both before
 * and after each one.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Tests.Math;
using static Shellstep.Platform.Tests.Physics.PhysicsScene;
using P = Shellstep.Platform.Physics.Physics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Tests.Physics;

public sealed class CallbackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test or theory case, so each gets its own engine. A
    /// field initializer runs before the constructor body, so the fixture already exists when the
    /// settings are reset.
    /// </summary>
    private readonly EngineFixture _f = Fixture();

    public CallbackTests() => P.ResetSettings();

    public void Dispose()
    {
        // IgnoreLayerCollision writes static state, so without this reset a pair of layers ignored
        // here could still be ignored in a test class that runs later.
        P.ResetSettings();
        _f.Dispose();
    }

    /// <summary>
    /// Makes an ordinary box and then turns its collider into a trigger. The switch comes before
    /// the next step, so the box is never simulated as solid.
    /// </summary>
    private static GameObject TriggerZone(Vector3 position, Vector3 size, string name = "zone")
    {
        var go = Box(position, size, name);
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        return go;
    }

    [Fact]
    public void FallingBallEntersAndLeavesATriggerOnceEachAndPassesThrough()
    {
        // The locals are filled in by the Load callback, which has to have run by the time Load
        // returns because the lines after it use them. The null! only quiets the compiler until
        // then.
        ContactRecorder zone = null!, ball = null!;
        GameObject ballObject = null!;
        _f.Load(() =>
        {
            zone = TriggerZone(new Vector3(0, 5, 0), new Vector3(4, 1, 4)).AddComponent<ContactRecorder>();
            ballObject = Ball(new Vector3(0, 8, 0));
            ball = ballObject.AddComponent<ContactRecorder>();
        });
        _f.StepSeconds(2);
        // Comparing the whole list checks the number and order of events at once: a repeated enter
        // or an exit that came first would fail. The zone spans heights 4.5 to 5.5.
        Assert.Equal(["enter ball", "exit ball"], zone.events);
        Assert.Equal(["enter zone", "exit zone"], ball.events);
        Assert.True(ballObject.transform.position.Y < 3f, "a trigger must not stop the ball");
    }

    [Fact]
    public void TriggerFiresWhileTheBodyRestsInsideOnlyOnce()
    {
        ContactRecorder zone = null!;
        _f.Load(() =>
        {
            Floor();
            // The zone spans heights 0 to 1 and the ball comes to rest with its centre at 0.5, so
            // it ends up wholly inside. Falling asleep there must produce neither an exit nor a
            // second enter.
            zone = TriggerZone(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4)).AddComponent<ContactRecorder>();
            Ball(new Vector3(0, 2, 0));
        });
        _f.StepSeconds(4); // long enough for the ball to fall asleep inside
        Assert.Equal(["enter ball"], zone.events);
    }

    /// <summary>
    /// A static trigger its transform moves or spins (a pickup turning in place, one carried along)
    /// meets a ball asleep on the floor: the ball enters it (and leaves it when it moves off), each
    /// once, and sleeps on, since nothing held it up.
    /// </summary>
    [Theory]
    [InlineData("spun in place", 0f, 20f, 1, 0)]
    [InlineData("moved onto the ball", -3f, 0f, 1, 0)]
    [InlineData("moved onto and off the ball", -3f, 0f, 1, 1)]
    [InlineData("spun while moving onto it", -3f, 15f, 1, 0)]
    public void AStaticTriggerMovedOrSpunMeetsASleeperWithoutWakingIt(string what, float startX, float degreesPerStep, int enters, int exits)
    {
        // The parameter only labels the case in the test output; the discard counts as a use of
        // it.
        _ = what;
        ContactRecorder zone = null!;
        GameObject zoneObject = null!;
        Rigidbody ball = null!;
        _f.Load(() =>
        {
            Floor();
            ball = Ball(new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        });
        Assert.True(_f.StepUntil(ball.IsSleeping, 10), "the ball should have fallen asleep");
        // With startX at -3 the box, 1.5 wide, reaches only to -2.25, clear of the ball, whose
        // edge is at -0.5. With startX at 0 it is created around the ball, so the single enter
        // comes from the creation and the spinning must add none.
        zoneObject = TriggerZone(new Vector3(startX, 0.5f, 0), new Vector3(1.5f, 1f, 0.5f));
        zone = zoneObject.AddComponent<ContactRecorder>();
        // Made around the ball, the trigger wakes it (on the next step) as any new collider wakes
        // what it reaches.
        _f.Step();
        // The ball must be asleep again before the trigger starts moving, otherwise the final
        // check would say nothing about whether the movement woke it.
        Assert.True(_f.StepUntil(ball.IsSleeping, 10), "the ball should have fallen asleep again");
        float angle = 0f;
        for (int i = 0; i < 30; i++)
        {
            var p = zoneObject.transform.position;
            // From -3, steps of 0.25 reach 0 after 12 of the 30 passes. Min stops the box there,
            // and the remaining passes leave it in place around the ball.
            if (p.X < 0f) zoneObject.transform.position = new Vector3(MathF.Min(0f, p.X + 0.25f), p.Y, p.Z);
            angle += degreesPerStep;
            // The rotation is set from the running total, not multiplied onto the last one. It is
            // written on every pass, even when the angle stays 0.
            zoneObject.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
            _f.Step();
        }
        if (exits > 0)
        {
            // At x = 5 the box begins at 4.25, well clear of the ball, so the pair has to end.
            zoneObject.transform.position = new Vector3(5f, 0.5f, 0);
            _f.Step(2);
        }
        Assert.Equal(enters, zone.Count("enter ball"));
        Assert.Equal(exits, zone.Count("exit ball"));
        Assert.True(ball.IsSleeping(), "a trigger holds nothing up: the ball sleeps on");
    }

    [Fact]
    public void StaticCollidersInsideAStaticTriggerNeverMeet()
    {
        ContactRecorder zone = null!;
        _f.Load(() =>
        {
            zone = TriggerZone(Vector3.Zero, new Vector3(4, 4, 4)).AddComponent<ContactRecorder>();
            Box(Vector3.Zero, Vector3.One, "crate");
        });
        _f.Step(5);
        Assert.Empty(zone.events);
    }

    [Fact]
    public void CompoundBodyEnteringATriggerReportsOncePerColliderPairToBothObjects()
    {
        ContactRecorder zone = null!, root = null!, leg = null!;
        _f.Load(() =>
        {
            zone = TriggerZone(new Vector3(0, 2, 0), new Vector3(6, 1, 6)).AddComponent<ContactRecorder>();
            var body = Box(new Vector3(0, 6, 0), Vector3.One, "body", dynamic: true);
            root = body.AddComponent<ContactRecorder>();
            var legObject = new GameObject("leg", body.transform);
            legObject.transform.localPosition = new Vector3(1.5f, 0, 0);
            // The leg gets a collider but no Rigidbody of its own, so it falls as part of the
            // parent's body.
            legObject.AddComponent<SphereCollider>();
            leg = legObject.AddComponent<ContactRecorder>();
        });
        _f.StepSeconds(1.5);
        // Enters are compared in order, while exits are only counted below, which leaves their
        // order open.
        Assert.Equal(["enter body", "enter leg"], zone.events.Where(e => e.StartsWith("enter")));
        Assert.Equal(2, zone.Count("exit"));
        // The root hears both its own collider and its child's; the child only its own.
        Assert.Equal(2, root.Count("enter zone"));
        Assert.Equal(1, leg.Count("enter zone"));
    }

    [Fact]
    public void CollisionEnterGivesTheOtherTagAndNormalsFacingEachReceiver()
    {
        ContactRecorder ground = null!, ball = null!;
        _f.Load(() =>
        {
            var floor = Floor();
            floor.tag = "ground";
            ground = floor.AddComponent<ContactRecorder>();
            var b = Ball(new Vector3(0, 3, 0));
            b.tag = "sphere";
            ball = b.AddComponent<ContactRecorder>();
        });
        _f.StepSeconds(3);
        Assert.Equal(["collide ball"], ground.events);
        Assert.Equal(["collide floor"], ball.events);
        Assert.Equal("sphere", ground.lastOtherTag);
        Assert.Equal("ground", ball.lastOtherTag);
        Assert.True(ball.lastContactCount >= 1);
        Approx.Equal(Vector3.UnitY, ball.lastNormal, 0.01f);      // from the floor toward the ball
        Approx.Equal(-Vector3.UnitY, ground.lastNormal, 0.01f);   // from the ball toward the floor
        Assert.InRange(ball.lastPoint.Y, -0.05f, 0.05f);
        // The ball falls with a negative Y velocity, so a positive value here means the receiver
        // is given the other object's velocity minus its own.
        Assert.True(ball.lastRelativeVelocity.Y > 5f, $"relative velocity {ball.lastRelativeVelocity}");
    }

    [Fact]
    public void MovingABodyByItsTransformEveryFrameDoesNotRepeatCollisionEnter()
    {
        ContactRecorder walker = null!;
        GameObject w = null!;
        _f.Load(() =>
        {
            Floor();
            w = Ball(new Vector3(0, 0.5f, 0), name: "walker");
            w.GetComponent<Rigidbody>()!.freezeRotation = true;
            walker = w.AddComponent<ContactRecorder>();
        });
        _f.Step(10);
        for (int i = 0; i < 60; i++)
        {
            w.transform.position += new Vector3(0.05f, 0, 0);
            _f.Step();
        }
        Assert.Equal(["collide floor"], walker.events);
        // Sixty moves of 0.05 add up to 3.0; the limit of 2.9 leaves a little room for what the
        // contact does to the position.
        Assert.True(w.transform.position.X > 2.9f);
    }

    [Fact]
    public void CallbacksReachDisabledBehavioursButNotOtherObjects()
    {
        ContactRecorder disabled = null!, bystander = null!;
        _f.Load(() =>
        {
            var zone = TriggerZone(new Vector3(0, 2, 0), new Vector3(4, 1, 4));
            disabled = zone.AddComponent<ContactRecorder>();
            bystander = new GameObject("bystander").AddComponent<ContactRecorder>();
            Ball(new Vector3(0, 4, 0));
        });
        // Only the component is switched off. Its object and collider stay active, so the zone
        // still detects the ball.
        disabled.enabled = false;
        _f.StepSeconds(1);
        Assert.Equal(["enter ball", "exit ball"], disabled.events);
        Assert.Empty(bystander.events);
    }

    [Fact]
    public void LayerCollisionTableLetsBodiesPassThroughAndSkipsTheirTriggers()
    {
        GameObject ball = null!;
        ContactRecorder zone = null!;
        _f.Load(() =>
        {
            Floor().layer = 10;
            zone = TriggerZone(new Vector3(0, 2, 0), new Vector3(4, 1, 4)).AddComponent<ContactRecorder>();
            zone.gameObject.layer = 10;
            ball = Ball(new Vector3(0, 4, 0));
            ball.layer = 8; // "died"
        });
        P.IgnoreLayerCollision(8, 10);
        // Asked with the layers swapped, to check that the table is symmetric.
        Assert.True(P.GetIgnoreLayerCollision(10, 8));
        _f.StepSeconds(1.5);
        Assert.True(ball.transform.position.Y < -1f, $"ball at {ball.transform.position.Y}");
        Assert.Empty(zone.events);
    }

    /// <summary>
    /// Layer changes at run time, of the object or of the collision table, take effect at once:
    /// also for a pair the physics world turned down before (the ball already touching the floor
    /// when it may meet it), and for a pair it let through before.
    /// </summary>
    [Theory]
    [InlineData("object's layer changes to one the floor meets", 8, true, true)]
    [InlineData("table lets the layers meet", 8, true, true)]
    [InlineData("object's layer changes to one the floor ignores", 0, true, false)]
    [InlineData("table ignores the layers", 8, false, false)]
    public void LayerChangesDuringPlayDecideWhatMeetsFromTheNextStep(string change, int startLayer, bool ignoredAtStart, bool lands)
    {
        GameObject ball = null!;
        if (ignoredAtStart) P.IgnoreLayerCollision(8, 10);
        _f.Load(() =>
        {
            Floor().layer = 10;
            // Into the floor's top or just above it: its pair with the floor is already due.
            ball = Ball(new Vector3(0, lands ? 0.45f : 0.6f, 0));
            ball.layer = startLayer;
        });
        // These steps let the pair be judged under the starting rule, so that the change below has
        // to overturn a decision already made.
        _f.Step(2);
        // The labels must match the InlineData strings exactly; one without a case here would
        // change nothing.
        switch (change)
        {
            case "object's layer changes to one the floor meets": ball.layer = 0; break;
            case "table lets the layers meet": P.IgnoreLayerCollision(8, 10, false); break;
            case "object's layer changes to one the floor ignores": ball.layer = 8; break;
            case "table ignores the layers": P.IgnoreLayerCollision(8, 10); break;
        }
        _f.StepSeconds(1.5);
        float y = ball.transform.position.Y;
        if (lands) Assert.InRange(y, 0.45f, 0.55f);
        else Assert.True(y < -1f, $"ball at {y}");
    }

    /// <summary>A floor turned into a trigger lets the ball resting on it through and reports it
    /// coming and going; a trigger below turned solid before the ball arrives catches it.</summary>
    [Fact]
    public void CollidersTurnedIntoTriggersAndBackAtRunTimeActAsTheyAreNow()
    {
        ContactRecorder floor = null!, below = null!;
        GameObject ball = null!;
        _f.Load(() =>
        {
            var f = Floor();
            floor = f.AddComponent<ContactRecorder>();
            below = TriggerZone(new Vector3(0, -6, 0), new Vector3(4, 1, 4), "below").AddComponent<ContactRecorder>();
            ball = Ball(new Vector3(0, 0.6f, 0));
        });
        _f.Step(30);
        Assert.Equal(["collide ball"], floor.events);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);

        // Both switches happen between steps, while the ball rests on the floor and is still far
        // above the lower box.
        floor.GetComponent<Collider>()!.isTrigger = true;
        below.GetComponent<Collider>()!.isTrigger = false;
        _f.StepSeconds(1.5);
        Assert.Equal(["collide ball", "enter ball", "exit ball"], floor.events);
        Assert.Equal(["collide ball"], below.events);
        Assert.InRange(ball.transform.position.Y, -5.05f, -4.95f); // on the top of the one below, at -5.5
    }

    [Fact]
    public void DisabledColliderStopsCollidingAndGivesNoExit()
    {
        ContactRecorder zone = null!;
        GameObject ball = null!, floor = null!;
        _f.Load(() =>
        {
            floor = Floor();
            zone = TriggerZone(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4)).AddComponent<ContactRecorder>();
            ball = Ball(new Vector3(0, 0.6f, 0));
        });
        _f.Step(30);
        Assert.Equal(["enter ball"], zone.events);
        floor.GetComponent<Collider>()!.enabled = false;
        // The zone itself stays enabled. Its pair ends because the ball's collider goes away, and
        // that must not be reported as an exit, even as the body falls out below.
        ball.GetComponent<Collider>()!.enabled = false;
        _f.StepSeconds(1);
        Assert.Equal(["enter ball"], zone.events);
        Assert.True(ball.transform.position.Y < -1f, "a body without enabled colliders still falls");
    }

    [Fact]
    public void ABehaviourThatThrowsDoesNotStopTheOthers()
    {
        ContactRecorder after = null!;
        _f.Load(() =>
        {
            var zone = TriggerZone(new Vector3(0, 2, 0), new Vector3(4, 1, 4));
            // Added ahead of the recorder, so that in component order the exception comes before
            // the callback that must still arrive.
            zone.AddComponent<Thrower>();
            after = zone.AddComponent<ContactRecorder>();
            Ball(new Vector3(0, 4, 0));
        });
        _f.StepSeconds(1);
        Assert.Equal(["enter ball", "exit ball"], after.events);
        // The exception must not escape from the step; it has to show up as an error log entry
        // naming the callback and carrying the exception's message.
        Assert.Contains(_f.Log.Messages(LogLevel.Error), m => m.Contains("OnTriggerEnter") && m.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
