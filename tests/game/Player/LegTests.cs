using System.Numerics;
using Shellstep.Game.Player;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.Player.PlayerKit;

namespace Shellstep.Game.Tests.Player;

public class LegTests
{
    /// <summary>One leg under a body at height 1.3 with its foot planted at the origin and its ray
    /// origin <paramref name="offset"/> units along +X, so the ground point is that far from the tip.</summary>
    private static (EngineFixture F, Leg Leg) OneLeg(float offset, bool movable)
    {
        Leg? leg = null;
        var f = Scene(() =>
        {
            Floor();
            var body = new GameObject("Body");
            body.transform.position = new Vector3(0f, 1.3f, 0f);
            var ray = new GameObject("Ray", body.transform);
            ray.transform.localPosition = new Vector3(offset, 0f, 0f);
            var target = new GameObject("Target");
            leg = new GameObject("Leg", body.transform).AddComponent<Leg>();
            leg.bodyTransform = body.transform;
            leg.rayOrigin = ray.transform;
            leg.ikTarget = target;
            leg.speedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            leg.heightCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        });
        leg!.Movable = movable;
        return (f, leg);
    }

    [Theory]
    [InlineData(0.5f, true, false)]
    [InlineData(0.6f, true, true)]
    [InlineData(2f, false, false)]
    public void ALegStepsOnlyPastTheStepLengthAndOnlyWhenMovable(float offset, bool movable, bool steps)
    {
        var (f, leg) = OneLeg(offset, movable);
        using var _ = f;
        f.Step();
        Assert.Equal(offset, leg.TipDistance, 3);
        Assert.Equal(steps, leg.Animating);
    }

    [Fact]
    public void AStepOvershootsTheGroundPointAndLiftsOnTheWay()
    {
        var (f, leg) = OneLeg(1f, movable: true);
        using var _ = f;
        f.Step();
        Assert.True(leg.Animating);
        float maxLift = 0f;
        for (int i = 0; i < 20 && leg.Animating; i++)
        {
            f.Step();
            maxLift = MathF.Max(maxLift, leg.TipPos.Y);
        }
        Assert.False(leg.Animating);
        Assert.Equal(1.275f, leg.TipPos.X, 3);
        Assert.Equal(0f, leg.TipPos.Y, 3);
        Assert.InRange(maxLift, 0.15f, 0.2001f);
        // The IK target sits ikOffset above the planted tip, turned to look up.
        Assert.Equal(new Vector3(1.275f, 1f, 0f).X, leg.ikTarget!.transform.position.X, 3);
        Assert.Equal(1f, leg.ikTarget.transform.position.Y, 3);
        Assert.True(Vector3.Dot(leg.ikTarget.transform.forward, Vector3.UnitY) > 0.999f);
    }

    private static (EngineFixture F, LegController C, Leg[] Legs) FourLegs()
    {
        LegController? c = null;
        var legs = new Leg[4];
        var f = Scene(() =>
        {
            Floor();
            var body = new GameObject("Body");
            body.transform.position = new Vector3(0f, 1.3f, 0f);
            c = body.AddComponent<LegController>();
            c.bodyTransform = body.transform;
            (float X, float Z)[] corners = [(-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f)]; // FL, FR, RL, RR
            for (int i = 0; i < 4; i++)
            {
                var ray = new GameObject("Ray" + i, body.transform);
                ray.transform.localPosition = new Vector3(corners[i].X, 0f, corners[i].Z);
                var target = new GameObject("Target" + i);
                target.transform.position = new Vector3(corners[i].X, 0f, corners[i].Z);
                var leg = new GameObject("Leg" + i, body.transform).AddComponent<Leg>();
                leg.bodyTransform = body.transform;
                leg.rayOrigin = ray.transform;
                leg.ikTarget = target;
                legs[i] = leg;
            }
            c.legs = legs;
        });
        return (f, c!, legs);
    }

    [Fact]
    public void FrontLeftAndRearLeftStepTogetherThenTheRightPair()
    {
        var (f, c, legs) = FourLegs();
        using var _ = f;
        f.Step();
        // Walk the body forward steadily and note the frame each leg first lifts off.
        var first = new int[4];
        for (int frame = 1; frame <= 120 && first.Any(x => x == 0); frame++)
        {
            c.bodyTransform!.position += new Vector3(0f, 0f, 0.05f);
            f.Step();
            for (int i = 0; i < 4; i++)
                if (first[i] == 0 && legs[i].Animating) first[i] = frame;
        }
        Assert.All(first, x => Assert.True(x > 0));
        Assert.Equal(first[0], first[2]);
        Assert.Equal(first[1], first[3]);
        Assert.True(first[1] > first[0]);
    }

    [Fact]
    public void ALegLaggingPastTheWaitLimitMakesItsGroupMove()
    {
        var (f, c, legs) = FourLegs();
        using var _ = f;
        f.Step();
        Assert.True(legs[0].Movable);
        legs[1].rayOrigin!.localPosition += new Vector3(0.8f, 0f, 0f);
        f.Step(); // the leg measures its lag
        Assert.False(legs[1].Movable);
        f.Step(); // the controller sees it
        Assert.True(legs[1].Movable && legs[3].Movable);
        Assert.False(legs[0].Movable || legs[2].Movable);
    }

    /// <summary>A step lasts its ten beats of 1/60 s whatever the frame length: a long frame takes
    /// every beat that fell due in it, and the step lands where it would at 60 frames a second.</summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.05)]
    [InlineData(0.1)]
    [InlineData(0.2)]
    public void AStepTakesAsLongAtAnyFrameLength(double frame)
    {
        var (f, leg) = OneLeg(1f, movable: true);
        using var _ = f;
        f.FrameTime = frame;
        f.Step();
        Assert.True(leg.Animating);
        double began = Platform.Frame.Time.realtimeSinceStartupAsDouble;
        // Ten beats and the end of the step, 1/60 s apart.
        double ends = began + 10.0 / 60.0;
        for (int i = 0; i < 40; i++)
        {
            f.Step();
            double now = Platform.Frame.Time.realtimeSinceStartupAsDouble;
            Assert.True(leg.Animating == now < ends - 1e-6, $"at {frame:0.000} s frames, {now - began:0.000} s into the step: animating {leg.Animating}");
        }
        Assert.Equal(1.275f, leg.TipPos.X, 3);
        Assert.Equal(0f, leg.TipPos.Y, 3);
    }

    /// <summary>The stepping pair has nothing to do (its feet are where they belong) and a foot of
    /// the other pair has drifted past its step length but not past the wait limit: the turn
    /// passes to it and it steps. Without that the body, held back, stood still for good.</summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, true)]
    [InlineData(0.65f, true)]
    [InlineData(0.8f, true)] // past the wait limit: its pair's turn anyway
    public void AnIdlePairHandsItsTurnToAFootThatHasAStepToTake(float drift, bool steps)
    {
        var (f, c, legs) = FourLegs();
        using var _ = f;
        f.Step();
        Assert.True(legs[0].Movable);
        var tip = legs[1].TipPos;
        legs[1].rayOrigin!.localPosition += new Vector3(drift, 0f, 0f);
        bool stepped = false;
        for (int i = 0; i < 5; i++)
        {
            f.Step();
            stepped |= legs[1].Animating;
        }
        Assert.Equal(steps, stepped);
        Assert.False(legs[0].Animating || legs[2].Animating, "the idle pair takes no step");
        if (!steps) Assert.Equal(tip, legs[1].TipPos);
    }

    [Fact]
    public void OneLegNeverSteps()
    {
        var (f, c, legs) = FourLegs();
        using var _ = f;
        c.legs = [legs[0]];
        c.bodyTransform!.position += new Vector3(0f, 0f, 2f);
        f.Step(10);
        Assert.False(legs[0].Animating);
    }

    [Fact]
    public void TheBodyEasesToItsHeightAboveTheFeetTenPercentPerPhysicsStep()
    {
        var (f, c, legs) = FourLegs();
        using var _ = f;
        f.Step();
        c.bodyTransform!.position = new Vector3(0f, 2.3f, 0f);
        float before = 2.3f - 1.3f;
        f.FrameTime = 0.02;
        f.Step();
        float after = c.bodyTransform.position.Y - 1.3f;
        Assert.Equal(before * 0.9f, after, 2);
        f.Step(200);
        Assert.Equal(1.3f, c.bodyTransform.position.Y, 2);
    }

    /// <summary>The floor ends at x = 30: feet with nothing under them neither step nor carry the
    /// body, and once the body's centre is past the edge no foot holds it up.</summary>
    [Theory]
    [InlineData(29.5f, true)]  // the right feet over the void, the centre over the floor
    [InlineData(30.6f, false)] // the centre past the edge, the left feet still over the floor
    public void OnlyFeetOverGroundCarryTheBody_AndNoneOnceItsCentreIsPastTheEdge(float x, bool carried)
    {
        var (f, c, legs) = FourLegs();
        using var _ = f;
        f.Step();
        c.bodyTransform!.position = new Vector3(x, 2f, 0f);
        for (int i = 0; i < 60; i++)
        {
            // Held in plan where it is, as walking would: the adjustment only sets its height.
            c.bodyTransform.position = new Vector3(x, c.bodyTransform.position.Y, 0f);
            f.Step();
        }
        Assert.True(legs[0].Grounded && legs[2].Grounded);
        Assert.False(legs[1].Grounded || legs[3].Grounded);
        Assert.False(legs[1].Animating || legs[3].Animating);
        if (carried) Assert.Equal(1.3f, c.bodyTransform.position.Y, 1);
        else Assert.Equal(2f, c.bodyTransform.position.Y, 3);
    }

    /// <summary>Walking along the floor's edge with the right feet over the void (as along the rim
    /// of a hole) gets on as far as walking on open floor: the feet that stand keep stepping. A
    /// foot over nothing cannot step; it must neither hold the body back where it last stood nor
    /// keep the turn to step for its own pair, or the machine stands still however it is steered.</summary>
    [Theory]
    [InlineData(5f, false)]    // open floor
    [InlineData(29.5f, true)]  // the rim: the right feet over the void
    public void AMachineWithTwoFeetOverTheVoidWalksOnAsOnOpenFloor(float x, bool rim)
    {
        var (f, c, legs) = FourLegs();
        using var _ = f;
        f.Step();
        var body = c.bodyTransform!;
        body.position = new Vector3(x, 1.3f, 0f);
        f.Step(30);
        float start = body.position.Z;
        // Pushed forward 6 m/s, as the joystick walks it, and kept on its line (steered along the rim).
        for (int i = 0; i < 300; i++)
        {
            var p = body.position;
            body.position = new Vector3(x, p.Y, p.Z + 0.1f);
            f.Step();
        }
        Assert.Equal(rim, !legs[1].Grounded && !legs[3].Grounded);
        Assert.True(body.position.Z - start > 15f, $"got on {body.position.Z - start:0.0} m of the 30 m pushed");
    }
}
