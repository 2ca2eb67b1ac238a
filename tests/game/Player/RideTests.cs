/*
 * Covers rides along a path at two levels. Follower sets up a lone FollowPath moving a plain
 * object, with one physics step a frame so that distances can be worked out exactly. Machine
 * spawns the real player, and Trigger makes the door, exit and stand-up colliders, which most
 * tests pass straight to PlayerController.OnTriggerEnter; the last test lets physics find the exit
 * instead. A door turns FollowPath on and sets SpiderController.movingOnPath, and an exit undoes
 * both, so the tests watch these two together.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Paths;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.Player.PlayerKit;

namespace Shellstep.Game.Tests.Player;

/// <summary>Path rides: the follower's step, the door, exit and stand-up triggers, and the hold of the movement step.</summary>
public class RideTests
{
    /// <summary>A straight path of length 4 along +X from <paramref name="from"/>.</summary>
    private static PathCreator Straight(Vector3 from, string name = "Path")
    {
        // The points run 4 units along +X, so a distance along the path is also the X offset from
        // its start.
        var path = new GameObject(name).AddComponent<PathCreator>();
        path.points = [from, from + new Vector3(4, 0, 0)];
        return path;
    }

    private static (EngineFixture F, FollowPath Ride, GameObject Rider) Follower(float speed, EndOfPathInstruction end, bool withPath = true)
    {
        FollowPath ride = null!;
        GameObject rider = null!;
        var f = Scene(() =>
        {
            rider = new GameObject("Rider");
            ride = new GameObject("Follower").AddComponent<FollowPath>();
            ride.origSpeed = speed;
            ride.endOfPathInstruction = end;
            ride.moveableobjs = [rider];
            if (withPath) ride.followedPath = Straight(new Vector3(0, 1, 0));
        });
        // One physics step a frame.
        f.FrameTime = 0.02;
        Play();
        // The ride may already advance in this frame, so callers should take their starting
        // distance from the follower rather than assume zero.
        f.Step();
        return (f, ride, rider);
    }

    [Fact]
    public void AtSpeed10_EveryPhysicsStepAdvancesTwoTenths()
    {
        var (f, ride, rider) = Follower(10f, EndOfPathInstruction.Stop);
        using var _ = f;
        Assert.Equal(10f, ride.currentSpeed);
        float d0 = ride.distanceTravelled;
        for (int i = 1; i <= 5; i++)
        {
            f.Step();
            // Speed 10 over a 0.02 s step gives 0.2. Five steps add 1 unit, which keeps the rider
            // short of the path's end at 4.
            Assert.Equal(d0 + 0.2f * i, ride.distanceTravelled, 4);
            Assert.Equal(d0 + 0.2f * i, rider.transform.position.X, 3);
            Assert.Equal(1f, rider.transform.position.Y, 4);
        }
    }

    [Theory]
    [InlineData(EndOfPathInstruction.Stop, 4f)]
    [InlineData(EndOfPathInstruction.Loop, 1f)]
    [InlineData(EndOfPathInstruction.Reverse, 3f)]
    public void PastTheEnd_TheRiderStopsWrapsOrTurnsBack(EndOfPathInstruction end, float x)
    {
        var (f, ride, rider) = Follower(10f, end);
        using var _ = f;
        // One step adds 0.2 and brings the distance to 5 on a path of length 4. Stop holds the
        // rider at 4, Loop puts it at 5 - 4 = 1, and Reverse at 4 - 1 = 3. The distance itself
        // keeps counting past the end and is not wrapped.
        ride.distanceTravelled = 4.8f;
        f.Step();
        Assert.Equal(5f, ride.distanceTravelled, 4);
        Assert.Equal(x, rider.transform.position.X, 2);
    }

    [Fact]
    public void OutsidePlay_OrWithoutAPath_TheRideHolds()
    {
        var (f, ride, rider) = Follower(10f, EndOfPathInstruction.Stop);
        using var _ = f;
        // The two conditions are tried one at a time: first a path without Play, then Play without
        // a path. Neither the rider nor the distance may change in either case.
        GameManager.instance!.gameState = GameState.GameOver;
        var at = rider.transform.position;
        float d = ride.distanceTravelled;
        f.Step(10);
        Assert.Equal((at, d), (rider.transform.position, ride.distanceTravelled));
        Play();
        ride.followedPath = null;
        f.Step(10);
        Assert.Equal((at, d), (rider.transform.position, ride.distanceTravelled));
    }

    /// <summary>The real machine on a floor, in play, with a door object tagged <paramref name="tag"/> beside it.</summary>
    private static (EngineFixture F, PlayerController Pc, SpiderController Spider, FollowPath Ride) Machine()
    {
        GameObject player = null!;
        var f = Scene(() =>
        {
            Floor();
            player = SpawnPlayer(new Vector3(0, 0, 0));
        });
        Play();
        f.Step();
        // The controller is searched for through the children, while SpiderController and
        // FollowPath are read from the root of the spawned player.
        var pc = player.GetComponentInChildren<PlayerController>()!;
        return (f, pc, player.GetComponent<SpiderController>()!, player.GetComponent<FollowPath>()!);
    }

    /// <summary>
    /// With piper true and no path, the trigger carries a PiperJump whose pipepath is null, which
    /// is how a door without its own path is made. With piper false the component is left off
    /// altogether.
    /// </summary>
    private static Collider Trigger(string tag, PathCreator? path = null, bool piper = true)
    {
        var go = new GameObject(tag) { tag = tag };
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = true;
        if (piper) go.AddComponent<PiperJump>().pipepath = path;
        return c;
    }

    [Fact]
    public void ADoor_RollsTheMachineUp_AndHandsTheFollowerItsPath_ADoorWithoutOneKeepsTheLast()
    {
        var (f, pc, spider, ride) = Machine();
        using var _ = f;
        Assert.False(ride.enabled);
        var first = Straight(new Vector3(0, 1.5f, 5), "First");
        pc.OnTriggerEnter(Trigger("enterdoor", first));
        Assert.True(ride.enabled);
        Assert.True(spider.movingOnPath);
        Assert.Same(first, ride.followedPath);
        f.Step(10);
        Assert.True(ride.distanceTravelled > 0f);
        // Samples the path at the follower's own distance, so the check holds whatever speed the
        // player template uses.
        var onPath = first.path.GetPointAtDistance(ride.distanceTravelled, EndOfPathInstruction.Stop);
        // The feet left behind do not hold the body back.
        Assert.True(Vector3.Distance(onPath, pc.transform.position) < 0.05f, $"body {pc.transform.position}, path {onPath}");

        pc.OnTriggerEnter(Trigger("exitdoor"));
        Assert.False(ride.enabled);
        Assert.False(spider.movingOnPath);

        // The next door has no path of its own: the ride starts over on the last one.
        pc.OnTriggerEnter(Trigger("enterdoor", null));
        Assert.Same(first, ride.followedPath);
        // No frame has run since the door was entered, so the distance gained on the first ride is
        // already gone when the second begins.
        Assert.Equal(0f, ride.distanceTravelled);
        Assert.True(ride.enabled);
    }

    [Fact]
    public void ADoorsPathBringsItsOwnPaceAndEnd()
    {
        var (f, pc, _, ride) = Machine();
        using var __ = f;
        var path = Straight(new Vector3(0, 1, 5));
        // The settings sit on the path's own object, not on the door, and are filled in before the
        // door is entered.
        var pace = path.gameObject.AddComponent<RideSettings>();
        pace.speed = 4f;
        pace.endOfPathInstruction = EndOfPathInstruction.Loop;
        pc.OnTriggerEnter(Trigger("enterdoor", path));
        f.Step(2);
        Assert.Equal((4f, EndOfPathInstruction.Loop), (ride.currentSpeed, ride.endOfPathInstruction));
    }

    [Fact]
    public void DuringARide_TheJoystickDoesNothing_TheBodyStaysUprightAndStill_AndTheFallCheckSleeps()
    {
        var (f, pc, spider, ride) = Machine();
        using var _ = f;
        var stick = new GameObject("Stick").AddComponent<StubStick>();
        pc.joystick = stick;
        spider.movingOnPath = true;
        // With no path the follower has nowhere to carry the body, so any sideways drift would
        // come from the stick.
        ride.followedPath = null;
        stick.Set(1f, 0f);
        // The body starts turned and tilted, with a velocity, so that a single frame has something
        // to undo.
        pc.transform.rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.2f, 0f);
        pc.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 3);
        f.Step();
        Assert.Equal(Quaternion.Identity, pc.transform.rotation);
        var at = pc.transform.position;
        f.Step(30);
        Assert.True(MathF.Abs(pc.transform.position.X - at.X) < 0.05f, $"moved to {pc.transform.position}");

        // At -60 the body is well below the -50 limit, yet the run goes on while movingOnPath is
        // set. Once that is cleared, the same height ends the run.
        pc.transform.position = new Vector3(0, -60, 0);
        f.Step();
        Assert.Equal(GameState.Play, GameManager.instance!.gameState);
        spider.movingOnPath = false;
        pc.transform.position = new Vector3(0, -60, 0);
        f.Step();
        Assert.Equal(GameState.GameOver, GameManager.instance!.gameState);
    }

    [Fact]
    public void AStandUpTrigger_StandsTheMachineUp()
    {
        var (f, pc, spider, _) = Machine();
        using var __ = f;
        // The machine must be rolled up first; followbody is true for the ball, so false
        // afterwards shows that the trigger stood it up.
        spider.SitDown();
        f.Step(30);
        pc.OnTriggerEnter(Trigger("standup", piper: false));
        Assert.False(spider.followbody);
    }

    [Fact]
    public void TheExitCountsOnce_ItsColliderGoesOff_SoASecondPassDoesNothing()
    {
        var (f, pc, spider, ride) = Machine();
        using var _ = f;
        var bar = new GameObject("Bar").AddComponent<LevelSlider>();
        bar.NumLevelTopObj = 4;
        f.Step();
        var exit = Trigger("exitdoor", piper: false);
        // The box spans z 5.5 to 6.5, so the body is inside it at z 6 and clear of it at z 9.
        exit.transform.position = new Vector3(0, 1, 6);
        ((BoxCollider)exit).size = new Vector3(4, 3, 1);
        // The ride is switched on by hand instead of through a door, so the checks below that it
        // is off depend on the exit having ended it.
        spider.movingOnPath = true;
        ride.enabled = true;
        // Carried through the exit, out again and back by the physics of the real body.
        foreach (float z in new[] { 6f, 9f, 6f, 9f })
        {
            pc.transform.position = new Vector3(0, 1.3f, z);
            // Three frames last 0.05 s, enough for at least two physics steps of 0.02 s at each
            // position, so that the overlap is noticed.
            f.Step(3);
        }
        // The body is put inside the exit twice, but progress moves up once, because the first
        // pass disables the collider.
        Assert.Equal(1, bar.currentTop);
        Assert.False(exit.enabled);
        Assert.False(ride.enabled);
        Assert.False(spider.movingOnPath);
        Assert.Equal(1, f.Log.Count("updating progress"));
    }
}
