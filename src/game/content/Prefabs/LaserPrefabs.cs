/*
 * Builds the laser hazards out of primitives, line renderers and particle systems. BuildBeam is
 * the core: it turns any object into a beam along its +Z, and both hazards rely on it. Gun wraps
 * it in a template for NoMoveGunLaser to fire and adds a LaserWarmup to warn of the next shot,
 * while Sweeper puts one live beam on an emitter that MoveLaserLoop slides between two markers.
 * The stripe textures are made on first use and then shared.
 */
using System.Numerics;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>
/// The laser hazards: the beam (a striped red line with a glow, a muzzle flicker and sparks where
/// it ends), the fixed gun that fires it at a rhythm, and the sweeping emitter that carries one
/// along a rail. Every part carries the hazard look: dark housings, a yellow-and-black warning
/// band, a red lens.
/// </summary>
internal static class LaserPrefabs
{
    public static readonly Color BeamRed = new(1f, 0.12f, 0.2f, 1f);
    public static readonly Color BeamHot = new(1f, 0.86f, 0.9f, 1f);
    public static readonly Color Housing = new(0.14f, 0.12f, 0.16f, 1f);
    public static readonly Color Warning = new(1f, 0.78f, 0.08f, 1f);

    /// <summary>Height of the beam over the floor: through the middle of the walking body and the ball.</summary>
    public const float BeamHeight = 0.8f;

    /// <summary>
    /// Both textures are created on first use and kept in static fields, so materials share them
    /// instead of making their own.
    /// </summary>
    private static Texture2D? _stripes;
    private static Texture2D? _band;

    private static Texture2D BeamStripes => _stripes ??= TextureGenerators.Stripes(64, 4, 1, BeamHot, BeamRed, 0.45f, "BeamStripes");

    /// <summary>
    /// Also used by LaserEnemyPrefab, which gives the enemy the same warning look.
    /// </summary>
    internal static Texture2D WarningBand => _band ??= TextureGenerators.Stripes(64, 4, 8, Warning, Housing, 0.5f, "WarningBand");

    /// <summary>A beam template (the gun copies it for each shot).</summary>
    public static GameObject BeamTemplate(string name, int damage)
    {
        var root = GameObject.CreateTemplate(name);
        // The length is left at 0 in the template; the gun carries the real one in its own
        // MaxLength.
        BuildBeam(root, damage, 0f);
        return root;
    }

    /// <summary>Makes <paramref name="go"/> a beam pointing along its +Z.</summary>
    public static Tarsk_Laser BuildBeam(GameObject go, int damage, float maxLength)
    {
        var core = go.AddComponent<LineRenderer>();
        // Off until the beam has placed its line on its first update.
        core.enabled = false;
        core.castShadows = false;
        var coreMat = new Material("Particle", "BeamCore") { color = Color.white };
        coreMat.SetTexture(Material.MainTex, BeamStripes);
        core.sharedMaterial = coreMat;

        // The glow needs a child object of its own, so that the beam object itself holds just one
        // LineRenderer, the core.
        var glowObject = new GameObject("Glow", go.transform);
        var glow = glowObject.AddComponent<LineRenderer>();
        glow.enabled = false;
        glow.castShadows = false;
        glow.sharedMaterial = new Material("Particle", "BeamGlow") { color = new Color(BeamRed.r, BeamRed.g, BeamRed.b, 0.35f) };
        // More than twice as wide as the core (0.2 to 0.13), so the translucent red shows on both
        // sides of it.
        glow.startWidth = 0.55f;
        glow.endWidth = 0.4f;

        var shimmer = go.AddComponent<BeamShimmer>();
        shimmer.core = core;
        shimmer.glow = glow;

        var muzzle = new GameObject("MuzzleFlare", go.transform);
        var flare = Looping(muzzle, BeamRed, 12f, 0.35f, 0.5f, 0.18f, 0f);
        // Looping leaves particles in world space; local space keeps the flare attached to the
        // muzzle when the beam moves.
        flare.main.simulationSpace = ParticleSystemSimulationSpace.Local;

        // The sparks and the flare hang under one object, which the laser receives as its
        // HitEffect, so both move with the point where the beam ends.
        var hit = new GameObject("HitEffect", go.transform);
        var sparks = Looping(new GameObject("Sparks", hit.transform), new Color(1f, 0.6f, 0.12f, 1f), 60f, 0.14f, 0.35f, 0.2f, 0.8f);
        // Overrides the slow drift set by Looping: the sparks are thrown out in a wide cone and
        // drawn stretched along their flight. They stay in world space, so a moving beam leaves
        // them behind.
        sparks.main.startSpeed = new MinMaxCurve(2f, 4.5f);
        sparks.renderMode = ParticleSystemRenderMode.Stretch;
        sparks.lengthScale = 0.05f;
        sparks.shape.shapeType = ParticleSystemShapeType.Cone;
        sparks.shape.angle = 55f;
        Looping(new GameObject("Flare", hit.transform), BeamRed, 16f, 0.95f, 0.5f, 0.15f, 0f).main.simulationSpace = ParticleSystemSimulationSpace.Local;

        var laser = go.AddComponent<Tarsk_Laser>();
        // Finds the core, because the glow's renderer is on a child. The core must already have
        // been added at this point.
        go.AddComponent<LaserHum>().beam = go.GetComponent<LineRenderer>();
        laser.damageOverTime = damage;
        laser.HitEffect = hit;
        laser.HitOffset = 0.05f;
        laser.MaxLength = maxLength;
        laser.MainTextureLength = 2f;
        laser.NoiseTextureLength = 1f;
        laser.lineWidthStart = 0.2f;
        laser.lineWidthEnd = 0.13f;
        return laser;
    }

    /// <summary>
    /// Makes a looping particle system with a small round source; callers then adjust what differs.
    /// Mind the order of the arguments: the longest lifetime comes before the shortest. With
    /// playOnAwake off, the effect does not start by itself.
    /// </summary>
    private static ParticleSystem Looping(GameObject go, Color color, float rate, float size, float lifetimeMax, float lifetimeMin, float gravity)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.playOnAwake = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = new MinMaxCurve(lifetimeMin, lifetimeMax);
        ps.main.startSpeed = new MinMaxCurve(0f, 0.3f);
        ps.main.startSize = new MinMaxCurve(size * 0.6f, size);
        ps.main.startColor = color;
        ps.main.gravityModifier = gravity;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // The busiest caller emits 60 a second for at most 0.35 s, about 21 alive, so the cap
        // leaves room.
        ps.main.maxParticles = 64;
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.05f;
        ps.sizeOverLifetime.enabled = true;
        ps.material = new Material("Particle", go.name) { color = Color.white };
        return ps;
    }

    /// <summary>
    /// A fixed laser gun under <paramref name="parent"/>: a post standing on the floor at
    /// <paramref name="floorY"/>, its head aimed along <paramref name="yaw"/> with the muzzle at
    /// <paramref name="muzzle"/> (parent space).
    /// </summary>
    public static NoMoveGunLaser Gun(Transform parent, Vector3 muzzle, float yaw, float floorY, float attackDelay, float maxLength, int damage)
    {
        var aim = Mathx.Euler(0f, yaw, 0f);
        var go = new GameObject("LaserGun", parent) { layer = GameLayers.Obstacle };
        // The gun stands half a metre behind its muzzle.
        var basePos = muzzle - Vector3.Transform(new Vector3(0f, 0f, 0.5f), aim);
        // With the muzzle at (2, 0.8, 3) and yaw 0 the gun stands at z 2.5, and the fire point
        // half a metre ahead lands back on z 3. Height comes from the floor, not from the muzzle.
        go.transform.localPosition = new Vector3(basePos.X, floorY, basePos.Z);
        go.transform.localRotation = aim;
        // A muzzle less than 0.3 above the floor is raised to 0.3, so the post and collider never
        // shrink to nothing; the beam then starts higher than asked.
        float headY = MathF.Max(muzzle.Y - floorY, 0.3f);

        var housing = ArtKit.Lit("LaserHousing", Housing);
        var band = ArtKit.Lit("LaserWarning", Color.white);
        band.SetTexture(Material.MainTex, WarningBand);
        // Centre and scale are both half of headY because the cylinder mesh is two units tall; the
        // post then runs from the floor to the head.
        ArtKit.Part("Post", go.transform, Primitives.Get(PrimitiveType.Cylinder), new Vector3(0f, headY * 0.5f, 0f), new Vector3(0.32f, headY * 0.5f, 0.32f), housing);
        ArtKit.Part("Foot", go.transform, Primitives.Get(PrimitiveType.Cylinder), new Vector3(0f, 0.06f, 0f), new Vector3(0.8f, 0.06f, 0.8f), band);
        ArtKit.Part("Head", go.transform, Primitives.Get(PrimitiveType.Cube), new Vector3(0f, headY, 0.05f), new Vector3(0.55f, 0.42f, 0.7f), housing);
        ArtKit.Part("Band", go.transform, Primitives.Get(PrimitiveType.Cube), new Vector3(0f, headY + 0.22f, 0.05f), new Vector3(0.57f, 0.06f, 0.72f), band);
        var barrel = ArtKit.Part("Barrel", go.transform, Primitives.Get(PrimitiveType.Cylinder), new Vector3(0f, headY, 0.38f), new Vector3(0.2f, 0.1f, 0.2f), housing);
        barrel.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
        var lens = ArtKit.Part("Lens", go.transform, Primitives.Get(PrimitiveType.Sphere), new Vector3(0f, headY, 0.46f), new Vector3(0.16f), ArtKit.Lit("LaserLens", BeamRed, 0.5f));
        var body = go.AddComponent<BoxCollider>();
        // The box reaches from the floor to headY + 0.2. Its front face is at z 0.4, behind the
        // fire point at 0.5, so a ray cast from the muzzle starts outside the gun's own collider.
        body.center = new Vector3(0f, headY * 0.5f + 0.1f, 0.05f);
        body.size = new Vector3(0.6f, headY + 0.2f, 0.7f);

        var firePoint = new GameObject("FirePoint", go.transform);
        firePoint.transform.localPosition = new Vector3(0f, headY, 0.5f);

        var gun = go.AddComponent<NoMoveGunLaser>();
        gun.FirePoint = firePoint;
        gun.MaxLength = maxLength;
        // The index below picks from this array, so it must stay at 0 while there is a single
        // beam.
        gun.beamTemplates = [BeamTemplate("LaserBeam", damage)];
        gun.defaultLaserIndex = 0;
        gun.attackDelay = attackDelay;

        var sightObject = new GameObject("Sight", go.transform);
        var sight = sightObject.AddComponent<LineRenderer>();
        // LaserWarmup switches the line on as the next shot nears, once it has a charge to show.
        sight.enabled = false;
        sight.castShadows = false;
        sight.sharedMaterial = new Material("Particle", "LaserSight") { color = Color.white };
        sight.startWidth = 0.05f;
        sight.endWidth = 0.05f;
        // Links the gun with the two things that show its charge. It reads attackDelay and
        // MaxLength from the gun as it runs, so changes to those carry over to the warning.
        var warm = go.AddComponent<LaserWarmup>();
        warm.gun = gun;
        warm.lens = lens;
        warm.sight = sight;
        warm.lensColor = BeamRed;
        return gun;
    }

    /// <summary>
    /// A sweeping laser under <paramref name="parent"/>: an emitter that slides along a rail from
    /// <paramref name="from"/> to <paramref name="to"/> and back (parent space), its beam always on
    /// along <paramref name="yaw"/>.
    /// </summary>
    public static MoveLaserLoop Sweeper(Transform parent, Vector3 from, Vector3 to, float yaw, float floorY, float length, int damage,
        float movementDuration, float delayBetweenMovements)
    {
        var go = new GameObject("SweepingLaser", parent);
        // The markers belong to the root and not to the emitter; as children of the emitter they
        // would move along with it and the sweep would have no fixed ends.
        var start = new GameObject("SweepStart", go.transform);
        start.transform.localPosition = from;
        var end = new GameObject("SweepEnd", go.transform);
        end.transform.localPosition = to;

        var housing = ArtKit.Lit("LaserHousing", Housing);
        var band = ArtKit.Lit("LaserWarning", Color.white);
        band.SetTexture(Material.MainTex, WarningBand);
        // The rail the emitter runs on, held by a post at each end.
        var railY = new Vector3(0f, -0.32f, 0f);
        var d = to - from;
        // With the ends this close there is no usable direction to turn the rail to, so it is left
        // out; the posts are still built.
        if (d.Length() > 0.05f)
        {
            // The cylinder is two units tall, so half the distance plus 0.2 gives a rail that
            // sticks out 0.2 past each end: a 4 m sweep gets a 4.4 m rail.
            var rail = ArtKit.Part("Rail", go.transform, Primitives.Get(PrimitiveType.Cylinder), (from + to) * 0.5f + railY, new Vector3(0.1f, d.Length() * 0.5f + 0.2f, 0.1f), band);
            rail.transform.localRotation = Mathx.FromToRotation(Vector3.UnitY, d);
        }
        foreach (var p in new[] { from, to })
        {
            // Each post reaches from the floor up to the rail: an end at 0.8 over a floor at 0
            // gives 0.48. The minimum keeps a low rail from producing a flat or inverted post.
            float h = MathF.Max(p.Y + railY.Y - floorY, 0.05f);
            ArtKit.Part("RailPost", go.transform, Primitives.Get(PrimitiveType.Cylinder), new Vector3(p.X, floorY + h * 0.5f, p.Z), new Vector3(0.14f, h * 0.5f, 0.14f), housing);
        }

        var head = new GameObject("Emitter", go.transform);
        // The emitter starts on the first marker, so the sweep begins without a jump.
        head.transform.localPosition = from;
        head.transform.localRotation = Mathx.Euler(0f, yaw, 0f);
        ArtKit.Part("Housing", head.transform, Primitives.Get(PrimitiveType.Cube), Vector3.Zero, new Vector3(0.45f, 0.45f, 0.45f), housing);
        ArtKit.Part("Band", head.transform, Primitives.Get(PrimitiveType.Cube), new Vector3(0f, 0.2f, 0f), new Vector3(0.47f, 0.07f, 0.47f), band);
        ArtKit.Part("Lens", head.transform, Primitives.Get(PrimitiveType.Sphere), new Vector3(0f, 0f, 0.22f), new Vector3(0.2f), ArtKit.Lit("LaserLens", BeamRed, 2.5f));
        var beam = new GameObject("Beam", head.transform);
        // Starts the beam in front of the housing, whose face is at z 0.225. As a child of the
        // emitter it is carried along the rail.
        beam.transform.localPosition = new Vector3(0f, 0f, 0.3f);
        BuildBeam(beam, damage, length);

        // Goes on the emitter, the object that has to move; the root with its rail and posts stays
        // still.
        var loop = head.AddComponent<MoveLaserLoop>();
        loop.startpos = start.transform;
        loop.endpos = end.transform;
        loop.movementDuration = movementDuration;
        loop.delayBetweenMovements = delayBetweenMovements;
        return loop;
    }
}
