/*
 * Drives the player between its two forms, the walking machine and the rolling ball, and checks
 * what each change does to the ball's motion, the body parts and the shield countdown. A press
 * stands the machine up and a release rolls it into a ball; some tests send those through the
 * pointer, others call SitDown and StandUp directly. Most start from a helper that spawns the
 * player on a floor, lets the legs settle and enters play. The properties below it read the
 * current player through its static instance, so a player must be spawned before they are used.
 */
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Player;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.Player.PlayerKit;

namespace Shellstep.Game.Tests.Player;

public class FormTests
{
    /// <summary>
    /// The order matters: the player needs a floor before it spawns, the legs settle before play
    /// begins, and one more frame lets the scripts run in the play state. The floats are handed to
    /// the scene as stored values, such as a shield of 3 seconds.
    /// </summary>
    private static EngineFixture PlayerOnFloor(params (string, float)[] floats)
    {
        var f = Scene(() => Floor(), floats);
        SpawnPlayer(Vector3.Zero);
        f.Step(30); // legs settle
        Play();
        f.Step();
        return f;
    }

    private static SpiderController Spider => SpiderController.instance!;
    private static Rigidbody BallBody => Spider.fakebody!.GetComponent<Rigidbody>()!;
    private static Activatorr Trigger => Spider.GetComponentInChildren<Activatorr>(true)!;

    [Fact]
    public void ReleaseRollsIntoTheBallAndLaunchesItForward()
    {
        using var f = PlayerOnFloor();
        f.PointerDown(0.5f, 0.7f);
        f.Step();
        Assert.False(Spider.followbody);
        Assert.True(Trigger.active);
        f.PointerUp();
        f.Step();

        Assert.True(Spider.followbody);
        Assert.Equal(new Vector3(1.5f), Spider.fakebody!.transform.localScale);
        Assert.Equal(20f, BallBody.velocity.Z, 3);
        Assert.Equal(0f, BallBody.velocity.X, 3);
        Assert.False(Trigger.active);
        Assert.False(RangeController.instance!.open);
        Assert.True(ShieldTime.instance!.isCoolingDown);
        Assert.Equal(1, Spider.fakebody.GetComponent<Animator>()!.GetInteger("state"));

        float z = Spider.fakebody.transform.position.Z;
        f.StepSeconds(0.5);
        // A launch at 20 units per second covers 10 in half a second. With zero decimals both
        // sides are compared as whole units, which leaves room for small losses on the way.
        Assert.Equal(z + 10f, Spider.fakebody.transform.position.Z, 0);
        Assert.Equal(1f, Spider.fakebody.transform.position.Y, 1); // hovers its height over the floor
        // The walking body trails the ball.
        Assert.True(Vector3.Distance(Spider.body!.transform.position, Spider.fakebody.transform.position) < 0.5f);
    }

    [Fact]
    public void WithoutGroundBelowTheBallIsNotLaunched()
    {
        using var f = Scene(() => { });
        SpawnPlayer(new Vector3(0f, 20f, 0f));
        f.Step();
        Play();
        Spider.SitDown();
        Assert.Equal(Vector3.Zero, BallBody.velocity);
        // With no ground found the hover check stays off, which leaves the ball to gravity.
        Assert.False(Spider.fakebody!.GetComponent<SphereController>()!.runRaycast);
        // Rolled up over nothing, it drops freely rather than hanging in the air.
        f.StepSeconds(1.0);
        // The ball starts about 1.3 above the spawn point, and one second of free fall covers
        // about 4.9, so the accepted drop is 4.4 to 5.5. A ball hanging in the air or launched
        // downwards would land outside it.
        Assert.InRange(Spider.fakebody.transform.position.Y, 20f + 1.3f - 5.5f, 20f + 1.3f - 4.4f);
    }

    /// <summary>Released facing a wall lower than the ball (0.6 m), as high as its middle (1 m) or
    /// higher (1.2 m), head on or at 45°: the wall stops or turns it; it is never lifted over.</summary>
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(0.6f, 45f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.0f, 45f)]
    [InlineData(1.2f, 0f)]
    public void ABallRolledAtAWallStaysOnItsSideAtItsHoverHeight(float height, float yaw)
    {
        using var f = Scene(() =>
        {
            Floor();
            var wall = new GameObject("Wall") { layer = GameLayers.Obstacle };
            // Half the height puts the wall's foot on the floor. Its depth of 0.5 around z 4 puts
            // the near face at 3.75.
            wall.transform.position = new Vector3(0f, height * 0.5f, 4f);
            wall.AddComponent<BoxCollider>().size = new Vector3(30f, height, 0.5f);
        });
        SpawnPlayer(Vector3.Zero);
        f.Step(30);
        Play();
        f.Step();
        // The ball is launched along the body's heading, so the yaw has to be set before rolling
        // up.
        Spider.body!.transform.rotation = Mathx.Euler(0f, yaw, 0f);
        Spider.SitDown();
        float highest = 0f, farthest = 0f;
        // Ninety frames are 1.5 s, while the wall is about 3 away and reached in roughly 0.15 s
        // head on. The rest of the time shows whether the ball climbs or pushes through after
        // contact, which is why the extremes are kept from every frame and not just the last.
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            var p = Spider.fakebody!.transform.position;
            highest = MathF.Max(highest, p.Y);
            farthest = MathF.Max(farthest, p.Z);
        }
        // Its shell is 0.75 m round: it stops at the face, not sunk into it.
        Assert.True(farthest <= 3.75f - 0.75f + 0.05f, $"the ball reaches z {farthest:0.00}; the wall's face is at 3.75");
        // The ball begins near 1.3 and sinks to its hover height of 1, so the limit is its
        // starting height plus a small margin.
        Assert.True(highest <= 1.31f, $"the ball rises to {highest:0.00}");
        Assert.Equal(1f, Spider.fakebody!.transform.position.Y, 1);
    }

    [Theory]
    [InlineData(0.3, false)]
    [InlineData(0.6, true)]
    public void APressSoonerThanHalfASecondAfterTheLastIsIgnored(double wait, bool standsUp)
    {
        using var f = PlayerOnFloor();
        f.PointerDown(0.5f, 0.7f);
        f.Step();
        f.PointerUp();
        f.Step();
        // The frame taken off here is spent by the step that delivers the second press, so that
        // press lands exactly the given wait after the release: for 0.3 s, 17 frames and then one
        // more.
        f.StepSeconds(wait - 1 / 60.0);
        f.PointerDown(0.5f, 0.7f);
        f.Step();
        Assert.Equal(!standsUp, Spider.followbody);
        if (standsUp)
        {
            // A press that counts undoes the whole roll-up: the body is turned back to no
            // rotation, the shield countdown stops and the trigger is active again.
            Assert.Equal(Quaternion.Identity, Spider.body!.transform.rotation);
            Assert.False(ShieldTime.instance!.isCoolingDown);
            Assert.True(Trigger.active);
        }
    }

    [Fact]
    public void PartsShrinkAwayInABallAndGrowBackToOneAndAHalf()
    {
        using var f = PlayerOnFloor();
        Spider.SitDown();
        // The resizing is over within 0.12 s, so the scales can be compared exactly.
        f.StepSeconds(0.12);
        foreach (var o in Spider.objects) Assert.Equal(Vector3.Zero, o.transform.localScale);
        Spider.StandUp();
        f.StepSeconds(0.12);
        foreach (var o in Spider.objects) Assert.Equal(new Vector3(1.5f), o.transform.localScale);
        // Standing up 0.05 s into a roll-up turns every shrinking part around.
        Spider.SitDown();
        f.StepSeconds(0.05);
        Spider.StandUp();
        // The wait is longer than a resize takes, so a shrink left running from the interrupted
        // roll-up would have finished and would show here as a wrong scale.
        f.StepSeconds(0.2);
        foreach (var o in Spider.objects) Assert.Equal(new Vector3(1.5f), o.transform.localScale);
    }

    [Fact]
    public void AStoredShieldOfThreeStandsTheMachineUpAfterThreeSeconds()
    {
        using var f = PlayerOnFloor(("shield", 3f));
        var shield = ShieldTime.instance!;
        f.PointerDown(0.5f, 0.7f);
        f.Step();
        f.PointerUp();
        f.Step();
        Assert.Equal("3", shield.text!.text);
        Assert.True(shield.filled!.enabled);
        // At 2.9 s the ball still rolls although the text already reads 0, because the tenth of a
        // second left is shown as a whole number. The end comes between 2.9 and 3.05 s.
        f.StepSeconds(2.9);
        Assert.True(Spider.followbody);
        Assert.Equal("0", shield.text.text);
        f.StepSeconds(0.15);
        Assert.False(Spider.followbody);
        Assert.False(shield.isCoolingDown);
        Assert.False(shield.filled.enabled);
        Assert.Equal(shield.transparentColor, shield.text.color);
    }

    [Fact]
    public void APressCancelsTheCountdownAndTheNextBallGetsTheFullTime()
    {
        using var f = PlayerOnFloor(("shield", 3f));
        var shield = ShieldTime.instance!;
        f.PointerDown(0.5f, 0.7f);
        f.Step();
        f.PointerUp();
        f.Step();
        // One second is past the half-second limit between presses, so the next press is accepted
        // and cancels the countdown.
        f.StepSeconds(1);
        f.PointerDown(0.5f, 0.7f);
        f.Step();
        Assert.False(shield.isCoolingDown);
        Assert.False(shield.filled!.enabled);
        f.PointerUp();
        f.Step();
        // Had the second ball inherited the 2 seconds left from the first, it would have stood up
        // by now. Being still rolled up at 2.8 s shows a fresh 3 seconds.
        f.StepSeconds(2.8);
        Assert.True(Spider.followbody);
        Assert.True(shield.filled.fillAmount > 0f);
    }

    [Fact]
    public void TheCountdownHoldsOutsidePlay()
    {
        using var f = PlayerOnFloor(("shield", 3f));
        var shield = ShieldTime.instance!;
        f.PointerUp();
        Spider.SitDown();
        // SitDown is called directly here, without a release after a press, so the test switches
        // the countdown on itself.
        shield.isCoolingDown = true;
        f.StepSeconds(1);
        float fill = shield.filled!.fillAmount;
        Shellstep.Game.Core.GameManager.instance!.gameState = Shellstep.Game.Core.GameState.Pause;
        // Five seconds exceed the whole 3-second shield, so a countdown running during the pause
        // would have stood the machine up as well as changed the fill.
        f.StepSeconds(5);
        Assert.Equal(fill, shield.filled.fillAmount);
        Assert.True(Spider.followbody);
    }
}
