/*
 * Tests pooled objects and the shots and impact effects built on them, stepping the physics where
 * a shot flies. A pool hands out copies of a template and takes one back when its object is set
 * inactive, so AvailableObjectsPool shows what is not in use. Pools are found through the static
 * ObjectPool.ObjectPools, keyed by template. For hits, Range builds the manager and a wall, a
 * Bullet2 is spawned toward it, and the effect pools tell which effect was shown.
 */
using System.Numerics;
using Shellstep.Game.Combat.Impacts;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.Training;

/// <summary>The growing pools, the impact manager and the shots, on small scenes.</summary>
public sealed class ImpactTests
{
    private static PoolableObject Template(string name)
    {
        var go = GameObject.CreateTemplate(name);
        return go.AddComponent<PoolableObject>();
    }

    private static EngineFixture Scene(Action build)
    {
        return GameKit.Bare(build);
    }

    [Fact]
    public void Pool_MadeWithFive_GrowsByOneWhenEveryCopyIsOut_AndKeepsIt()
    {
        using var f = Scene(() => { });
        var template = Template("Shot");
        var pool = ObjectPool.CreateInstance(template, 5);
        Assert.Equal("Shot Pool", pool.Parent.name);
        Assert.Equal(5, pool.AvailableObjectsPool.Count);
        // ToList takes the five copies once. Left lazy, the query would call GetObject again each
        // time it was read and grow the pool.
        var out5 = Enumerable.Range(0, 5).Select(_ => pool.GetObject()).ToList();
        Assert.Equal(5, out5.Distinct().Count());
        Assert.Empty(pool.AvailableObjectsPool);
        var sixth = pool.GetObject();
        Assert.DoesNotContain(sixth, out5);
        Assert.Equal(6, pool.Count);
        Assert.True(sixth.gameObject.activeSelf);
        foreach (var o in out5.Append(sixth)) o.gameObject.SetActive(false);
        Assert.Equal(6, pool.AvailableObjectsPool.Count);
        // Taken again in the order they came back; nothing more is made.
        Assert.Same(out5[0], pool.GetObject());
        Assert.Equal(6, pool.Count);
    }

    [Fact]
    public void Pool_SecondCreateForTheSameTemplate_ReturnsTheSamePoolAndIgnoresItsSize()
    {
        using var f = Scene(() => { });
        var template = Template("Spark");
        var a = ObjectPool.CreateInstance(template, 3);
        var b = ObjectPool.CreateInstance(template, 9);
        Assert.Same(a, b);
        Assert.Equal(3, b.Count);
        // Pools go by template object and not by name: this new template is also called Spark but
        // gets a pool of its own.
        Assert.NotSame(a, ObjectPool.CreateInstance(Template("Spark"), 3));
    }

    [Fact]
    public void Pool_WhoseCopiesWentWithTheScene_IsMadeAgain()
    {
        var template = Template("Dust");
        ObjectPool first;
        using (var f = Scene(() => { }))
        {
            first = ObjectPool.CreateInstance(template, 2);
            f.Engine.Scenes.Register("Next", 5, () => { });
            // The load does away with the first pool's copies, so the next CreateInstance must not
            // hand that pool back, even though the template is the same.
            f.Engine.Scenes.LoadNow("Next");
            var again = ObjectPool.CreateInstance(template, 2);
            Assert.NotSame(first, again);
            Assert.True(again.GetObject().Exists());
        }
    }

    /// <summary>A manager with a metal and a wood effect, a shot template, and a wall of <paramref name="wall"/>.</summary>
    private sealed class Range
    {
        public Material Metal = new("Lit", "Metal"), Wood = new("Lit", "Wood");
        public PoolableObject MetalFx = Template("MetalFx"), WoodFx = Template("WoodFx");
        public BulletImpactManager Manager = null!;

        public void Build(Material? wall, bool wallRenderer = true)
        {
            var go = new GameObject("Impacts");
            Manager = go.AddComponent<BulletImpactManager>();
            // Metal has to stay first: the first entry is the fallback for an unknown material,
            // and the last two shot cases expect the metal effect.
            Manager.BulletImpacts = [new() { Material = Metal, CollisionParticleSystem = MetalFx }, new() { Material = Wood, CollisionParticleSystem = WoodFx }];
            var target = wallRenderer ? GameObject.CreatePrimitive(PrimitiveType.Cube) : new GameObject("Bare");
            if (!wallRenderer) target.AddComponent<BoxCollider>();
            target.name = "Wall";
            // The wall is 0.5 deep and centred at Z 5, so its near face is at 5 - 0.25 = 4.75,
            // where the shot test looks for the effect.
            target.transform.position = new Vector3(0f, 1f, 5f);
            target.transform.localScale = new Vector3(4f, 2f, 0.5f);
            if (wallRenderer) target.GetComponent<MeshRenderer>()!.sharedMaterial = wall;
        }

        public ObjectPool PoolOf(PoolableObject fx) => ObjectPool.ObjectPools[fx];

        /// <summary>
        /// Copies made minus copies waiting gives those on show. The shot test asks for both
        /// effects, so a pool must exist even for the one that was not hit.
        /// </summary>
        public int Shown(PoolableObject fx) => PoolOf(fx).Count - PoolOf(fx).AvailableObjectsPool.Count;
    }

    /// <summary>
    /// Gravity is off so the shot keeps its line. At 20 units a second it covers the 4.75 to the
    /// wall in about 0.24 s, well inside the 2 s the test waits.
    /// </summary>
    private static Bullet2 ShotTemplate()
    {
        var go = GameObject.CreateTemplate("Bullet2");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.15f;
        var shot = go.AddComponent<Bullet2>();
        shot.MoveSpeed = 20f;
        return shot;
    }

    [Theory]
    [InlineData("wood", "wood")]
    [InlineData("metal", "metal")]
    [InlineData("other", "metal")]   // a material without an entry gets the first listed effect
    [InlineData("none", "metal")]    // so does a collider whose object has no renderer
    public void Shot_ContactShowsTheEffectOfTheMaterialHit(string wall, string expected)
    {
        var r = new Range();
        var shotTemplate = ShotTemplate();
        var other = new Material("Lit", "Plastic");
        using var f = Scene(() => r.Build(wall switch { "wood" => r.Wood, "metal" => r.Metal, _ => other }, wallRenderer: wall != "none"));
        f.Step();
        var pool = ObjectPool.CreateInstance(shotTemplate, 2);
        var shot = (Bullet2)pool.GetObject();
        shot.transform.position = new Vector3(0f, 1f, 0f);
        shot.Spawn(Vector3.UnitZ);
        Assert.True(f.StepUntil(() => !shot.gameObject.activeSelf, 2));
        Assert.Equal(expected == "wood" ? 1 : 0, r.Shown(r.WoodFx));
        Assert.Equal(expected == "metal" ? 1 : 0, r.Shown(r.MetalFx));
        // Single throws on two active effects as well as on none, so one hit must show exactly
        // one.
        var fx = (expected == "wood" ? r.PoolOf(r.WoodFx) : r.PoolOf(r.MetalFx)).Parent.GetComponentsInChildren<PoolableObject>().Single(p => p.gameObject.activeSelf);
        // placed on the wall's near face, turned along its normal (toward the shooter)
        Assert.Equal(4.75f, fx.transform.position.Z, 1);
        Assert.True(Vector3.Dot(fx.transform.forward, -Vector3.UnitZ) > 0.9f);
        Assert.Equal(2, pool.AvailableObjectsPool.Count); // the shot went back to its pool
        // The body must be at rest once returned, or the next taker of this copy would start with
        // the old motion.
        Assert.Equal(Vector3.Zero, shot.ShotBody!.velocity);
    }

    [Fact]
    public void Shot_ThatHitsNothing_GoesBackAfterItsLifetime_AndNotBefore()
    {
        var shotTemplate = ShotTemplate();
        using var f = Scene(() => { });
        var pool = ObjectPool.CreateInstance(shotTemplate, 1);
        var shot = (Bullet2)pool.GetObject();
        shot.Spawn(Vector3.UnitY);
        // The two waits end at 4.95 s and 5.05 s and so fence in a lifetime of 5 s. The scene
        // holds nothing to hit, so no contact can end the shot early.
        f.StepSeconds(4.95);
        Assert.True(shot.gameObject.activeSelf);
        f.StepSeconds(0.1);
        Assert.False(shot.gameObject.activeSelf);
        Assert.Single(pool.AvailableObjectsPool);
    }

    [Fact]
    public void SecondManager_RemovesItselfWithTheErrorLine_AndTheFirstStaysInCharge()
    {
        var r = new Range();
        BulletImpactManager second = null!;
        using var f = Scene(() =>
        {
            r.Build(r.Wood);
            // Added after the range's own manager, so this is the newer of the two and the one
            // that must go, together with its object.
            second = new GameObject("Spare").AddComponent<BulletImpactManager>();
        });
        f.Step();
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m == "Multiple BulletImpactManagers! Destroying the newest one: Spare");
        Assert.False(second.gameObject.Exists());
        Assert.Same(r.Manager, BulletImpactManager.Instance);
    }

    [Fact]
    public void EmptyImpactList_ShowsNothingForAnUnknownMaterial()
    {
        BulletImpactManager m = null!;
        using var f = Scene(() => m = new GameObject("Impacts").AddComponent<BulletImpactManager>());
        f.Step();
        m.SpawnBulletImpact(Vector3.Zero, Vector3.UnitZ, new Material("Lit", "Any"));
        // With no entries there is no first effect to fall back on, so the call must not create a
        // pool. The registry is static, so this check also needs the pools of earlier tests to be
        // gone.
        Assert.Empty(ObjectPool.ObjectPools);
    }
}
