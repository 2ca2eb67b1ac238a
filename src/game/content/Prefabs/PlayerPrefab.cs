using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Player;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using static Shellstep.Game.Content.PlayerArt;

namespace Shellstep.Game.Content;

/// <summary>
/// The player's machine as a template: a white shell on four two-segment legs with a twin-barrel
/// turret, the glowing ball it rolls up into, its range ring, floating health bar, shield
/// countdown, effects and pools. The root sits on the ground; the body stands 1.3 m above it.
/// </summary>
public static class PlayerPrefab
{
    public const float BodyHeight = 1.3f;
    /// <summary>Parts that shrink into the ball grow back to this scale, so they are modelled at 1 / 1.5.</summary>
    private const float PartScale = 1.5f;
    private const float K = 1f / PartScale;

    /// <summary>The machine's tuned values, in one place (the upgrade assets hold damage, range and shield).</summary>
    internal static class PlayerTuning
    {
        public const float BodyMass = 2f;
        /// <summary>Walking: metres per second, turning and how fast the body leans to the ground's normal.</summary>
        public const float MoveSpeed = 6f;
        public const float TurnSpeed = 10f;
        public const float UpVectorLerpSpeed = 5f;
        /// <summary>How far the magnet pulls coins and health pickups in.</summary>
        public const float CoinPull = 3.5f;
        public const float HealthPull = 2.5f;
        /// <summary>The turret: view radius, cone, shots per second, turn speed, bullet speed.</summary>
        public const float TurretRange = 6f;
        public const float TurretViewAngle = 360f;
        public const float FireRate = 4f;
        public const float TurretTurnSpeed = 12f;
        public const float BulletSpeed = 22f;
        /// <summary>Speed along a path ride.</summary>
        public const float RideSpeed = 10f;
        public const float RangeRingScaleSpeed = 6f;
        /// <summary>Pool sizes: bullets in flight and impact bursts at once.</summary>
        public const int BulletPool = 16;
        public const int ExplosionPool = 12;
    }

    public static GameObject Build()
    {
        GameLayers.Define();
        var root = GameObject.CreateTemplate("Player");
        root.tag = "player";
        var spider = root.AddComponent<SpiderController>();
        var health = root.AddComponent<PlayerHealth>();

        var shellMat = Lit("PlayerShell", Shell);
        var accentMat = Glowing("PlayerAccent", Accent, 0.35f);
        var jointMat = Lit("PlayerJoint", Joint);

        // ---- walking body ----
        var body = new GameObject("Body", root.transform) { tag = "body", layer = GameLayers.Player };
        body.transform.localPosition = new Vector3(0f, BodyHeight, 0f);
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = PlayerTuning.BodyMass;
        rb.freezeRotation = true;
        // Reaches the ground so the body rests at its standing height instead of sinking under gravity.
        var pillar = body.AddComponent<CapsuleCollider>();
        pillar.radius = 0.45f;
        pillar.height = BodyHeight + 0.35f;
        pillar.center = new Vector3(0f, -(BodyHeight - 0.35f) * 0.5f, 0f);
        var pc = body.AddComponent<PlayerController>();
        pc.MoveSpeed = PlayerTuning.MoveSpeed;
        pc.RotSpeed = PlayerTuning.TurnSpeed;
        pc.UpVectorLerpSpeed = PlayerTuning.UpVectorLerpSpeed;
        pc.groundLayer = GameLayers.GroundMask;
        pc.wallLayer = 1 << GameLayers.Obstacle;
        pc.groundRayIgnores = 1 << GameLayers.Ball;
        var legController = body.AddComponent<LegController>();
        legController.bodyTransform = body.transform;
        // The magnet that pulls coins and health pickups in; on the body, so it goes where the machine goes.
        var magnet = body.AddComponent<UI.CollectController>();
        magnet.coinsensor = PlayerTuning.CoinPull;
        magnet.healthsensor = PlayerTuning.HealthPull;

        var shell = new GameObject("ShellVisual", body.transform);
        shell.transform.localScale = new Vector3(PartScale);
        // Only the white parts flash: the flash restores every material of these to the shell colour.
        var renderers = new List<Renderer>
        {
            Part("Dome", shell.transform, PrimitiveType.Sphere, new Vector3(0f, 0.02f, -0.02f) * K, new Vector3(1.2f, 0.62f, 1.3f) * K, shellMat),
        };
        Part("Belly", shell.transform, PrimitiveType.Sphere, new Vector3(0f, -0.12f, 0f) * K, new Vector3(0.95f, 0.4f, 1.0f) * K, jointMat);
        Part("Band", shell.transform, PrimitiveType.Cylinder, new Vector3(0f, -0.02f, 0f) * K, new Vector3(1.24f, 0.05f, 1.3f) * K, accentMat);
        Part("Visor", shell.transform, PrimitiveType.Sphere, new Vector3(0f, 0.05f, 0.55f) * K, new Vector3(0.5f, 0.16f, 0.22f) * K, Glowing("PlayerVisor", Accent, 1.2f));

        // ---- turret ----
        var turret = new GameObject("Turret", body.transform);
        turret.transform.localPosition = new Vector3(0f, 0.42f, 0f);
        var fov = turret.AddComponent<FieldOfVIew>();
        turret.AddComponent<Activatorr>();
        var turretVisual = new GameObject("TurretVisual", turret.transform);
        turretVisual.transform.localScale = new Vector3(PartScale);
        Part("Base", turretVisual.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.06f, 0.5f) * K, accentMat);
        renderers.Add(Part("Head", turretVisual.transform, PrimitiveType.Cube, new Vector3(0f, 0.12f, 0.02f) * K, new Vector3(0.46f, 0.22f, 0.5f) * K, shellMat));
        var barrels = new GameObject("Barrels", turretVisual.transform);
        float barrelZ = 0.3f * K;
        barrels.transform.localPosition = new Vector3(0f, 0.12f * K, barrelZ);
        foreach (float x in new[] { -0.1f, 0.1f })
        {
            var barrel = Part(x < 0 ? "BarrelL" : "BarrelR", barrels.transform, PrimitiveType.Cylinder, new Vector3(x, 0f, 0.18f) * K, new Vector3(0.09f, 0.25f, 0.09f) * K, jointMat);
            barrel.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
            Part("Tip", barrels.transform, PrimitiveType.Cylinder, new Vector3(x, 0f, 0.44f) * K, new Vector3(0.11f, 0.03f, 0.11f) * K, accentMat);
        }
        turretVisual.AddComponent<Animator>().runtimeAnimatorController = PlayerAnimations.Turret("Barrels", barrelZ);
        var firePoint = new GameObject("FirePoint", turret.transform);
        firePoint.transform.localPosition = new Vector3(0f, 0.18f, 0.85f);
        var muzzle = new GameObject("MuzzleFlash", firePoint.transform);
        var flash = Burst(muzzle, 10, Shot, 5f, 0.35f, 0.12f);
        flash.main.playOnAwake = false;
        flash.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        flash.shape.shapeType = ParticleSystemShapeType.Cone;
        flash.shape.angle = 18f;
        var muzzleLight = new GameObject("MuzzleGlow", firePoint.transform);
        var glowFlash = Burst(muzzleLight, 1, new Color(0.8f, 0.96f, 1f, 1f), 0f, 0.9f, 0.07f);
        glowFlash.main.playOnAwake = false;
        glowFlash.main.simulationSpace = ParticleSystemSimulationSpace.Local;

        fov.viewRadius = PlayerTuning.TurretRange;
        fov.viewAngle = PlayerTuning.TurretViewAngle;
        fov.targetMask = GameLayers.EnemyMask;
        fov.obstacleMask = GameLayers.ObstacleMask;
        fov.fireRate = PlayerTuning.FireRate;
        fov.body = body.transform;
        fov.upgradeData = UpgradeAssets.Damage;
        fov.upgradeDataRange = UpgradeAssets.Range;
        fov.effects = [flash, glowFlash];
        fov.rotationSpeed = PlayerTuning.TurretTurnSpeed;
        fov.rot = turretVisual;
        fov.bulletSpeed = PlayerTuning.BulletSpeed;
        fov.firePoint = firePoint.transform;

        // ---- legs: front-left, front-right, rear-left, rear-right, so the diagonals step together ----
        var legsVisual = new GameObject("LegsVisual", body.transform);
        legsVisual.transform.localScale = new Vector3(PartScale);
        var targets = new GameObject("LegTargets", root.transform);
        var legRenderers = new List<Renderer>();
        // Two materials per leg part: the white shell and a dark second layer.
        var legMats = new[] { shellMat, jointMat };
        var legs = new List<Leg>();
        (string Name, float X, float Z)[] corners = [("FL", -1f, 1f), ("FR", 1f, 1f), ("RR", 1f, -1f), ("RL", -1f, -1f)];
        foreach (var (name, sx, sz) in corners)
            legs.Add(BuildLeg(name, sx, sz, body.transform, legsVisual.transform, targets.transform, legMats, jointMat, legRenderers));
        // Alternate groups: even places FL and RR, odd places FR and RL (diagonal pairs).
        legController.legs = [.. legs];
        // One diagonal pair prints: the front-left and rear-right toes.
        foreach (var toe in legsVisual.GetComponentsInChildren<Transform>())
        {
            if (toe.name is not ("ToeFL" or "ToeRR")) continue;
            var printer = toe.gameObject.AddComponent<FootPrinter>();
            printer.groundLayer = GameLayers.GroundMask;
            printer.raycastdis = FootprintReach;
        }

        // ---- ball ----
        var ball = new GameObject("Ball", root.transform) { tag = "sphere", layer = GameLayers.Ball };
        ball.transform.localPosition = body.transform.localPosition;
        ball.transform.localScale = Vector3.Zero;
        var brb = ball.AddComponent<Rigidbody>();
        brb.useGravity = false;
        // Its height is the hover's (and its fall's): contacts move it only across the ground.
        brb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        // A skirt from the ball's middle down to the floor: a wall lower than the ball meets it
        // side on, so the contact pushes the ball back instead of up or through.
        var guard = new GameObject("BallGuard", ball.transform) { tag = "sphere", layer = GameLayers.Ball };
        var skirt = guard.AddComponent<CapsuleCollider>();
        skirt.radius = 0.5f;
        skirt.height = 1f + 1f / PartScale;
        skirt.center = new Vector3(0f, -0.5f / PartScale, 0f);
        var sphere = ball.AddComponent<SphereController>();
        sphere.groundLayer = GameLayers.GroundMask;
        sphere.fallLayer = GameLayers.Player;
        sphere.wallLayer = 1 << GameLayers.Obstacle;
        var ballShell = Part("BallShell", ball.transform, PrimitiveType.Sphere, Vector3.Zero, Vector3.One, Glowing("PlayerBall", Accent, 0.9f));
        Part("BallRing", ballShell.transform, PrimitiveType.Torus, Vector3.Zero, new Vector3(1.04f, 1.04f, 1.04f), Glowing("PlayerBallRing", Shell, 0.6f));
        ball.AddComponent<Animator>().runtimeAnimatorController = PlayerAnimations.Ball("BallShell");
        var glow = new GameObject("BallGlow", root.transform);
        glow.transform.localPosition = body.transform.localPosition;
        var trail = glow.AddComponent<ParticleSystem>();
        trail.main.loop = true;
        trail.main.playOnAwake = false;
        trail.main.startLifetime = new MinMaxCurve(0.3f, 0.5f);
        trail.main.startSpeed = new MinMaxCurve(0f, 0.4f);
        trail.main.startSize = new MinMaxCurve(0.6f, 1.1f);
        trail.main.startColor = new Color(Accent.r, Accent.g, Accent.b, 0.7f);
        trail.main.simulationSpace = ParticleSystemSimulationSpace.World;
        trail.emission.rateOverTime = 40f;
        trail.shape.shapeType = ParticleSystemShapeType.Sphere;
        trail.shape.radius = 0.4f;
        trail.sizeOverLifetime.enabled = true;
        // Blended, not added: added cyan burns to white on the pale floors and the ball loses its colour.
        trail.material = new Material("Particle", "BallGlow") { color = Color.white };
        sphere.blinklight = trail;

        // Rides carry the walking body (the ball stays on it); off until a door switches it on.
        var ride = root.AddComponent<FollowPath>();
        ride.origSpeed = PlayerTuning.RideSpeed;
        ride.moveableobjs = [body];
        ride.enabled = false;
        pc.followPath = ride;

        spider.body = body;
        spider.fakebody = ball;
        spider.objects = [shell, turretVisual, legsVisual];

        // ---- range ring ----
        var ringHolder = new GameObject("RangeRing", root.transform);
        ringHolder.transform.localPosition = body.transform.localPosition;
        var ring = RangeRing.Build(ringHolder.transform, -BodyHeight + 0.04f);
        var rc = ringHolder.AddComponent<RangeController>();
        rc.mage = ring;
        rc.scaleSpeed = PlayerTuning.RangeRingScaleSpeed;
        rc.spider = body;
        rc.upgradeData = UpgradeAssets.Range;
        rc.fieldOf = fov;

        // ---- health bar, shield countdown, overlay ----
        var follower = new GameObject("HealthFollower", root.transform);
        // High enough over the shell that the bar stands clear of the turret from the camera's angle.
        follower.transform.localPosition = body.transform.localPosition + new Vector3(0f, 1.9f, 0f);
        var hf = follower.AddComponent<HealthFollower>();
        hf.body = body.transform;
        hf.yset = 1.9f;
        PlayerHud.BuildBar(follower.transform, health);
        PlayerHud.BuildShield(follower.transform, UpgradeAssets.Shield);
        PlayerHud.BuildOverlay(root.transform, health);

        health.renderers = renderers;
        health.legs = legRenderers;
        health.legColor = Shell;
        health.legColorw = Joint;
        health.bodyColor = Shell;
        health.body = body;
        health.sphere = ball;
        health.CFX_SmokeExplosion = PlayerEffects.Smoke();
        health.healParticle = PlayerEffects.Heal();

        // ---- pools ----
        var bulletPool = new GameObject("PlayerBulletPool", root.transform).AddComponent<PlayerBulletPool>();
        bulletPool.poolSize = PlayerTuning.BulletPool;
        bulletPool.objectTemplates = [PlayerEffects.Bullet()];
        var explosionPool = new GameObject("ExplosionPool", root.transform).AddComponent<ExplosionPool>();
        explosionPool.poolSize = PlayerTuning.ExplosionPool;
        explosionPool.objectTemplates = [PlayerEffects.Explosion()];
        // Two printing feet, a mark every 0.3 s each, a second's life: about seven show at once.
        var printPool = new GameObject("FootprintPool", root.transform).AddComponent<ObjectPooler>();
        printPool.poolSize = 10;
        printPool.objectTemplates = [FootprintPrefab.Mark()];
        return root;
    }

    /// <summary>How far below a toe the ground may be for it to print: a planted toe, not one lifted mid-step or rolled into the ball.</summary>
    public const float FootprintReach = 0.35f;

    private static Leg BuildLeg(string name, float sx, float sz, Transform body, Transform legsVisual, Transform targets,
        Material[] legMats, Material jointMat, List<Renderer> legRenderers)
    {
        var hipPos = new Vector3(0.42f * sx, -0.08f, 0.36f * sz);
        var footPos = new Vector3(0.95f * sx, -BodyHeight, 0.85f * sz);
        var kneePos = new Vector3(0.78f * sx, 0.28f, 0.66f * sz);
        var anklePos = footPos + new Vector3(0f, 1f, 0f);

        var logic = new GameObject("Leg" + name, body);
        var leg = logic.AddComponent<Leg>();
        var rayOrigin = new GameObject("RayOrigin" + name, body);
        rayOrigin.transform.localPosition = new Vector3(footPos.X, 0f, footPos.Z);
        var target = new GameObject("Target" + name, targets);
        // Placed on the foot: the leg lifts it to the ankle, ikOffset above the tip, on its first frame.
        target.transform.localPosition = footPos + new Vector3(0f, BodyHeight, 0f);
        leg.bodyTransform = body;
        leg.rayOrigin = rayOrigin.transform;
        leg.ikTarget = target;

        // Bones in the scaled leg container: hip → knee → ankle, the foot hangs 1 m from the ankle.
        var hip = new GameObject("Hip" + name, legsVisual);
        hip.transform.localPosition = hipPos * K;
        var knee = new GameObject("Knee" + name, hip.transform);
        knee.transform.localPosition = (kneePos - hipPos) * K;
        var ankle = new GameObject("Ankle" + name, knee.transform);
        ankle.transform.localPosition = (anklePos - kneePos) * K;
        legRenderers.Add(Segment("Thigh" + name, hip.transform, (kneePos - hipPos) * K, 0.16f * K, legMats));
        legRenderers.Add(Segment("Shin" + name, knee.transform, (anklePos - kneePos) * K, 0.13f * K, legMats));
        // The ankle takes the target's rotation (its +Z up), so the foot runs along its -Z.
        var foot = Part("Foot" + name, ankle.transform, PrimitiveType.Cylinder, new Vector3(0f, 0f, -0.5f) * K, new Vector3(0.1f, 0.5f, 0.1f) * K, legMats);
        foot.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
        legRenderers.Add(foot);
        Part("KneeJoint" + name, knee.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.16f) * K, jointMat);
        Part("AnkleJoint" + name, ankle.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.13f) * K, jointMat);
        Part("Toe" + name, ankle.transform, PrimitiveType.Sphere, new Vector3(0f, 0f, -1f) * K, new Vector3(0.12f) * K, jointMat);
        var hint = new GameObject("Hint" + name, body);
        hint.transform.localPosition = new Vector3(0.8f * sx, 1.2f, 0.7f * sz);

        var ik = hip.AddComponent<TwoBoneIKConstraint>();
        ik.root = hip.transform;
        ik.mid = knee.transform;
        ik.tip = ankle.transform;
        ik.target = target.transform;
        ik.hint = hint.transform;
        ik.targetRotationWeight = 1f;
        return leg;
    }

    /// <summary>A cylinder from the bone's origin to <paramref name="to"/> (bone-local).</summary>
    private static MeshRenderer Segment(string name, Transform bone, Vector3 to, float thickness, Material[] mats)
    {
        var r = Part(name, bone, PrimitiveType.Cylinder, to * 0.5f, new Vector3(thickness, to.Length() * 0.5f, thickness), mats);
        r.transform.localRotation = Mathx.FromToRotation(Vector3.UnitY, to);
        return r;
    }
}
