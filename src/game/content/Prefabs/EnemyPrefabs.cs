using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>Which foot soldier a template is.</summary>
public enum SoldierKind
{
    /// <summary>An <see cref="Enemy"/>: quick single shots, the shot template's own damage.</summary>
    Grunt,
    /// <summary>An <see cref="EnemySoldier"/>: a slower two-gun volley with damage set per world.</summary>
    Gunner,
}

/// <summary>
/// The enemy templates: the two foot soldiers (built straight into a bot pack, so that they wander
/// around the pack's spot), their shots and effects, and the boss with its pooled shot.
/// </summary>
public sealed class EnemyPrefabs
{
    // Foot soldier tuning (world index adds health and, for gunners, shot damage on top).
    public const float GruntHealth = 50f;
    public const float GunnerHealth = 80f;
    public const int GruntShotDamage = 5;
    public const int GunnerShotDamage = 6;
    public const float GruntAttackClip = 1.3f;
    public const float GunnerAttackClip = 1.8f;
    public const float BossHealth = 600f;
    public const int BossShotDamage = 7;

    /// <summary>
    /// A foot soldier's tuned values, one row per kind: body, walk, sight and attack, shots, the
    /// wander around its post and the coins it leaves. World index adds health (and, for gunners,
    /// shot damage) on top at run time.
    /// </summary>
    internal sealed record SoldierTuning(
        float Health, float Mass, float Drag, float WalkSpeed, float StoppingDistance,
        float AttackRange, float SightRange, float ViewRadius, float ViewAngle, float TurnSpeed,
        float ShotSpeed, float WanderRange, int Coins)
    {
        public static readonly SoldierTuning Grunt = new(
            Health: GruntHealth, Mass: 2f, Drag: 4f, WalkSpeed: 2.6f, StoppingDistance: 0.3f,
            AttackRange: 9f, SightRange: 12f, ViewRadius: 13f, ViewAngle: 360f, TurnSpeed: 5f,
            ShotSpeed: 5f, WanderRange: 3f, Coins: 5);

        public static readonly SoldierTuning Gunner = new(
            Health: GunnerHealth, Mass: 2f, Drag: 4f, WalkSpeed: 2f, StoppingDistance: 0.3f,
            AttackRange: 10f, SightRange: 13f, ViewRadius: 14f, ViewAngle: 360f, TurnSpeed: 4f,
            ShotSpeed: 4.5f, WanderRange: 3f, Coins: 8);

        public static SoldierTuning For(SoldierKind kind) => kind == SoldierKind.Grunt ? Grunt : Gunner;
    }

    /// <param name="coin">The world coin soldiers leave behind (the pickups' template).</param>
    public EnemyPrefabs(GameObject coin)
    {
        GameLayers.Define();
        SoldierShot = BuildShot("EnemyShot", EnemyArt.ShotCore, 0.22f, GruntShotDamage);
        DamageText = BuildDamageText();
        DieEffect = BuildDieEffect("EnemyDeath", EnemyArt.SoldierOrange, EnemyArt.SoldierRed, 40);
        AddFallingPieces(DieEffect, EnemyArt.SoldierRed, EnemyArt.Dark, 12, 0.3f);
        BossDieEffect = BuildDieEffect("BossDeath", EnemyArt.BossGlow, EnemyArt.SoldierOrange, 90);
        Coin = coin;
        BossShot = BuildBossShot();
        SoldierModel = BuildModelController("Soldier", GruntAttackClip);
        GunnerModel = BuildModelController("Gunner", GunnerAttackClip);
    }

    public GameObject SoldierShot { get; }
    public GameObject DamageText { get; }
    public GameObject DieEffect { get; }
    public GameObject BossDieEffect { get; }
    public GameObject Coin { get; }
    public GameObject BossShot { get; }
    private AnimatorController SoldierModel { get; }
    private AnimatorController GunnerModel { get; }

    private static readonly AnimatorController Squeeze = BuildSqueeze();
    private static readonly AnimatorController NumberPop = BuildNumberPop();

    /// <summary>A bot pack holding one boss, wandering around the pack's spot.</summary>
    public GameObject BossPack(string name)
    {
        var pack = GameObject.CreateTemplate(name);
        pack.AddComponent<Level.BotPack>();
        BossPrefab.Build(pack.transform, Vector3.Zero, this);
        return pack;
    }

    /// <summary>
    /// What every walking enemy stands on: an upright rigid body without gravity, a capsule of
    /// <paramref name="height"/> standing on the object's origin, and a navigation agent.
    /// </summary>
    internal static NavMeshAgent AddWalkingBody(GameObject go, float mass, float drag, float radius, float height, float speed, float stoppingDistance)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.drag = drag;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, height * 0.5f, 0f);
        capsule.radius = radius;
        capsule.height = height;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.stoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>A standalone soldier template; it wanders around wherever it stands.</summary>
    public GameObject Soldier(SoldierKind kind, string name = "Soldier") => Soldier(kind, null, null, Vector3.Zero, name);

    /// <summary>A soldier built under <paramref name="parent"/> (a bot pack), wandering around <paramref name="centre"/>.</summary>
    public GameObject Soldier(SoldierKind kind, Transform? parent, Transform? centre, Vector3 localPosition, string name)
    {
        var go = parent == null ? GameObject.CreateTemplate(name) : new GameObject(name, parent);
        centre ??= go.transform;
        go.tag = "enemy";
        go.layer = GameLayers.Enemy;
        go.transform.localPosition = localPosition;
        go.transform.localRotation = Mathx.Euler(0f, 180f, 0f);

        var t = SoldierTuning.For(kind);
        var agent = AddWalkingBody(go, t.Mass, t.Drag, 0.5f, 1.4f, t.WalkSpeed, t.StoppingDistance);
        go.AddComponent<Animator>().runtimeAnimatorController = Squeeze;
        go.AddComponent<ScaleUpDown>();

        var model = new GameObject("Model", go.transform);
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = kind == SoldierKind.Grunt ? SoldierModel : GunnerModel;
        model.AddComponent<AnimEventEnemy>();
        var firePoints = BuildSoldierModel(model.transform, kind);

        // High enough that, seen steeply from the camera near the screen's foot, it stays clear of the soldier.
        var bar = BuildHealthBar(go.transform, 2.5f, out var fill, out var trail, out var number);
        var circle = EnemyArt.Part("circle", go.transform, Primitives.Torus(0.5f, 0.06f), EnemyArt.Glow("Marker", EnemyArt.SoldierRed, 0.8f),
            new Vector3(0f, 0.05f, 0f), new Vector3(1.6f, 0.2f, 1.6f));
        circle.SetActive(false);

        SoldierBase e;
        if (kind == SoldierKind.Grunt) e = go.AddComponent<Enemy>();
        else e = go.AddComponent<EnemySoldier>();
        e.attackRange = t.AttackRange; e.sightRange = t.SightRange; e.bulletTemplate = SoldierShot; e.bulletSpeed = t.ShotSpeed; e.rotationSpeed = t.TurnSpeed;
        e.agent = agent; e.totalhealth = t.Health; e.viewRadius = t.ViewRadius; e.viewAngle = t.ViewAngle;
        e.targetMask = GameLayers.PlayerMask; e.obstacleMask = 1 << GameLayers.Obstacle;
        e.healthUI = fill; e.healthUIReal = trail; e.percentage = number; e.firePoints = firePoints;
        e.healthbar = bar; e.animator = animator; e.range = t.WanderRange; e.centrePoint = centre;
        e.DamageText = DamageText; e.circle = circle; e.dieParticle = DieEffect; e.coin = Coin;
        if (e is Enemy grunt) grunt.giveCoin = t.Coins;
        else if (e is EnemySoldier gunner) { gunner.sumDmg = GunnerShotDamage; gunner.givecoin = t.Coins; }
        return go;
    }

    private static Transform[] BuildSoldierModel(Transform model, SoldierKind kind)
    {
        var body = EnemyArt.Lit("SoldierBody", kind == SoldierKind.Grunt ? EnemyArt.SoldierRed : EnemyArt.SoldierOrange);
        var dark = EnemyArt.Lit("SoldierDark", EnemyArt.Dark);
        var eye = EnemyArt.Glow("SoldierEye", new Color(1f, 0.95f, 0.3f, 1f), 2f);
        EnemyArt.Part("Legs", model, PrimitiveType.Cylinder, dark, new Vector3(0f, 0.3f, 0f), new Vector3(0.55f, 0.3f, 0.55f));
        EnemyArt.Part("Body", model, PrimitiveType.Capsule, body, new Vector3(0f, 0.85f, 0f), new Vector3(0.85f, 0.45f, 0.8f));
        EnemyArt.Part("Head", model, PrimitiveType.Sphere, body, new Vector3(0f, 1.35f, 0.05f), new Vector3(0.55f, 0.5f, 0.55f));
        // The attack clip scales "Eye" from 1 upwards, so the visor is a child of an unscaled pivot.
        var eyePivot = new GameObject("Eye", model);
        eyePivot.transform.localPosition = new Vector3(0f, 1.4f, 0.28f);
        EnemyArt.Part("Visor", eyePivot.transform, PrimitiveType.Cube, eye, Vector3.Zero, new Vector3(0.34f, 0.1f, 0.06f));
        var guns = kind == SoldierKind.Grunt ? new[] { 0.42f } : new[] { -0.45f, 0.45f };
        var points = new Transform[guns.Length];
        for (int i = 0; i < guns.Length; i++)
        {
            var gun = EnemyArt.Part(guns.Length == 1 ? "Gun" : $"Gun {i + 1}", model, PrimitiveType.Cube, dark,
                new Vector3(guns[i], 0.95f, 0.35f), new Vector3(0.16f, 0.16f, 0.7f));
            var fp = new GameObject("FirePoint", gun.transform);
            fp.transform.localPosition = new Vector3(0f, 0f, 0.65f);
            points[i] = fp.transform;
        }
        return points;
    }

    /// <summary>Idle bob, alert crouch and the attack loop whose events fire the volley.</summary>
    private static AnimatorController BuildModelController(string name, float attackLength)
    {
        var idle = new AnimationClip(name + " Idle") { isLooping = true };
        idle.AddCurve("Body", CurveTarget.LocalPosition, 1, EnemyArt.Curve((0f, 0.85f), (0.6f, 0.9f), (1.2f, 0.85f)));
        var alert = new AnimationClip(name + " Alert") { isLooping = true };
        alert.AddCurve("Body", CurveTarget.LocalPosition, 1, EnemyArt.Curve((0f, 0.8f), (0.3f, 0.78f), (0.6f, 0.8f)));
        var attack = new AnimationClip(name + " Attack") { isLooping = true };
        float l = attackLength;
        attack.AddCurve("Body", CurveTarget.LocalPosition, 2, EnemyArt.Curve((0f, 0f), (0.5f * l, -0.08f), (0.56f * l, 0.1f), (0.8f * l, 0f), (l, 0f)));
        EnemyArt.ScaleCurve(attack, "Eye", EnemyArt.Curve((0f, 1f), (0.45f * l, 1.6f), (0.56f * l, 1f), (l, 1f)));
        attack.AddEvent(0.15f * l, "AttackPrepare");
        attack.AddEvent(0.55f * l, "Attack");
        attack.AddEvent(0.9f * l, "StopAttack");

        return EnemyArt.StateMachine(name, idle, alert, attack);
    }

    private static AnimatorController BuildSqueeze()
    {
        var clip = new AnimationClip("Squeeze");
        var xz = EnemyArt.Curve((0f, 1f), (0.06f, 1.25f), (0.16f, 0.92f), (0.25f, 1f));
        var y = EnemyArt.Curve((0f, 1f), (0.06f, 0.72f), (0.16f, 1.08f), (0.25f, 1f));
        clip.AddCurve("Model", CurveTarget.LocalScale, 0, xz);
        clip.AddCurve("Model", CurveTarget.LocalScale, 1, y);
        clip.AddCurve("Model", CurveTarget.LocalScale, 2, xz);
        return EnemyArt.Pop("Squeeze", clip);
    }

    private static AnimatorController BuildNumberPop()
    {
        var clip = new AnimationClip("NumberPop");
        EnemyArt.ScaleCurve(clip, "", EnemyArt.Curve((0f, 1f), (0.08f, 1.4f), (0.2f, 1f)));
        return EnemyArt.Pop("NumberPop", clip);
    }

    /// <summary>The world-space bar: dark back, trailing bar, coloured fill, number.</summary>
    internal static GameObject BuildHealthBar(Transform parent, float height, out Image fill, out Image trail, out Text number)
    {
        // Sized to read at phone scale from the rig's height: a thick bar about 1.4 m wide, a big number.
        // The soldier turns the holder to look at the camera, which points the holder's +Z at the
        // viewer; the canvas inside is turned half round so it reads from its -Z side, unmirrored.
        var holder = new GameObject("HealthBar", parent);
        holder.transform.localPosition = new Vector3(0f, height, 0f);
        var canvas = UIBuild.WorldCanvas("HealthBarCanvas", new Vector2(150f, 70f), holder.transform);
        canvas.transform.localRotation = Mathx.Euler(0f, 180f, 0f);
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var back = UIBuild.Image("Back", canvas, new Vector2(0f, -12f), new Vector2(144f, 30f), "pill", new Color(0.1f, 0.08f, 0.1f, 0.9f));
        back.type = Image.Type.Sliced;
        back.raycastTarget = false;
        trail = Bar("Trail", canvas, new Color(1f, 1f, 1f, 0.9f));
        fill = Bar("Fill", canvas, new Color(1f, 0.92156863f, 0.015686275f, 1f));
        // A dark tab under the number keeps it readable over light and dark floors alike.
        var tab = UIBuild.Image("NumberBack", canvas, new Vector2(0f, 18f), new Vector2(70f, 34f), "pill", new Color(0.1f, 0.08f, 0.1f, 0.75f));
        tab.type = Image.Type.Sliced;
        tab.raycastTarget = false;
        number = UIBuild.Text("Number", canvas, new Vector2(0f, 18f), new Vector2(120f, 40f), "0", 32);
        number.fontStyle = FontStyle.Bold;
        number.gameObject.AddComponent<Animator>().runtimeAnimatorController = NumberPop;
        return holder;
    }

    private static Image Bar(string name, Canvas canvas, Color color)
    {
        var img = UIBuild.Image(name, canvas, new Vector2(0f, -12f), new Vector2(134f, 20f), null, color);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 1f;
        img.raycastTarget = false;
        return img;
    }

    private static GameObject BuildDamageText()
    {
        var root = GameObject.CreateTemplate("DamageText");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200f, 60f);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        root.transform.localScale = new Vector3(0.015f, 0.015f, 0.015f);
        var text = UIBuild.Text("Value", canvas, Vector2.Zero, new Vector2(200f, 60f), "-0", 48);
        text.fontStyle = FontStyle.Bold;
        text.color = new Color(1f, 0.3f, 0.2f, 1f);
        root.AddComponent<DamageTextSet>().ugui = text;
        // Its text is about 2.4 m wide at its largest: kept whole on screen.
        root.AddComponent<KeepOnScreen>().halfWidth = 1.2f;
        // Rises and shrinks over its one second.
        var clip = new AnimationClip("DamageRise");
        clip.AddCurve("Value", CurveTarget.LocalPosition, 1, EnemyArt.Curve((0f, 0f), (1f, 70f)));
        EnemyArt.ScaleCurve(clip, "Value", EnemyArt.Curve((0f, 0.6f), (0.1f, 1.3f), (0.25f, 1f), (1f, 0.7f)));
        var c = new AnimatorController("DamageText");
        c.defaultState = c.AddState("Rise", clip);
        root.AddComponent<Animator>().runtimeAnimatorController = c;
        return root;
    }

    private static GameObject BuildShot(string name, Color color, float radius, int damage)
    {
        var go = GameObject.CreateTemplate(name);
        go.layer = GameLayers.EnemyShot;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Sphere);
        // A dark core in a warm halo: however the glow saturates, it never washes to the player's
        // cool shots, and the dark middle reads on every floor.
        go.AddComponent<MeshRenderer>().sharedMaterial = EnemyArt.Glow(name, EnemyArt.ShotDark, 0.3f);
        go.transform.localScale = new Vector3(radius * 2f, radius * 2f, radius * 2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.5f;
        rb.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var halo = EnemyArt.Part("Halo", go.transform, PrimitiveType.Sphere, Transparent(name + " Halo", color, 0.55f), Vector3.Zero, new Vector3(1.8f, 1.8f, 1.8f));
        halo.GetComponent<MeshRenderer>()!.castShadows = false;
        var bullet = go.AddComponent<Bullet>();
        bullet.damage = damage;
        bullet.reflectedBulletTemplate = BuildDeflected(name + " Deflected", radius);
        bullet.sumoih = BuildDieEffect(name + " Hit", color, EnemyArt.Deflected, 14, 3f, 0.18f, 0.35f);
        return go;
    }

    internal static GameObject BuildDeflected(string name, float radius)
    {
        var go = GameObject.CreateTemplate(name);
        go.layer = GameLayers.EnemyShot;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Sphere);
        go.AddComponent<MeshRenderer>().sharedMaterial = EnemyArt.Glow(name, EnemyArt.Deflected, 2.5f);
        go.transform.localScale = new Vector3(radius * 2f, radius * 2f, radius * 2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.05f;
        rb.useGravity = false;
        return go;
    }

    private static GameObject BuildBossShot()
    {
        var go = GameObject.CreateTemplate("BossShot");
        go.layer = GameLayers.EnemyShot;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Sphere);
        go.AddComponent<MeshRenderer>().sharedMaterial = EnemyArt.Glow("BossShot", EnemyArt.BossShotDark, 0.3f);
        go.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.5f;
        rb.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        EnemyArt.Part("Halo", go.transform, PrimitiveType.Sphere, Transparent("BossShot Halo", EnemyArt.BossShot, 0.55f), Vector3.Zero, new Vector3(1.7f, 1.7f, 1.7f));
        var shot = go.AddComponent<BossBullet>();
        shot.damage = BossShotDamage;
        shot.reflectedBulletTemplate = BuildDeflected("BossShot Deflected", 0.3f);
        return go;
    }

    private static Material Transparent(string name, Color color, float alpha)
    {
        var m = EnemyArt.Glow(name, new Color(color.r, color.g, color.b, alpha), 0.8f);
        m.transparent = true;
        return m;
    }

    /// <summary>Chunks in the soldier's colours that fly up, tumble and drop to the floor under gravity.</summary>
    private static void AddFallingPieces(GameObject effect, Color a, Color b, int count, float size)
    {
        var go = new GameObject("Pieces", effect.transform);
        var ps = EnemyArt.Burst(go, a, b, count, 5f, size, 1.1f, 1.6f);
        ps.main.startSize = new MinMaxCurve(size * 0.5f, size);
        ps.main.startRotation = new MinMaxCurve(0f, 360f);
        ps.velocityOverLifetime.enabled = true;
        ps.velocityOverLifetime.angularVelocity = new MinMaxCurve(-540f, 540f);
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.4f;
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.sizeOverLifetime.size = EnemyArt.Curve((0f, 1f), (0.7f, 1f), (1f, 0f));
        var solid = new Material("Particle", "Chunk") { color = Color.white };
        solid.SetTexture(Material.MainTex, TextureGenerators.Solid(4, Color.white, "Chunk"));
        ps.material = solid;
    }

    internal static GameObject BuildDieEffect(string name, Color a, Color b, int count, float speed = 6f, float size = 0.35f, float lifetime = 0.9f)
    {
        var go = GameObject.CreateTemplate(name);
        EnemyArt.Burst(go, a, b, count, speed, size, lifetime, 0.6f);
        return go;
    }
}
