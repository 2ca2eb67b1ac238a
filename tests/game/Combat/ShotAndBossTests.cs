/*
 * Tests the soldier's shot, the boss's shot and the boss itself, in a scene emptied by
 * EnemyFight.Start. Soldier shots are copies of a template and are destroyed when they end, so the
 * tests ask whether they still exist. Boss shots belong to the pool in ObjectPoolerBullet and are
 * only hidden, so the tests look at activeSelf instead. Fire launches a soldier shot, Ball gives
 * shots something to bounce off, and Boss spawns a whole pack and returns the boss inside it. The
 * boss tests depend on whether it has found the player yet, which takes some stepped time.
 */
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.Combat.EnemyFight;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Combat;

public class ShotAndBossTests
{
    /// <summary>A stand-in for the ball form: a solid sphere tagged "sphere" where nothing else is.</summary>
    private static GameObject Ball(Vector3 at)
    {
        // The tag marks this as the ball: a shot that strikes it is deflected and logs "sphere",
        // where one that strikes the body does damage.
        var go = new GameObject("StandInBall") { tag = "sphere", layer = GameLayers.Player };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.75f;
        return go;
    }

    private static GameObject Fire(GameObject template, Vector3 from, Vector3 to, float speed = 8f)
    {
        var shot = EngineObject.Instantiate(template, from, Quaternion.Identity);
        // Speed is in units per second along the line between the two points, which must differ
        // for there to be a direction. At the default 8, a target 4 units off is reached in about
        // half a second.
        shot.GetComponent<Rigidbody>()!.velocity = Mathx.Normalize(to - from) * speed;
        return shot;
    }

    [Fact]
    public void SoldierShot_OnTheBall_IsReplacedByADeflectedCopy_AndDoesNoDamage()
    {
        using var f = Start();
        var ball = Ball(new Vector3(6f, 0.8f, 10f));
        float before = PlayerHp.currentHealth;
        var shot = Fire(Kit(f).SoldierShot, new Vector3(6f, 0.8f, 14f), ball.transform.position);
        Assert.True(f.StepUntil(() => !shot.Exists(), 2));
        Assert.Single(All("EnemyShot Deflected"));
        Assert.Contains(f.Log.Lines, l => l.Message == "sphere");
        Assert.Equal(before, PlayerHp.currentHealth);
        // The deflected copy has a life of its own and must be gone about two seconds after the
        // bounce.
        f.StepSeconds(2.05);
        Assert.Empty(All("EnemyShot Deflected"));
    }

    [Fact]
    public void SoldierShot_OnTheBody_DamagesOnce_AndAMissVanishesAfterItsLifetime()
    {
        using var f = Start();
        float before = PlayerHp.currentHealth;
        var target = Body.transform.position;
        var hit = Fire(Kit(f).SoldierShot, target + new Vector3(0f, 0f, 4f), target);
        // Slow and aimed along an empty lane at x = 6, so this shot ends through its lifetime and
        // not by hitting something.
        var miss = Fire(Kit(f).SoldierShot, new Vector3(6f, 0.8f, 20f), new Vector3(6f, 0.8f, 60f), 1f);
        Assert.True(f.StepUntil(() => !hit.Exists(), 2));
        Assert.Equal(before - EnemyPrefabs.GruntShotDamage, PlayerHp.currentHealth);
        Assert.Empty(All("EnemyShot Deflected"));
        // Another second of play would reveal a hit that was counted twice.
        f.StepSeconds(1);
        Assert.Equal(before - EnemyPrefabs.GruntShotDamage, PlayerHp.currentHealth);
        Assert.True(f.StepUntil(() => !miss.Exists(), 4));
    }

    [Theory]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.Completed)]
    public void EveryShot_VanishesOnTheFrameAfterTheRunEnds(GameState end)
    {
        using var f = Start();
        // High up and slow, these shots meet nothing in the two frames stepped here, so only the
        // end of the run can remove them.
        var shots = Enumerable.Range(0, 3).Select(i => Fire(Kit(f).SoldierShot, new Vector3(6f, 5f, 20f + i), new Vector3(6f, 5f, 60f), 0.5f)).ToList();
        var pooled = ObjectPoolerBullet.instance!.GetPooledObject()!;
        pooled.SetActive(true);
        pooled.transform.position = new Vector3(-6f, 5f, 20f);
        f.Step();
        Assert.All(shots, s => Assert.True(s.Exists()));
        Gm.SetState(end);
        f.Step();
        Assert.All(shots, s => Assert.False(s.Exists()));
        // A pooled shot must survive to be handed out again, so it is hidden where the soldier
        // shots are destroyed.
        Assert.False(pooled.activeSelf);
    }

    private static EnemyBoss Boss(EngineFixture f, Vector3 at)
    {
        // The boss is a child of its pack, so the whole pack is placed and the boss is looked up
        // inside it.
        var pack = EngineObject.Instantiate(Kit(f).BossPackForTests(), at, Quaternion.Identity);
        return pack.GetComponentInChildren<EnemyBoss>()!;
    }

    [Fact]
    public void Boss_AtWorldIndex2_Adds400ToHealthAndTotal()
    {
        // The world index is set before the boss is spawned, and the step after spawning lets the
        // boss run a frame before its health is read.
        using var f = Start(worldIndex: 2);
        var boss = Boss(f, new Vector3(0f, 0.1f, 60f));
        f.Step();
        Assert.Equal(EnemyPrefabs.BossHealth + 400f, boss.totalhealth);
        Assert.Equal(boss.totalhealth, boss.health);
    }

    [Fact]
    public void Boss_FiresTwoVolleys002sApart_OneFirePointPerFrame_OrbsHiddenMeanwhile()
    {
        using var f = Start();
        var boss = Boss(f, new Vector3(0f, 0.1f, 12f));
        var frames = new List<int>();
        var seen = new HashSet<GameObject>();
        Assert.True(f.StepUntil(() =>
        {
            foreach (var t in ObjectPoolerBullet.instance!.transform.Children)
                if (t.gameObject.activeSelf && seen.Add(t.gameObject)) frames.Add(Time.frameCount);
            // Ten orbs cover both volleys as long as there are no more than five fire points,
            // since the checks below read the first 2 * n entries.
            return seen.Count >= 10;
        }, 4));
        Assert.Contains(f.Log.Lines, l => l.Message == "attack started");
        Assert.True(boss.shooting);
        Assert.All(boss.bulletScaler, o => Assert.Equal(Vector3.Zero, o.transform.localScale));
        int n = boss.firepoints.Length;
        // With five fire points and a first shot in frame 100, the first volley takes frames 100
        // to 104 and the second starts in frame 107.
        for (int i = 1; i < n; i++) Assert.Equal(frames[0] + i, frames[i]);
        for (int i = n + 1; i < 2 * n; i++) Assert.Equal(frames[n] + i - n, frames[i]);
        // After the last fire point one frame passes, then 0.02 s (two 1/60 s frames) before the second volley.
        Assert.Equal(frames[n - 1] + 3, frames[n]);
        var shot = seen.First().GetComponent<BossBullet>()!;
        Assert.Same(boss, shot.enemyboss);

        // What follows the second volley: no third one before the cycle is over. A shot is a pooled
        // orb that goes from hidden to shown (the pool hands the same objects out again).
        var shown = ObjectPoolerBullet.instance!.transform.Children.Where(t => t.gameObject.activeSelf).Select(t => t.gameObject).ToHashSet();
        int laterShots = 0;
        for (int i = 0; i < 78; i++) // 1.3 s
        {
            f.Step();
            foreach (var t in ObjectPoolerBullet.instance.transform.Children)
            {
                if (t.gameObject.activeSelf && shown.Add(t.gameObject)) laterShots++;
                else if (!t.gameObject.activeSelf) shown.Remove(t.gameObject);
            }
        }
        Assert.Equal(0, laterShots);

        // 1 s after the volleys the orbs regrow until the next cycle starts a second later.
        Assert.False(boss.shooting);
        Assert.All(boss.bulletScaler, o => Assert.True(o.transform.localScale.X > 0.5f));
    }

    [Fact]
    public void BossShot_OnTheBall_IsDeflectedOnce_OnTheBodyHurts()
    {
        using var f = Start();
        var ball = Ball(new Vector3(6f, 0.8f, 10f));
        var pool = ObjectPoolerBullet.instance!;
        // Taken straight from the pool with no boss in the scene, so the shot's own collision
        // handling is tested alone. It must be switched on and given its position and velocity by
        // hand.
        var shot = pool.GetPooledObject()!;
        shot.SetActive(true);
        shot.transform.position = new Vector3(6f, 0.8f, 13f);
        shot.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, -7f);
        float before = PlayerHp.currentHealth;
        Assert.True(f.StepUntil(() => !shot.activeSelf, 2));
        Assert.Single(All("BossShot Deflected"));
        Assert.Equal(before, PlayerHp.currentHealth);

        var target = Body.transform.position;
        // The pool may return the same orb as before, so position and velocity are set afresh.
        shot = pool.GetPooledObject()!;
        shot.SetActive(true);
        shot.transform.position = target + new Vector3(0f, 0f, 4f);
        shot.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, -7f);
        Assert.True(f.StepUntil(() => !shot.activeSelf, 2));
        // The value taken before the first shot still serves, because the bounce off the ball cost
        // no health.
        Assert.Equal(before - EnemyPrefabs.BossShotDamage, PlayerHp.currentHealth);
    }

    [Fact]
    public void Boss_HitsFlashRed_FillTheHudBar_AndAKillingHitWithATargetWinsTheBossSection()
    {
        using var f = Start();
        var boss = Boss(f, new Vector3(0f, 0.1f, 12f));
        var section = Section(boss.gameObject);
        section.is_Boss_Bot_Section = true;
        section.winImmediate = true;
        // Gives the boss time to find the player. Without a target a killing hit would not finish
        // it.
        f.StepSeconds(0.3);
        Assert.True(boss._currentTarget.Exists());

        boss.TakeDamage(100f);
        var bar = GameObject.FindWithTag("bosshealth")!;
        Assert.Same(bar, boss.healthbar);
        Assert.All(bar.transform.Children, c => Assert.True(c.gameObject.activeSelf));
        // The bar shows health left as a share of the total, so after 100 damage it stands just
        // that share below full.
        Assert.Equal((EnemyPrefabs.BossHealth - 100f) / EnemyPrefabs.BossHealth, boss.healthUI!.fillAmount, 4);
        var m = boss.renderers[0].materials[0];
        Assert.True(m.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), m.GetColor(Material.EmissionColor));
        // The flash is short: emission must be off again within 0.12 s.
        f.StepSeconds(0.12);
        Assert.False(boss.renderers[0].materials[0].IsKeywordEnabled(Material.EmissionKeyword));

        // Exactly the health that is left, so this hit lands on zero.
        boss.TakeDamage(EnemyPrefabs.BossHealth - 100f);
        Assert.Equal(0f, boss.health);
        Assert.True(boss.isDie);
        Assert.Empty(section.bots);
        // The death pieces are detached from the boss, so destroying it does not take them along.
        Assert.All(boss.diemeshes, p => Assert.Null(p.transform.parent));
        Assert.All(bar.transform.Children, c => Assert.False(c.gameObject.activeSelf));
        // Death comes in two stages: the section is emptied and the bar hidden at once, while the
        // boss is gone, with its coin dropped and the run completed, only after this wait.
        f.StepSeconds(1.1);
        Assert.False(boss.Exists());
        Assert.Single(All("Coin"));
        Assert.Equal(GameState.Completed, Gm.gameState);
    }

    [Fact]
    public void Boss_AtZeroWithoutATarget_IsNotDeadYet_TheNextHitWithATargetFinishesIt()
    {
        using var f = Start();
        var boss = Boss(f, new Vector3(0f, 0.1f, 90f)); // beyond its view of the player
        var section = Section(boss.gameObject);
        section.is_Boss_Bot_Section = true;
        f.StepSeconds(0.3);
        Assert.False(boss._currentTarget.Exists());
        // Far more than the boss has, yet health stops at 0. With no target it stays alive and
        // remains in its section.
        boss.TakeDamage(10_000f);
        Assert.Equal(0f, boss.health);
        Assert.False(boss.isDie);
        Assert.Single(section.bots);

        // Brought close enough to see the player, with 0.2 s to pick up the target.
        boss.transform.position = new Vector3(0f, 0.1f, 15f);
        f.StepSeconds(0.2);
        // Health is already 0, so even 1 damage is enough now that there is a target.
        boss.TakeDamage(1f);
        Assert.True(boss.isDie);
        Assert.Empty(section.bots);
    }
}
