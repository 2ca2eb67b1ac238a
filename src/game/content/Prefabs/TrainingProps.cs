using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.Combat;
using Shellstep.Game.Combat.Impacts;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using static Shellstep.Game.Content.PlayerArt;

namespace Shellstep.Game.Content;

/// <summary>
/// The training range's templates, built once per engine so that its pools (one per template for
/// the whole run) are found again after a reload: the shot, the three target materials and the
/// pooled impact effect of each.
/// </summary>
public sealed class TrainingProps
{
    private static readonly ConditionalWeakTable<Engine, TrainingProps> Cache = new();

    /// <summary>How fast the range's shots fly (m/s).</summary>
    public const float ShotSpeed = 24f;

    public Bullet2 Shot { get; }
    public Material Metal { get; } = Lit("TargetMetal", new Color(0.55f, 0.62f, 0.7f, 1f));
    public Material Wood { get; } = Lit("TargetWood", new Color(0.62f, 0.4f, 0.2f, 1f));
    public Material Stone { get; } = Lit("TargetStone", new Color(0.52f, 0.5f, 0.47f, 1f));
    public Texture2D FloorTexture { get; } = TextureGenerators.Checker(64, 2, new Color(0.86f, 0.88f, 0.9f), new Color(0.78f, 0.81f, 0.85f), "TrainingChecker");
    public PoolableObject Sparks { get; }
    public PoolableObject Splinters { get; }
    public PoolableObject Dust { get; }

    private TrainingProps()
    {
        Shot = BuildShot();
        // Strong colours: the arena's floor and the targets are pale.
        Sparks = Impact("MetalSparks", new Color(1f, 0.5f, 0.05f, 1f), 18, 7f, 0.14f, 0.4f, 0.6f, stretched: true);
        Splinters = Impact("WoodSplinters", new Color(0.42f, 0.24f, 0.08f, 1f), 12, 4f, 0.22f, 0.7f, 1.6f, stretched: false);
        Dust = Impact("StoneDust", new Color(0.35f, 0.33f, 0.3f, 0.9f), 18, 2f, 0.6f, 1f, -0.05f, stretched: false);
    }

    public static TrainingProps For(Engine engine) => Cache.GetValue(engine, static _ => new TrainingProps());

    /// <summary>The list the impact manager is given: metal first, so it is also the fallback.</summary>
    public List<BulletImpactManager.BulletImpact> Impacts() =>
    [
        new() { Material = Metal, CollisionParticleSystem = Sparks },
        new() { Material = Wood, CollisionParticleSystem = Splinters },
        new() { Material = Stone, CollisionParticleSystem = Dust },
    ];

    private static Bullet2 BuildShot()
    {
        var go = GameObject.CreateTemplate("Bullet2");
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.1f;
        rb.useGravity = false;
        rb.freezeRotation = true;
        go.AddComponent<SphereCollider>().radius = 0.14f;
        // A saturated blue that stays blue over the pale floor (a bright glow would wash it to white).
        Part("Core", go.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.36f), Glowing("RangeShot", new Color(0.1f, 0.38f, 1f, 1f), 0.5f));
        var shot = go.AddComponent<Bullet2>();
        shot.MoveSpeed = ShotSpeed;
        return shot;
    }

    /// <summary>A burst that plays each time it is taken from its pool and hides itself again.</summary>
    private static PoolableObject Impact(string name, Color color, int count, float speed, float size, float lifetime, float gravity, bool stretched)
    {
        var go = GameObject.CreateTemplate(name);
        var ps = Burst(go, count, color, speed, size, lifetime, gravity);
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.material = new Material("Particle", name) { color = Color.white };
        if (stretched)
        {
            ps.renderMode = ParticleSystemRenderMode.Stretch;
            ps.lengthScale = 0.08f;
        }
        var flash = new GameObject("Flash", go.transform);
        Burst(flash, 1, color with { a = 0.8f }, 0f, size * 3f, 0.1f).material = new Material("Particle", name + "Flash") { color = Color.white };
        go.AddComponent<HideAfter>().delay = lifetime + 0.2f;
        return go.AddComponent<PoolableObject>();
    }
}
