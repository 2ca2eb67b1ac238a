/*
 * Builds, in code, the templates for the player's shot and for the hit, smoke and heal effects.
 * Each method creates a template root, hangs its look on it through the PlayerArt helpers and
 * returns it. Nothing is cached here, so every call makes a separate template.
 */
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Platform;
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
        rb.useGravity = false;
        rb.freezeRotation = true;
        var col = go.AddComponent<SphereCollider>();
        // Half the core's 0.3 scale, so on a sphere one unit across the trigger matches the bright
        // core; the 0.55 halo reaches beyond it.
        col.radius = 0.15f;
        col.isTrigger = true;
        go.AddComponent<PlayerBullet>().delb = go;
        Part("Core", go.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.3f), Glowing("PlayerShot", Shot, 1.5f));
        Part("Halo", go.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.55f), Additive("PlayerShotHalo", new Color(1f, 0.75f, 0.15f, 0.5f)));
        return go;
    }

    public static GameObject Explosion()
    {
        var go = GameObject.CreateTemplate("BulletHit");
        Burst(go, 14, new Color(1f, 0.7f, 0.2f, 1f), 2.5f, 0.18f, 0.35f, 0.4f);
        var flash = new GameObject("Flash", go.transform);
        Burst(flash, 1, new Color(1f, 1f, 0.85f, 1f), 0f, 0.5f, 0.1f);
        // Sits on the root, so its delay governs the flash child too.
        go.AddComponent<HideAfter>().delay = 0.6f;
        return go;
    }

    public static GameObject Smoke()
    {
        var go = GameObject.CreateTemplate("CFX_SmokeExplosion");
        var smoke = Burst(go, 30, new Color(0.35f, 0.36f, 0.4f, 0.85f), 3f, 1.2f, 1.6f, -0.15f);
        // Replaces the material of the smoke burst only; the fire child keeps its own.
        smoke.material = new Material("Particle", "Smoke") { color = new Color(0.35f, 0.36f, 0.4f, 0.85f) };
        var fire = new GameObject("Fire", go.transform);
        Burst(fire, 24, new Color(1f, 0.55f, 0.1f, 1f), 6f, 0.4f, 0.6f, 0.5f);
        return go;
    }

    public static GameObject Heal()
    {
        var go = GameObject.CreateTemplate("HealEffect");
        var ps = Burst(go, 18, new Color(0.3f, 1f, 0.45f, 1f), 2f, 0.3f, 0.9f, -0.3f);
        // The object destroys itself once its particles stop, so an instance serves one heal and
        // must not be reused.
        ps.main.stopAction = ParticleSystemStopAction.Destroy;
        return go;
    }
}
