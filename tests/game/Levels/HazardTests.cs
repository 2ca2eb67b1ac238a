/*
 * Checks two hazards at runtime: the zone that ends a run when the player falls into it, and the
 * moving road with the barrier that drops out of its way. The zone test starts a real run and
 * calls the trigger by hand, then watches the game state and the panels. The road tests build a
 * small scene with RoadScene inside Bare, set activatePlatform and follow the movement over time.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Levels;

public class HazardTests
{
    /// <summary>
    /// The tag decides, not the health: a "sphere" without health still ends the run, while an
    /// "enemy" with health does not.
    /// </summary>
    [Theory]
    [InlineData("body", true, true)]
    [InlineData("sphere", false, true)]
    [InlineData("sphere", true, true)]
    [InlineData("enemy", true, false)]
    [InlineData("Untagged", false, false)]
    public void DeadZone_EndsTheRunOnlyForThePlayersBodyOrBall(string tag, bool withHealth, bool loses)
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step();
        var zone = new GameObject("Zone").AddComponent<DeadZone>();
        var player = new GameObject("Player");
        var part = new GameObject("Part", player.transform) { tag = tag };
        var health = withHealth ? player.AddComponent<PlayerHealth>() : null;
        // The ending shrinks the object held in body, so the part must be set here for the scale
        // check to see it.
        if (health != null) health.body = part;
        var collider = part.AddComponent<SphereCollider>();

        // Called directly and not through a physics contact, so the state can be checked at once,
        // without a step.
        zone.OnTriggerEnter(collider);
        Assert.Equal(loses ? GameState.GameOver : GameState.Play, Gm.gameState);
        // The player's own ending shrinks its body away.
        Assert.Equal(withHealth && loses ? Vector3.Zero : Vector3.One, part.transform.localScale);
        // The state changes at once but the panels swap later, so they are read only after a bit
        // more than a second.
        f.StepSeconds(1.1);
        Assert.Equal(loses, Obj("GameOverPanel").activeSelf);
        Assert.Equal(!loses, Obj("HUDPanel").activeSelf);
    }

    /// <summary>A road 3 m short of its end and a barrier of two boxes across its way.</summary>
    private static (MovePlatform Road, BoxController Barrier) RoadScene()
    {
        var road = new GameObject("Road");
        road.transform.localPosition = new Vector3(0, 0, -3);
        road.AddComponent<BoxCollider>();
        var move = road.AddComponent<MovePlatform>();
        move.toPos = Vector3.Zero;
        // Works as a rate over the whole way and not as metres a second: at 2 the road needs 1 / 2
        // = 0.5 seconds, although it has 3 metres to go.
        move.moveSpeed = 2f;
        var barrier = new GameObject("Barrier");
        barrier.transform.position = new Vector3(0, 5, 0);
        barrier.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
        var bc = barrier.AddComponent<BoxController>();
        for (int i = 0; i < 2; i++)
        {
            var box = new GameObject("Box", barrier.transform);
            // Puts the boxes at x -0.5 and 0.5, side by side within the barrier's 2 metre
            // collider.
            box.transform.localPosition = new Vector3(i - 0.5f, 0, 0);
            box.AddComponent<BoxCollider>();
        }
        move.haalt = barrier;
        return (move, bc);
    }

    [Fact]
    public void Road_AtSpeed2_ArrivesAfterHalfASecond_LogsOnce_AndTheBarrierFallsThrough()
    {
        MovePlatform road = null!;
        BoxController barrier = null!;
        using var f = Bare(() => (road, barrier) = RoadScene());
        f.Step();
        Assert.Equal(new Vector3(0, 0, -3), road.fromPos);
        road.activatePlatform = true;
        // One frame is enough to use up the request: the flag is cleared and movePlatfor holds the
        // started movement.
        f.Step();
        Assert.False(road.activatePlatform);
        Assert.NotNull(road.movePlatfor);

        // Halfway through the half second the road should be near z -1.5.
        f.StepSeconds(0.25);
        Assert.InRange(road.transform.localPosition.Z, -2f, -1f);
        // The barrier opens in two stages: first its own collider goes and the boxes get bodies to
        // fall with, and only later do the boxes lose their colliders.
        Assert.False(barrier.GetComponent<BoxCollider>()!.enabled);
        Assert.All(barrier.children, b => Assert.NotNull(b.GetComponent<Rigidbody>()));
        Assert.All(barrier.children, b => Assert.True(b.GetComponent<BoxCollider>()!.enabled));

        f.StepSeconds(0.3);
        Assert.Equal(Vector3.Zero, road.transform.localPosition);
        Assert.True(road.oneTimeCall);
        // Runs on well past the arrival, to show that the road stays put and the log line is not
        // repeated.
        f.StepSeconds(0.5);
        Assert.Equal(1, f.Log.Count("calling"));
        Assert.All(barrier.children, b => Assert.False(b.GetComponent<BoxCollider>()!.enabled));
        Assert.Equal(Vector3.Zero, road.transform.localPosition);
    }

    [Fact]
    public void RoadWithoutBarrier_StillMoves()
    {
        MovePlatform road = null!;
        using var f = Bare(() =>
        {
            (road, var barrier) = RoadScene();
            road.haalt = null;
        });
        f.Step();
        road.activatePlatform = true;
        f.StepSeconds(0.7);
        Assert.Equal(Vector3.Zero, road.transform.localPosition);
    }
}
