/*
 * Builds the laser enemy: a root with walking body and EnemyLaser, a child model with an Animator,
 * and a grey bar above it. The attack clip sets the rhythm, raising StartAttack and StopAttack
 * while it swells the lens. The clips reach their targets by name, so "Dome" and "Eye" in
 * BuildModel must match the names used in BuildController. The bolt template and the animator
 * controller are built once for each EnemyPrefabs kit and shared by its enemies, while each enemy
 * gets its own hierarchy.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.Ambient;
using Shellstep.Game.Combat;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>What a level sets of one laser enemy.</summary>
public sealed record LaserEnemySettings(float AttackRange, float SightRange, float Speed, float RotationSpeed, float BulletSpeed, float Health);

/// <summary>
/// The laser enemy: an armoured dark drone in the lasers' hazard look (yellow-and-black band, a
/// big red lens that swells as it charges, a warning ring spinning round it), streaming small red
/// bolts. The turret does not aim at it and bullets only spark off it, and its steel-grey armour
/// bar never drops: a thing to keep away from, not to fight.
/// </summary>
internal static class LaserEnemyPrefab
{
    /// <summary>
    /// Cast to int when the bolt is built, so a fractional value would lose its fraction.
    /// </summary>
    public const float BoltDamage = 1;
    /// <summary>
    /// Charge and stream together take 1.4 s of the 2 s clip, leaving 0.6 s of rest. Their sum must
    /// stay below ClipSeconds, or the curve keys and the stop event would fall past the end of the
    /// loop.
    /// </summary>
    public const float ChargeSeconds = 1.1f;
    public const float StreamSeconds = 0.3f;
    public const float ClipSeconds = 2f;
    public static readonly Color Armor = new(0.62f, 0.68f, 0.74f, 1f);

    /// <summary>
    /// What enemies of one kit have in common; changing either object changes it for all of them.
    /// </summary>
    private sealed class Shared(GameObject bolt, AnimatorController model)
    {
        public GameObject Bolt { get; } = bolt;
        public AnimatorController Model { get; } = model;
    }

    /// <summary>
    /// Keyed by kit instance with weak keys, so the shared pair can go when its kit does.
    /// </summary>
    private static readonly ConditionalWeakTable<EnemyPrefabs, Shared> PerKit = new();

    private static Shared For(EnemyPrefabs kit) => PerKit.GetValue(kit, static _ => new Shared(BuildBolt(), BuildController()));

    /// <summary>
    /// Creates one enemy at a position and yaw in the parent's space. Tuning comes from the
    /// settings record, and the coin and death effect from the kit.
    /// </summary>
    public static EnemyLaser Build(Transform parent, Vector3 localPosition, float yaw, LaserEnemySettings s, EnemyPrefabs kit)
    {
        // Layers are defined before anything here or in BuildBolt is assigned one.
        GameLayers.Define();
        var shared = For(kit);
        var go = new GameObject("LaserEnemy", parent) { tag = "enemy", layer = GameLayers.Hazard };
        go.transform.localPosition = localPosition;
        go.transform.localRotation = Mathx.Euler(0f, yaw, 0f);
        var agent = EnemyPrefabs.AddWalkingBody(go, 3f, 4f, 0.55f, 1.6f, s.Speed, 0.5f);
        // The agent is handed to EnemyLaser switched off, and nothing in this method turns it on.
        agent.enabled = false;

        var model = new GameObject("Model", go.transform);
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = shared.Model;
        // Sits beside the Animator whose attack clip raises the StartAttack and StopAttack events.
        model.AddComponent<AnimEventEnemy>();
        var firePoint = BuildModel(model.transform);

        var bar = EnemyPrefabs.BuildHealthBar(go.transform, 2.1f, out var fill, out var trail, out var number);
        // Only the fill stays visible: the trail, the number and the number's backing are hidden,
        // since this bar stands for armour. The backing is looked up by name beside the number,
        // and a missing one is skipped.
        trail.gameObject.SetActive(false);
        number.transform.parent!.Find("NumberBack")?.gameObject.SetActive(false);
        number.gameObject.SetActive(false);

        var e = go.AddComponent<EnemyLaser>();
        e.attackRange = s.AttackRange;
        e.sightRange = s.SightRange;
        e.bulletTemplate = shared.Bolt;
        e.bulletSpeed = s.BulletSpeed;
        e.rotationSpeed = s.RotationSpeed;
        e.agent = agent;
        e.totalhealth = s.Health;
        // The same distance feeds both sightRange and viewRadius; with a view angle of 360 the
        // enemy has no blind side.
        e.viewRadius = s.SightRange;
        e.viewAngle = 360f;
        e.targetMask = GameLayers.PlayerMask;
        // Obstacle is a layer index and must be shifted into a mask, whereas PlayerMask is already
        // one.
        e.obstacleMask = 1 << GameLayers.Obstacle;
        e.healthUI = fill;
        e.firePoint = firePoint;
        // Armour, not health: the bar stays steel grey whatever it shows.
        e.fullHealthColor = Armor;
        e.midHealthColor = Armor;
        e.lowHealthColor = Armor;
        e.healthbar = bar;
        e.animator = animator;
        e.dieParticle = kit.DieEffect;
        e.coin = kit.Coin;
        return e;
    }

    /// <summary>
    /// Builds the visible parts under the animated model and returns the fire point, which Build
    /// passes to EnemyLaser.
    /// </summary>
    private static Transform BuildModel(Transform model)
    {
        var dark = EnemyArt.Lit("LaserEnemyHull", EnemyArt.Dark);
        var steel = EnemyArt.Lit("LaserEnemySteel", Armor);
        // White leaves the warning texture's own yellow and black untinted.
        var band = ArtKit.Lit("LaserEnemyBand", Color.white);
        band.SetTexture(Material.MainTex, LaserPrefabs.WarningBand);
        var lens = EnemyArt.Glow("LaserEnemyLens", LaserPrefabs.BeamRed, 2.2f);
        EnemyArt.Part("Skirt", model, PrimitiveType.Cylinder, dark, new Vector3(0f, 0.25f, 0f), new Vector3(1.2f, 0.18f, 1.2f));
        EnemyArt.Part("Band", model, PrimitiveType.Cylinder, band, new Vector3(0f, 0.45f, 0f), new Vector3(1.14f, 0.06f, 1.14f));
        EnemyArt.Part("Body", model, PrimitiveType.Cylinder, steel, new Vector3(0f, 0.85f, 0f), new Vector3(1f, 0.35f, 1f));
        EnemyArt.Part("Dome", model, PrimitiveType.Sphere, dark, new Vector3(0f, 1.2f, 0f), new Vector3(0.95f, 0.7f, 0.95f));
        var ring = EnemyArt.Part("Ring", model, Primitives.Torus(0.5f, 0.05f), band, new Vector3(0f, 0.85f, 0f), new Vector3(1.6f, 0.6f, 1.6f));
        // The ring turns through its own component and not through a clip, so it spins in every
        // animation state.
        var spin = ring.AddComponent<Rotation>();
        spin.y = true;
        spin.speed = 90;
        // The lens sits on an unscaled pivot: the charge clip swells "Eye" from 1 upwards.
        var eye = new GameObject("Eye", model);
        eye.transform.localPosition = new Vector3(0f, 1.05f, 0.5f);
        // The lens is 0.36 across, so at the peak scale of 1.7 it reaches 0.61 and its front comes
        // to z 0.81, still behind the fire point at 0.85.
        EnemyArt.Part("Lens", eye.transform, PrimitiveType.Sphere, lens, Vector3.Zero, new Vector3(0.36f));
        EnemyArt.Part("Hood", eye.transform, PrimitiveType.Cube, dark, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.5f, 0.1f, 0.3f));
        var fp = new GameObject("FirePoint", model);
        fp.transform.localPosition = new Vector3(0f, 1.05f, 0.85f);
        return fp.transform;
    }

    /// <summary>Hover, alert sway, and the attack loop: charge (the lens swells), stream, rest.</summary>
    private static AnimatorController BuildController()
    {
        var idle = new AnimationClip("LaserEnemy Idle") { isLooping = true };
        // The curve drives the dome's height around the 1.2 it is built at. First and last keys
        // are equal, so the loop closes without a jump.
        idle.AddCurve("Dome", CurveTarget.LocalPosition, 1, EnemyArt.Curve((0f, 1.2f), (0.8f, 1.25f), (1.6f, 1.2f)));
        var alert = new AnimationClip("LaserEnemy Alert") { isLooping = true };
        alert.AddCurve("Dome", CurveTarget.LocalPosition, 1, EnemyArt.Curve((0f, 1.15f), (0.3f, 1.2f), (0.6f, 1.15f)));
        var attack = new AnimationClip("LaserEnemy Attack") { isLooping = true };
        float on = ChargeSeconds, off = ChargeSeconds + StreamSeconds;
        // The eye grows to 1.7 by 1.1 s, shrinks to 1.3 by the end of the stream at 1.4 s, and is
        // back to 1 at 2 s, ready for the next loop.
        EnemyArt.ScaleCurve(attack, "Eye", EnemyArt.Curve((0f, 1f), (on, 1.7f), (off, 1.3f), (ClipSeconds, 1f)));
        attack.AddCurve("Dome", CurveTarget.LocalPosition, 1, EnemyArt.Curve((0f, 1.2f), (on, 1.12f), (off, 1.24f), (ClipSeconds, 1.2f)));
        // The events use the same times as the curve keys, so firing begins exactly at full swell
        // and stops when the dome springs up.
        attack.AddEvent(on, "StartAttack");
        attack.AddEvent(off, "StopAttack");

        return EnemyArt.StateMachine("LaserEnemy", idle, alert, attack);
    }

    /// <summary>A small hot-red bolt with a dark heart; a stream of them reads as a dotted beam.</summary>
    private static GameObject BuildBolt()
    {
        var go = GameObject.CreateTemplate("LaserBolt");
        go.layer = GameLayers.EnemyShot;
        go.transform.localScale = new Vector3(0.22f);
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Sphere);
        go.AddComponent<MeshRenderer>().sharedMaterial = EnemyArt.Glow("LaserBolt", LaserPrefabs.BeamRed, 2.5f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.5f;
        // Without gravity the bolt keeps a straight line.
        rb.useGravity = false;
        // The radius is in local units: at scale 0.22 it is 0.11 in the world, the same figure the
        // deflected bolt is built with.
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var halo = new Material("Particle", "LaserBolt Halo") { color = new Color(LaserPrefabs.BeamRed.r, LaserPrefabs.BeamRed.g, LaserPrefabs.BeamRed.b, 0.35f) };
        halo.transparent = true;
        // The halo is twice the bolt's size through the parent's scale, about 0.44 across, and
        // casts no shadow.
        EnemyArt.Part("Halo", go.transform, PrimitiveType.Sphere, halo, Vector3.Zero, new Vector3(2f)).GetComponent<MeshRenderer>()!.castShadows = false;
        var bullet = go.AddComponent<Bullet>();
        bullet.damage = (int)BoltDamage;
        bullet.destroyTime = 3;
        bullet.reflectedBulletTemplate = EnemyPrefabs.BuildDeflected("LaserBolt Deflected", 0.11f);
        bullet.sumoih = EnemyPrefabs.BuildDieEffect("LaserBolt Hit", LaserPrefabs.BeamRed, EnemyArt.Deflected, 6, 2.5f, 0.12f, 0.3f);
        return go;
    }
}
