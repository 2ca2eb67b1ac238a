/*
 * Tests the player's turret, its bullets, the pools that supply them and the ring that displays
 * the firing range. Small scenes are built from helpers that attach real combat components to
 * plain objects. The turret looks for a target in one frame and fires in a later one, and the
 * pools fill during their first frame, so the step counts before an assertion matter. Saved
 * upgrade values feed both the bullet damage and the view radius, which is why several tests pass
 * stored numbers into the scene.
 */
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Player;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.Player.PlayerKit;

namespace Shellstep.Game.Tests.Player;

public class CombatTests
{
    /// <summary>
    /// These are shared by the tests, and val is the starting value used when nothing usable is
    /// stored: bullets do 10 damage and the range bonus is 0.
    /// </summary>
    private static readonly UpgradeData Damage = new() { description = "damage", val = 10f };
    private static readonly UpgradeData Range = new() { description = "range", val = 0f };

    /// <summary>
    /// The default cone of 360 degrees lets a test ignore direction, so only radius and obstacles
    /// decide what is seen. Enemies and walls are told apart by the two layer masks.
    /// </summary>
    private static FieldOfVIew Turret(Vector3 at, float radius = 8f, float angle = 360f)
    {
        var go = new GameObject("Turret");
        go.transform.position = at;
        var fov = go.AddComponent<FieldOfVIew>();
        go.AddComponent<Activatorr>();
        fov.viewRadius = radius;
        fov.viewAngle = angle;
        fov.targetMask = GameLayers.EnemyMask;
        fov.obstacleMask = GameLayers.ObstacleMask;
        fov.fireRate = 5f;
        fov.rotationSpeed = 10f;
        fov.bulletSpeed = 20f;
        fov.upgradeData = Damage;
        fov.upgradeDataRange = Range;
        return fov;
    }

    private static PlayerBulletPool BulletPool(int size)
    {
        var pool = new GameObject("PlayerBulletPool").AddComponent<PlayerBulletPool>();
        pool.poolSize = size;
        // The bullet template is borrowed from the player's own scene, so the tests fire the
        // bullet the game uses, while the pool size is chosen by the caller.
        pool.objectTemplates = [PlayerScene.Template(Engine.Current!).GetComponentInChildren<PlayerBulletPool>(true)!.objectTemplates[0]];
        // Bullets show their hits through the explosion pool's static instance, so one is set up
        // together with the bullets.
        var fx = new GameObject("ExplosionPool").AddComponent<ExplosionPool>();
        fx.poolSize = 4;
        fx.objectTemplates = [PlayerScene.Template(Engine.Current!).GetComponentInChildren<ExplosionPool>(true)!.objectTemplates[0]];
        return pool;
    }

    [Fact]
    public void TheTurretPicksTheNearestVisibleEnemyAndSkipsOneBehindAWall()
    {
        FieldOfVIew? fov = null;
        DummyTarget? near = null, far = null;
        using var f = Scene(() =>
        {
            fov = Turret(new Vector3(0f, 1f, 0f));
            near = Enemy(new Vector3(0f, 1f, 3f));
            far = Enemy(new Vector3(5f, 1f, 0f));
        });
        Play();
        f.Step(2);
        // The enemies stand 3 and 5 units away, both within the radius of 8, so distance alone
        // decides.
        Assert.Same(near!.transform, fov!._currentTarget);
        Assert.Equal(2, fov.enemies.Count);

        // The wall stands halfway to the nearer enemy and leaves the line along x to the other one
        // open. The hidden enemy must also drop out of the list, not just lose its place as
        // target.
        Wall(new Vector3(0f, 1f, 1.5f));
        f.Step(2);
        Assert.Same(far!.transform, fov._currentTarget);
        Assert.Single(fov.enemies);
    }

    [Fact]
    public void TheConeEdgeIsOutsideAndOutOfRangeIsUnseen()
    {
        FieldOfVIew? fov = null;
        using var f = Scene(() =>
        {
            // A cone of 90 degrees reaches 45 to either side. The first enemy is about 4.24 units
            // away, inside the radius of 5, so only the angle can exclude it; the second is
            // straight ahead, so only the distance can.
            fov = Turret(new Vector3(0f, 1f, 0f), radius: 5f, angle: 90f);
            Enemy(new Vector3(3f, 1f, 3f));   // exactly 45° off forward: on the edge
            Enemy(new Vector3(0f, 1f, 7f));   // beyond the radius
        });
        Play();
        f.Step(2);
        Assert.Null(fov!._currentTarget);
    }

    [Fact]
    public void ClosestOfEqualDistancesIsTheEarliestAndNullsAreSkipped()
    {
        using var f = Scene(() => { });
        var c = new GameObject("C").transform;
        var a = new GameObject("A").transform;
        a.position = new Vector3(2f, 0f, 0f);
        var b = new GameObject("B").transform;
        b.position = new Vector3(0f, 0f, 2f);
        // The reference point is at the origin and both candidates are 2 units from it, so the
        // order in the list settles the tie. Lists with nothing usable give null instead of
        // throwing.
        Assert.Same(a, FieldOfVIew.GetClosestEnemy([null, a, b], c));
        Assert.Null(FieldOfVIew.GetClosestEnemy([null], c));
        Assert.Null(FieldOfVIew.GetClosestEnemy([], c));
    }

    /// <summary>A turret with a bullet pool and one enemy in view ahead of it.</summary>
    private static (EngineFixture F, FieldOfVIew Fov, PlayerBulletPool Pool) FiringTurret(params (string Key, float Value)[] floats)
    {
        FieldOfVIew? fov = null;
        PlayerBulletPool? pool = null;
        // The fixture is handed back without being disposed, so the caller has to take ownership
        // of it.
        var f = Scene(() =>
        {
            fov = Turret(new Vector3(0f, 1f, 0f));
            fov.firePoint = fov.transform;
            pool = BulletPool(8);
            // The enemy stands two units higher than the turret, which lets a caller see whether
            // shots climb towards it or stay level.
            Enemy(new Vector3(0f, 3f, 6f));
        }, floats);
        return (f, fov!, pool!);
    }

    [Fact]
    public void TheTurretFiresLevelBulletsWithTheStoredDamageOnlyWhileActive()
    {
        var (f, fov, pool) = FiringTurret(("damage", 15f));
        using var _ = f;
        Play();
        f.Step(2); // the first frame finds the target, the next fires
        var shot = pool.GetActiveObjects();
        Assert.Single(shot);
        // The stored 15 replaces the starting value of 10; it is not added to it.
        Assert.Equal(15f, shot[0].GetComponent<PlayerBullet>()!.damage);
        f.Step();
        var v = shot[0].GetComponent<Rigidbody>()!.velocity;
        // Although the target is higher up, the shot has no vertical speed.
        Assert.Equal(0f, v.Y, 3);
        Assert.True(v.Z > 0f);

        fov.GetComponent<Activatorr>()!.active = false;
        f.StepSeconds(1);
        // A whole second without the active flag would be time for several shots, yet only the
        // first bullet is out. Firing resumes once the flag is set again.
        Assert.Single(pool.GetActiveObjects());
        fov.GetComponent<Activatorr>()!.active = true;
        f.StepSeconds(0.5);
        Assert.True(pool.GetActiveObjects().Count > 1);
    }

    // The test upgrades start at damage 10 and range 0 with steps of 1, so purchases reach
    // damage 10010 and range 10000 at most; past that (or NaN) the stored value is not used.
    [Theory]
    [InlineData("range", float.NaN, 10f, 8f)]
    [InlineData("range", 1e30f, 10f, 8f)]
    [InlineData("range", -0.5f, 10f, 8f)]
    [InlineData("range", 10000f, 10f, 10008f)]
    [InlineData("damage", -1e30f, 10f, 8f)]
    [InlineData("damage", float.PositiveInfinity, 10f, 8f)]
    [InlineData("damage", 9.5f, 10f, 8f)]
    [InlineData("damage", 10010f, 10010f, 8f)]
    [InlineData("damage", 10011f, 10f, 8f)]
    public void StoredUpgradeValuesPurchasesCannotReach_ReadAsTheStartingValue_AndTheTurretStillFires(string key, float stored, float damage, float radius)
    {
        var (f, fov, pool) = FiringTurret((key, stored));
        using var _ = f;
        Play();
        f.StepSeconds(1);
        // An accepted range is added to the radius of 8, so 10000 gives 10008, while a rejected
        // one leaves 8.
        Assert.Equal(radius, fov.viewRadius);
        var shot = pool.GetActiveObjects();
        // More than one bullet is required, so that the check over all of them has something to
        // examine and a bad value is shown not to stop the firing.
        Assert.True(shot.Count > 1);
        Assert.All(shot, s => Assert.Equal(damage, s.GetComponent<PlayerBullet>()!.damage));
        // Read every frame, reported once.
        bool used = damage != 10f || radius != 8f;
        // An expected result that differs from the defaults means the stored value was accepted
        // and no warning is due. Otherwise exactly one is expected, even though the value is read
        // over about sixty frames.
        Assert.Equal(used ? 0 : 1, f.Log.Messages(LogLevel.Warning).Count(m => m.Contains($"\"{key}\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABulletDamagesEveryTaggedColliderWithinOneUnitAndGoesBackToItsPool()
    {
        PlayerBulletPool? pool = null;
        DummyTarget? a = null, b = null, boss = null, outside = null;
        using var f = Scene(() =>
        {
            pool = BulletPool(2);
            // Three targets lie 0.6, 0.6 and 0.8 units from where the bullet will be placed, one
            // of them with the boss tag, and the last is 2 units away. The bullet must hurt the
            // first three in the same step.
            a = Enemy(new Vector3(0.6f, 0f, 0f));
            b = Enemy(new Vector3(-0.6f, 0f, 0f));
            boss = Enemy(new Vector3(0f, 0f, 0.8f), "enemyboss");
            outside = Enemy(new Vector3(0f, 0f, -2f));
        });
        f.Step();
        var bullet = pool!.GetPooledObject()!;
        bullet.SetActive(true);
        bullet.transform.position = Vector3.Zero;
        bullet.GetComponent<PlayerBullet>()!.damage = 12f;
        f.Step();
        Assert.Equal(12f, a!.taken);
        Assert.Equal(12f, b!.taken);
        Assert.Equal(12f, boss!.taken);
        Assert.Equal(0f, outside!.taken);
        Assert.False(bullet.activeSelf);
        // There is one explosion for each target hit, which the pool of four can supply.
        Assert.Equal(3, ExplosionPool.instance!.GetActiveObjects().Count);
        // Getting the same object again shows that the bullet was returned and not destroyed,
        // since the lowest free entry is handed out first.
        Assert.Same(bullet, pool.GetPooledObject());
    }

    [Fact]
    public void AnUntouchedBulletVanishesTenSecondsAfterItWasEnabled()
    {
        PlayerBulletPool? pool = null;
        using var f = Scene(() => pool = BulletPool(1));
        f.Step();
        var bullet = pool!.GetPooledObject()!;
        bullet.SetActive(true);
        // The two waits reach 9.9 s and 10.1 s, one on each side of the limit.
        f.StepSeconds(9.9);
        Assert.True(bullet.activeSelf);
        f.StepSeconds(0.2);
        Assert.False(bullet.activeSelf);
    }

    [Fact]
    public void PoolsHandOutTheLowestFreeEntryAndNeverGrow()
    {
        PlayerBulletPool? pool = null, empty = null;
        using var f = Scene(() =>
        {
            pool = BulletPool(10);
            empty = new GameObject("Empty").AddComponent<PlayerBulletPool>();
            empty.poolSize = 0;
        });
        // The entries are created during the first frame, so asking earlier finds nothing and must
        // give null.
        Assert.Null(pool!.GetPooledObject()); // before its first frame
        f.Step();
        Assert.Null(empty!.GetPooledObject());
        var taken = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            var go = pool.GetPooledObject()!;
            // Handing out an entry does not reserve it; being active is what marks it as taken.
            // Without this call the loop would receive the same object ten times.
            go.SetActive(true);
            taken.Add(go);
        }
        Assert.Null(pool.GetPooledObject());
        // Entry 6 is released before entry 3, so getting 3 back proves that the choice goes by
        // position and not by order of release.
        taken[6].SetActive(false);
        taken[3].SetActive(false);
        Assert.Same(taken[3], pool.GetPooledObject());
        Assert.All(taken, t => Assert.Same(pool.transform, t.transform.parent));
    }

    [Fact]
    public void TheRingCountsTheRangeBonusOnceAndMatchesTheFiringRadius()
    {
        FieldOfVIew? fov = null;
        RangeController? ring = null;
        using var f = Scene(() =>
        {
            // The turret is made first, so only the declared order puts the ring ahead of it.
            fov = Turret(Vector3.Zero, radius: 10f);
            var holder = new GameObject("Ring");
            ring = holder.AddComponent<RangeController>();
            ring.mage = new GameObject("Mage", holder.transform);
            ring.scaleSpeed = 5f;
            ring.fieldOf = fov;
            ring.upgradeData = Range;
            ring.open = true;
            ring.spider = fov.gameObject;
        }, ("range", 3f));
        Play();
        f.Step();
        // The radius of 10 plus the stored 3 gives 13. Counting the bonus twice would give 16,
        // which is why the ring is compared with the turret's own radius below.
        Assert.Equal(13f, fov!.viewRadius);
        Assert.Equal(2.5f, ring!.viewr, 4);
        Assert.Equal(fov.viewRadius, ring.viewr * RangeRing.ModelRadius, 3);
        Assert.Contains(f.Log.Lines, l => l.Message == "3range");
        f.StepSeconds(2);
        // The ring grows towards its size over several frames instead of jumping there, so two
        // seconds are allowed before its scale is compared. Closing it shrinks it gradually in the
        // same way, to almost nothing.
        Assert.Equal(2.5f, ring.mage!.transform.localScale.X, 2);
        ring.open = false;
        f.StepSeconds(2);
        Assert.True(ring.mage.transform.localScale.X < 0.01f);
    }
}
