/*
 * Builds the templates for the player's shots, impact bursts, smoke and healing sparkle out of
 * code, using the part, material and burst helpers of PlayerArt. PlayerPrefab.Build calls each
 * builder once: the bullet and the impact become the templates of their pools, while smoke and
 * healing go to PlayerHealth. Nothing is cached here, so a further call makes another template
 * with its own components.
 */
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using static Shellstep.Game.Content.PlayerArt;

namespace Shellstep.Game.Content;

/// <summary>Templates of the machine's bullets and effects.</summary>
internal static class PlayerEffects
{
    public static GameObject Bullet()
    {
        var go = GameObject.CreateTemplate("PlayerBullet");
        go.layer = Physics.IgnoreRaycastLayer;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        // Without gravity the shot keeps its height, and the frozen rotation stops contacts from
        // spinning it.
        rb.useGravity = false;
        rb.freezeRotation = true;
        var col = go.AddComponent<SphereCollider>();
        // A radius of 0.15 makes a hit volume 0.3 across, matching the core's scale; the 0.55 halo
        // reaches beyond it and is only for show.
        col.radius = 0.15f;
        // A trigger reports overlaps without pushing what the bullet touches.
        col.isTrigger = true;
        go.AddComponent<PlayerBullet>().delb = go;
        Part("Core", go.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.3f), Glowing("PlayerShot", Shot, 0.9f));
        Part("Halo", go.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.55f), Additive("PlayerShotHalo", ShotHalo));
        return go;
    }

    public static GameObject Explosion()
    {
        var go = GameObject.CreateTemplate("BulletHit");
        // Blended rather than added: added light turns white on the pale floors and hides the spark.
        var sparks = Burst(go, 10, new Color(0.55f, 0.9f, 1f, 1f), 3.5f, 0.12f, 0.28f, 0.4f);
        sparks.renderMode = ParticleSystemRenderMode.Stretch;
        sparks.lengthScale = 0.06f;
        sparks.material = Blended("PlayerHitSpark");
        // The flash needs its own child because the root already carries the sparks' particle
        // system.
        var flash = new GameObject("Flash", go.transform);
        Burst(flash, 1, new Color(0.85f, 0.97f, 1f, 0.9f), 0f, 0.4f, 0.08f).material = Blended("PlayerHitFlash");
        // Longer than the burst's visible life, and it hides rather than destroys, so the pool can
        // use the copy again.
        go.AddComponent<HideAfter>().delay = 0.6f;
        return go;
    }

    /// <summary>
    /// White leaves the tint to the particles' own colour, so sparks and flash can differ.
    /// </summary>
    private static Material Blended(string name) => new("Particle", name) { color = Color.white };

    public static GameObject Smoke()
    {
        var go = GameObject.CreateTemplate("CFX_SmokeExplosion");
        var smoke = Burst(go, 30, new Color(0.35f, 0.36f, 0.4f, 0.85f), 3f, 1.2f, 1.6f, -0.15f);
        smoke.material = new Material("Particle", "Smoke") { color = new Color(0.35f, 0.36f, 0.4f, 0.85f) };
        // A second particle system, so fire and smoke keep separate settings and materials under
        // one root.
        var fire = new GameObject("Fire", go.transform);
        Burst(fire, 24, new Color(1f, 0.55f, 0.1f, 1f), 6f, 0.4f, 0.6f, 0.5f);
        return go;
    }

    public static GameObject Heal()
    {
        var go = GameObject.CreateTemplate("HealEffect");
        var ps = Burst(go, 18, new Color(0.3f, 1f, 0.45f, 1f), 2f, 0.3f, 0.9f, -0.3f);
        // The object destroys itself when its particles end, so a played copy can't be kept for
        // reuse, unlike the pooled impact.
        ps.main.stopAction = ParticleSystemStopAction.Destroy;
        return go;
    }
}
