/*
 * Tests how the laser enemy picks its behaviour from the distance to a target, how it fires, and
 * what is left when it dies. Start enters play, builds the enemy far from the level with a plain
 * sphere as its target, and returns both in a Scene that the test must dispose. Beyond sight the
 * model's state is 0, within sight it is 2 and within attack range it is 1. Shots also need the
 * isAttacking flag, which most tests raise by hand with the animator off, while one lets the real
 * animation raise it. Shots are counted as live bolts in the scene.
 */
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Combat;

/// <summary>The laser enemy in play, far off the test world: a stand-in player target and the real template.</summary>
public class LaserEnemyTests
{
    private static readonly Vector3 Far = new(300, 0, 0);

    private sealed class Scene : IDisposable
    {
        public EngineFixture F = null!;
        public EnemyLaser Enemy = null!;
        public GameObject Target = null!;
        public Animator Model = null!;
        public AnimEventEnemy Events = null!;

        /// <summary>
        /// Counts the bolts active at this moment, not the ones fired so far, so the number falls
        /// again once bolts expire or are hidden.
        /// </summary>
        public int Shots => SceneManager.GetActiveScene().AllObjects().Count(o => o.name == "LaserBolt" && o.activeSelf);

        public void Dispose() => F.Dispose();
    }

    /// <summary>A laser enemy (attack 6, sight 10) facing +Z and a target <paramref name="distance"/> ahead of it.</summary>
    private static Scene Start(float distance, bool animate = false, float viewRadius = 10f)
    {
        var s = new Scene { F = StartGame(("tutorialLevel", 1)) };
        PressPlay(s.F);
        s.F.Step();
        var holder = new GameObject("Hazards");
        s.Enemy = LaserEnemyPrefab.Build(holder.transform, Far, 0f, new LaserEnemySettings(6f, 10f, 2f, 4f, 6f, 100f), ContentPrefabs.Enemies);
        // Noticing a target and having it in sight are separate ranges. A view radius above the
        // sight range of 10 lets a test have a target that is noticed but not in sight.
        s.Enemy.viewRadius = viewRadius;
        s.Target = new GameObject("Target") { layer = GameLayers.Player };
        s.Target.transform.position = Far + new Vector3(0, 0.8f, distance);
        s.Target.AddComponent<SphereCollider>().radius = 0.5f;
        s.Model = s.Enemy.animator!;
        // With the animator off no clip event touches isAttacking, so a test decides when the flag
        // is up. The state integer can still be read.
        s.Model.enabled = animate;
        s.Events = s.Enemy.GetComponentInChildren<AnimEventEnemy>()!;
        s.F.Step();
        return s;
    }

    [Fact]
    public void SeenBeyondSightRange_StandsStillInState0_WithoutTurning()
    {
        using var s = Start(12f, viewRadius: 20f);
        // The flag is up on purpose: with no shots fired, it must be the range that holds them
        // back.
        s.Events.isAttacking = true;
        // The target is now about 12.04 away (8 across, 9 ahead), still past sight 10 but inside
        // view 20. It is also off to the side, so any turning would change the rotation.
        s.Target.transform.position = Far + new Vector3(8f, 0.8f, 9f);
        var turn = s.Enemy.transform.rotation;
        s.F.Step(30);
        Assert.Same(s.Target.transform, s.Enemy._currentTarget);
        Assert.False(s.Enemy.isPlayerInSight);
        Assert.Equal(0, s.Model.GetInteger("state"));
        Assert.False(s.Enemy.agent!.enabled);
        Assert.Equal(turn, s.Enemy.transform.rotation);
        Assert.Equal(0, s.Shots);
    }

    [Fact]
    public void InSightBeyondAttackRange_WalksAtTheTargetInState2()
    {
        using var s = Start(8f);
        // Still 8 away, between attack range 6 and sight 10, but now square to the right. The
        // enemy starts facing +Z, so forward.X begins near 0 and passes 0.5 only after a turn of
        // more than 30 degrees.
        s.Target.transform.position = Far + new Vector3(8f, 0.8f, 0f);
        s.F.Step(30);
        Assert.True(s.Enemy.isPlayerInSight);
        Assert.Equal(2, s.Model.GetInteger("state"));
        Assert.True(s.Enemy.agent!.enabled);
        // It turns toward the target off to its right.
        Assert.True(s.Enemy.transform.forward.X > 0.5f, $"forward {s.Enemy.transform.forward}");
        Assert.Equal(0, s.Shots);
    }

    [Fact]
    public void InAttackRange_FiresOneShotAFrame_OnlyWhileTheAnimationFlagIsUp()
    {
        using var s = Start(5f);
        // Twenty frames in range with the flag down show that range alone does not fire.
        s.F.Step(20);
        Assert.Equal(1, s.Model.GetInteger("state"));
        Assert.False(s.Enemy.agent!.enabled);
        Assert.Equal(0, s.Shots);

        s.Events.isAttacking = true;
        s.F.Step(10);
        Assert.Equal(10, s.Shots);
        s.Events.StopAttack();
        s.F.Step(10);
        // The count holding at 10 shows two things: lowering the flag stops new shots at once, and
        // no bolt has expired yet.
        Assert.Equal(10, s.Shots);

        // Each shot leaves the fire point toward the target.
        var bolt = SceneManager.GetActiveScene().AllObjects().First(o => o.name == "LaserBolt");
        var v = bolt.GetComponent<Rigidbody>()!.velocity;
        // The target is straight ahead, so a well-aimed bolt has almost no sideways speed.
        Assert.True(v.Z > 0f && MathF.Abs(v.X) < 0.01f, $"velocity {v}");
    }

    [Fact]
    public void ItsAttackAnimation_ChargesThenStreamsABurst_EveryLoop()
    {
        using var s = Start(5f, animate: true);
        var counts = new List<int>();
        double t = 0;
        int firstAt = -1;
        // Four seconds at 60 frames a second, long enough for the attack to loop and fire a second
        // burst.
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            s.F.Step();
            t += s.F.FrameTime;
            if (firstAt < 0 && s.Shots > 0) firstAt = frame;
            counts.Add(s.Shots);
        }
        // Nothing during the charge, then a burst of about a third of a second.
        Assert.InRange(firstAt / 60.0, LaserEnemyPrefab.ChargeSeconds - 0.05, LaserEnemyPrefab.ChargeSeconds + 0.1);
        // Sampled 0.6 s after the charge, when the first burst is over. At one shot a frame, a
        // third of a second gives about 20 bolts.
        int burst = counts[(int)(60 * (LaserEnemyPrefab.ChargeSeconds + 0.6))];
        Assert.InRange(burst, 15, 21);
        // A second burst follows a loop later, while the first shots have not yet expired.
        Assert.True(counts[^1] > burst, $"second burst: {counts[^1]} after {burst}");
    }

    [Fact]
    public void OutsidePlay_ItNeitherLooksNorShoots()
    {
        using var s = Start(5f);
        // The target is in attack range and the flag is up, so the game state is the only thing
        // left to stop the shots.
        Gm.SetState(GameState.GameOver);
        s.Events.isAttacking = true;
        s.F.Step(10);
        Assert.Equal(0, s.Shots);
    }

    [Fact]
    public void PlayerBullets_SparkOffIt_WithoutHarm_AndTheTurretDoesNotAimAtIt()
    {
        // At 30 the target is outside the view radius of 10, so the enemy stays idle while the
        // bullet is tested.
        using var s = Start(30f);
        // The bullet starts inside the enemy, so it touches it without having to be aimed.
        var bullet = EngineObject.Instantiate(PlayerEffects.Bullet(), s.Enemy.transform.position + new Vector3(0, 0.8f, 0), Quaternion.Identity);
        s.F.Step(2);
        Assert.False(bullet.activeSelf);
        Assert.Equal(100f, s.Enemy.health);
        var turret = SceneManager.GetActiveScene().AllObjects().Select(o => o.GetComponent<FieldOfVIew>()).First(f => f != null)!;
        // targetMask holds one bit per layer. A zero result means the enemy's layer is not among
        // those the turret looks for.
        Assert.Equal(0, turret.targetMask & (1 << s.Enemy.gameObject.layer));
    }

    [Fact]
    public void Killed_LeavesItsRemainsAndOneCoin_AndTouchesNoSection()
    {
        using var s = Start(30f);
        // The level has coins and bots of its own, so both are counted beforehand and only the
        // change is checked.
        int coins = SceneManager.GetActiveScene().AllObjects().Count(o => o.CompareTag("Coin"));
        int bots = World.instance!.GetBotsCount();
        s.Enemy.TakeDamage(40f);
        Assert.Equal(60f, s.Enemy.health);
        // 60 left minus 100 would be -40; health stops at 0 instead.
        s.Enemy.TakeDamage(100f);
        Assert.Equal(0f, s.Enemy.health);
        Assert.True(s.Enemy.isDie);
        // isDie is set by the hit itself, but the object is removed a little later, so the test
        // waits before checking that it is gone.
        s.F.StepSeconds(0.3);
        Assert.False(s.Enemy.Exists());
        Assert.Equal(1, s.F.Log.Count("died"));
        Assert.Equal(coins + 1, SceneManager.GetActiveScene().AllObjects().Count(o => o.CompareTag("Coin")));
        Assert.Equal(bots, World.instance!.GetBotsCount());
    }
}
