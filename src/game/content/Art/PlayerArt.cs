/*
 * Holds the fixed palette of the player's machine and hands requests for materials and mesh parts
 * on to ArtKit. Burst does work of its own: it adds a particle system to an object the caller
 * supplies and takes its material from Additive. The readonly colours are the only state, so calls
 * can come in any order.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>Colours, materials, mesh parts and effects of the player's machine.</summary>
internal static class PlayerArt
{
    public static readonly Color Shell = new(0.96f, 0.97f, 0.98f, 1f);
    public static readonly Color Accent = new(0.1f, 0.78f, 0.95f, 1f);
    public static readonly Color Joint = new(0.22f, 0.25f, 0.3f, 1f);
    /// <summary>The player's side is cool: shots, ring and glow in white-blue and cyan, never warm.</summary>
    public static readonly Color Shot = new(0.7f, 0.95f, 1f, 1f);
    public static readonly Color ShotHalo = new(0.15f, 0.75f, 1f, 0.5f);

    public static Material Lit(string name, Color c) => ArtKit.Lit(name, c);

    /// <summary>
    /// Makes the same ArtKit.Lit call as Lit, with strength as an added third argument.
    /// </summary>
    public static Material Glowing(string name, Color c, float strength = 1f) => ArtKit.Lit(name, c, strength);

    public static Material Additive(string name, Color c) => ArtKit.Additive(name, c);

    /// <summary>A mesh part without a collider.</summary>
    public static MeshRenderer Part(string name, Transform parent, Mesh mesh, Vector3 position, Vector3 scale, params Material[] materials)
        => ArtKit.Part(name, parent, mesh, position, scale, materials);

    public static MeshRenderer Part(string name, Transform parent, PrimitiveType type, Vector3 position, Vector3 scale, params Material[] materials)
        => Part(name, parent, Primitives.Get(type), position, scale, materials);

    /// <summary>A one-shot burst of particles.</summary>
    public static ParticleSystem Burst(GameObject go, int count, Color color, float speed, float size, float lifetime, float gravity = 0f)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = lifetime;
        ps.main.playOnAwake = true;
        // Lifetime, speed and size each span a range that ends at the argument: a lifetime of 0.5
        // gives 0.3 to 0.5 s, so no particle outlasts the duration set above.
        ps.main.startLifetime = new MinMaxCurve(lifetime * 0.6f, lifetime);
        ps.main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        ps.main.startSize = new MinMaxCurve(size * 0.6f, size);
        ps.main.startColor = color;
        ps.main.gravityModifier = gravity;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With no steady rate, the burst at time 0 is the sole emission, and it comes once because
        // loop is off.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0f, count)]);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.1f;
        ps.sizeOverLifetime.enabled = true;
        // The tint goes in twice, as start colour and through the material, which is named after
        // the object.
        ps.material = Additive(go.name, color);
        return ps;
    }
}
