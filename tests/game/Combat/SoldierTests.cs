/*
 * Checks how soldiers lose health, die, notice the player and shoot. A test opens its own fight
 * with Start, places soldiers with Soldier and usually steps once before acting on them. It then
 * either calls TakeDamage or Attack directly, which pins the result to that call, or steps the
 * simulation until the soldier acts by itself. Results are read from the components, from spawned
 * objects looked up by name through All, and from the log. Tests that look for a log line clear
 * the log first, so an earlier message cannot satisfy them.
 */
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Cameras;
using Shellstep.Platform.Physics;
using static Shellstep.Game.Tests.Combat.EnemyFight;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Combat;

public class SoldierTests
{
    /// <summary>
    /// A grunt carries Enemy and a gunner EnemySoldier, each with its own health field, so the
    /// lookup tries one and falls back to the other. An object with neither throws here.
    /// </summary>
    private static float Health(GameObject go) => go.GetComponent<Enemy>()?.health ?? go.GetComponent<EnemySoldier>()!.health;

    /// <summary>
    /// The bonus is linear in the world index but differs by kind: at index 2 a grunt gains 20 (10
    /// per world) and a gunner 30 (15 per world). Index 0 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(SoldierKind.Grunt, 0, EnemyPrefabs.GruntHealth)]
    [InlineData(SoldierKind.Grunt, 2, EnemyPrefabs.GruntHealth + 20)]
    [InlineData(SoldierKind.Gunner, 0, EnemyPrefabs.GunnerHealth)]
    [InlineData(SoldierKind.Gunner, 2, EnemyPrefabs.GunnerHealth + 30)]
    public void StartingHealth_GrowsWithTheWorldIndex_AndTheBarStaysFull(SoldierKind kind, int world, float expected)
    {
        using var f = Start(world);
        var go = Soldier(f, kind, new Vector3(0f, 0.1f, 40f));
        f.Step();
        Assert.Equal(expected, Health(go));
        var fill = go.GetComponent<SoldierBase>()!.healthUI!;
        Assert.True(fill.transform.IsChildOf(go.transform.Find("HealthBar")!));
        // The bar is filled relative to the raised maximum, so a soldier from a later world still
        // starts at exactly 1.
        Assert.Equal(1f, fill.fillAmount);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), fill.color);
    }

    [Fact]
    public void Hit_ShowsTheDamageNumber_Squeezes_ShowsTheMarker_AndUpdatesBarAndNumber()
    {
        using var f = Start();
        var go = Soldier(f, SoldierKind.Grunt, new Vector3(0f, 0.1f, 40f));
        f.Step();
        var enemy = go.GetComponent<Enemy>()!;
        enemy.TakeDamage(25f);

        // Single also proves that one hit spawns one number, not several.
        var number = All("DamageText").Single();
        Assert.Equal("-25", number.GetComponent<DamageTextSet>()!.ugui!.text);
        Assert.Equal(go.transform.position.Y + 3f, number.transform.position.Y, 3);
        Assert.True(go.GetComponent<Animator>()!.IsInState(""));
        Assert.True(enemy.circle!.activeSelf);
        Assert.Equal(EnemyPrefabs.GruntHealth - 25f, enemy.health);
        // The bar stands at half while the text reads 25, so the field called percentage does not
        // hold a percentage.
        Assert.Equal(0.5f, enemy.healthUI!.fillAmount, 4);
        Assert.Equal("25", enemy.percentage!.text);

        // Just over a second later the damage number is no longer active, but the marker switched
        // on by the hit stays.
        f.StepSeconds(1.05);
        Assert.DoesNotContain(All("DamageText"), g => g.activeInHierarchy);
        Assert.True(enemy.circle.activeSelf);
        Assert.False(go.GetComponent<Animator>()!.IsInState(""));
    }

    /// <summary>
    /// The minus sign is put in front of the formatted value, which is why a hit of zero reads
    /// "-0".
    /// </summary>
    [Theory]
    [InlineData(25f, "-25")]
    [InlineData(12.5f, "-12.5")]
    [InlineData(0f, "-0")]
    public void DamageNumber_HasNoTrailingZeros(float value, string text)
    {
        using var f = Start();
        var copy = EngineObject.Instantiate(Kit(f).DamageText, Vector3.Zero, Quaternion.Identity);
        copy.GetComponent<DamageTextSet>()!.SetData(value);
        Assert.Equal(text, copy.GetComponent<DamageTextSet>()!.ugui!.text);
    }

    /// <summary>
    /// The arguments are the health fraction f and the threshold m. Above m the colour runs from
    /// full to mid as f rises: f = 0.31 with m = 0.3 gives 0.01 / 0.7, about 0.014, almost pure
    /// full, while f = 1 gives 0.7 / 0.7 = 1, which is mid. At f = m the result is low, so m = 1
    /// never divides by zero. An f of 0 gives mid even when m is 0 too, so that case wins over the
    /// threshold.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, "mid")]
    [InlineData(0.31f, 0.3f, "near full")]
    [InlineData(0.3f, 0.3f, "low")]
    [InlineData(0f, 0.3f, "mid")]
    [InlineData(0f, 0f, "mid")]
    [InlineData(1f, 1f, "low")]
    public void HealthColour_FollowsTheRamp(float f, float m, string expected)
    {
        var full = new Color(0f, 1f, 0f, 1f);
        var mid = new Color(1f, 0.92156863f, 0.015686275f, 1f);
        var low = new Color(1f, 0f, 0f, 1f);
        var c = EnemyKit.HealthColor(f, m, full, mid, low);
        // Only the "near full" row reaches the default arm; the other rows name their colour
        // outright.
        var want = expected switch { "mid" => mid, "low" => low, _ => Color.Lerp(full, mid, (f - m) / (1f - m)) };
        Assert.Equal(want.r, c.r, 3);
        Assert.Equal(want.g, c.g, 3);
        Assert.Equal(want.b, c.b, 3);
    }

    // Exactly the health left kills; a hair less leaves the soldier standing in its section.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.5f, false)]
    public void ADamageOfExactlyTheHealthLeftKills_ALittleLessDoesNot(float offset, bool dies)
    {
        using var f = Start();
        var a = Soldier(f, SoldierKind.Grunt, new Vector3(-2f, 0.1f, 40f));
        var b = Soldier(f, SoldierKind.Grunt, new Vector3(2f, 0.1f, 40f));
        var section = Section(a, b);
        f.Step();
        var enemy = a.GetComponent<Enemy>()!;
        enemy.TakeDamage(enemy.health + offset);
        Assert.Equal(dies, enemy.isDie);
        // The list is compared in order, so the survivor case also shows that the section was left
        // untouched.
        Assert.Equal(dies ? [b.transform] : [a.transform, b.transform], section.bots);
    }

    [Fact]
    public void Death_LeavesTheSectionOnce_ThenGoes014sLater_LeavingEffectAndCoins()
    {
        using var f = Start();
        var a = Soldier(f, SoldierKind.Grunt, new Vector3(-2f, 0.1f, 40f));
        var b = Soldier(f, SoldierKind.Gunner, new Vector3(2f, 0.1f, 40f));
        var section = Section(a, b);
        f.Step();
        // Cleared after the first step, so the "died" line below must come from the kill.
        f.Log.Clear();

        var enemy = a.GetComponent<Enemy>()!;
        enemy.TakeDamage(1000f);
        enemy.TakeDamage(10f); // a second bullet tested in the same frame
        // The overkill of 950 or more is clamped to zero, and the second hit neither lowers health
        // further nor removes another soldier from the section.
        Assert.Equal(0f, enemy.health);
        Assert.True(enemy.isDie);
        Assert.Equal(LayerMask.NameToLayer("died"), a.layer);
        Assert.False(enemy.agent!.enabled);
        Assert.False(a.GetComponent<Collider>()!.enabled);
        Assert.Equal([b.transform], section.bots);
        Assert.Contains(f.Log.Lines, l => l.Message == "died");

        // The two waits bracket the 0.14 s delay: at 0.1 s the body is still there and no coin
        // exists, at 0.16 s the body is gone and its coins and effect have appeared.
        f.StepSeconds(0.1);
        Assert.True(a.Exists());
        Assert.Empty(All("Coin"));
        f.StepSeconds(0.06);
        Assert.False(a.Exists());
        // The soldier is destroyed by now, but its component's plain field can still be read
        // through the reference held here.
        Assert.Equal(enemy.giveCoin, All("Coin").Count);
        Assert.Single(All("EnemyDeath"));
        Assert.All(All("Coin"), c => Assert.Equal("Coin", c.tag));

        // The last soldier empties the section: its road opens (an ordinary section).
        b.GetComponent<EnemySoldier>()!.TakeDamage(1000f);
        Assert.Empty(section.bots);
        f.StepSeconds(0.2);
        // The first soldier's coins are still lying there, so they are subtracted; the gunner
        // alone must have left 8.
        Assert.Equal(8, All("Coin").Count - enemy.giveCoin);
    }

    /// <summary>
    /// The gunner's shot gains 2 damage per world index, hence 2 * 3 at index 3, while the grunt's
    /// stays at its base value. A volley is one shot for the grunt and two for the gunner.
    /// </summary>
    [Theory]
    [InlineData(SoldierKind.Grunt, true, false, 1, EnemyPrefabs.GruntShotDamage)]
    [InlineData(SoldierKind.Gunner, false, true, 2, EnemyPrefabs.GunnerShotDamage + 2 * 3)]
    public void TheTwoKinds_DifferOnlyInTheirLogsAndShotDamage(SoldierKind kind, bool logsWorld, bool logsVolley, int shots, int damage)
    {
        using var f = Start(worldIndex: 3);
        // Cleared before the soldier is created, because the "world index3" line is logged as it
        // starts up.
        f.Log.Clear();
        var go = Soldier(f, kind, new Vector3(0f, 0.1f, 40f));
        var soldier = go.GetComponent<SoldierBase>()!;
        f.Step();
        Assert.Equal(logsWorld, f.Log.Lines.Any(l => l.Message == "world index3"));

        soldier.Attack(); // no target: no volley
        Assert.Empty(All("EnemyShot"));
        Assert.DoesNotContain(f.Log.Lines, l => l.Message == "attack");

        // Setting the target by hand bypasses the sight search, so the volley depends on Attack
        // alone. The shots are counted without another step, so Attack must spawn them at once.
        soldier._currentTarget = PlayerHp.transform;
        soldier.Attack();
        Assert.Equal(logsVolley, f.Log.Lines.Any(l => l.Message == "attack"));
        var fired = All("EnemyShot");
        Assert.Equal(shots, fired.Count);
        Assert.All(fired, s => Assert.Equal(damage, s.GetComponent<Bullet>()!.damage));
    }

    [Fact]
    public void Engaged_TurnsToThePlayer_JoinsTheCameraGroup_AndAttacksThroughItsAnimation()
    {
        using var f = Start(worldIndex: 1);
        var go = Soldier(f, SoldierKind.Gunner, new Vector3(0f, 0.1f, 8f));
        var soldier = go.GetComponent<EnemySoldier>()!;
        f.Step();
        f.Log.Clear();
        float before = PlayerHp.currentHealth;
        // The test never calls Attack here: the soldier has to see the player and reach the attack
        // by itself within 5 seconds.
        Assert.True(f.StepUntil(() => f.Log.Lines.Any(l => l.Message == "attack"), 5));
        Assert.True(soldier.isPlayerInSight);
        Assert.Equal(1, soldier.animator!.GetInteger("state"));
        var group = GameObject.FindWithTag("gcamera")!.GetComponent<CameraTargetGroup>()!;
        Assert.True(group.FindMember(go.transform) >= 0);
        var shots = All("EnemyShot");
        Assert.Equal(2, shots.Count);
        Assert.All(shots, s => Assert.Equal(EnemyPrefabs.GunnerShotDamage + 2, s.GetComponent<Bullet>()!.damage));

        Assert.True(f.StepUntil(() => PlayerHp.currentHealth < before, 5));
        // Stepping stops at the first loss of health, so this equality also requires both shots to
        // land in the same step. At world index 1 each deals the base damage plus 2.
        Assert.Equal(before - 2 * (EnemyPrefabs.GunnerShotDamage + 2), PlayerHp.currentHealth, 3);
    }

    [Fact]
    public void LosingSight_LeavesTheCameraGroup_AndSeeingAgainJoinsItOnce()
    {
        using var f = Start(worldIndex: 1);
        var go = Soldier(f, SoldierKind.Gunner, new Vector3(0f, 0.1f, 8f));
        var soldier = go.GetComponent<EnemySoldier>()!;
        var group = GameObject.FindWithTag("gcamera")!.GetComponent<CameraTargetGroup>()!;
        // Counts entries rather than asking whether one exists, so a soldier added twice is
        // caught.
        int Entries() => group.members.Count(m => m.target == go.transform);
        Assert.True(f.StepUntil(() => Entries() == 1, 3));

        float radius = soldier.viewRadius;
        soldier.viewRadius = 0f; // its next search finds nothing
        Assert.True(f.StepUntil(() => Entries() == 0, 3));
        Assert.Null(soldier._currentTarget);
        f.Step(30); // out of sight for a while: still out
        Assert.Equal(0, Entries());

        soldier.viewRadius = radius;
        Assert.True(f.StepUntil(() => Entries() == 1, 3));
        // More steps with the player in view must not add a second entry.
        f.Step(30);
        Assert.Equal(1, Entries());
    }
}
