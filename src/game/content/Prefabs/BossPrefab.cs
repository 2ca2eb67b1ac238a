using System.Numerics;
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

/// <summary>
/// The boss: a dark hull with a glowing spinning ring, five fire points in a fan with a charging
/// orb on each, pieces that fall apart on death. Its view covers the whole arena (every direction,
/// far beyond the player's own range), so whenever the player can shoot it the boss has a target
/// and a killing hit always finishes it.
/// </summary>
internal static class BossPrefab
{
    /// <summary>The boss's tuned values, in one place (its health is <see cref="EnemyPrefabs.BossHealth"/>).</summary>
    internal static class BossTuning
    {
        public const float Mass = 20f;
        public const float Drag = 6f;
        public const float WalkSpeed = 1.6f;
        public const float StoppingDistance = 0.5f;
        public const float AttackRange = 14f;
        public const float SightRange = 30f;
        /// <summary>How fast it turns to the player.</summary>
        public const float TurnSpeed = 1.5f;
        /// <summary>The view covers the whole arena: every direction, far beyond the player's range.</summary>
        public const float ViewRadius = 40f;
        public const float ViewAngle = 360f;
        /// <summary>How far from its pack's spot it wanders.</summary>
        public const float WanderRange = 4f;
        /// <summary>Fire points in a fan, this many degrees apart.</summary>
        public const int FirePoints = 5;
        public const float FanStep = 18f;
        /// <summary>Spin speeds (degrees per second) of the ring and the crown.</summary>
        public const float SpinMin = 60f;
        public const float SpinMax = 240f;
    }

    public static GameObject Build(Transform parent, Vector3 localPosition, EnemyPrefabs kit)
    {
        var go = new GameObject("Boss", parent);
        go.tag = "enemyboss";
        go.layer = GameLayers.Enemy;
        go.transform.localPosition = localPosition;
        go.transform.localRotation = Mathx.Euler(0f, 180f, 0f);

        var agent = EnemyPrefabs.AddWalkingBody(go, BossTuning.Mass, BossTuning.Drag, 1.6f, 3.8f, BossTuning.WalkSpeed, BossTuning.StoppingDistance);
        var squeeze = new AnimationClip("BossSqueeze");
        var xz = EnemyArt.Curve((0f, 1f), (0.06f, 1.08f), (0.18f, 0.97f), (0.25f, 1f));
        var y = EnemyArt.Curve((0f, 1f), (0.06f, 0.9f), (0.18f, 1.03f), (0.25f, 1f));
        squeeze.AddCurve("Model", CurveTarget.LocalScale, 0, xz);
        squeeze.AddCurve("Model", CurveTarget.LocalScale, 1, y);
        squeeze.AddCurve("Model", CurveTarget.LocalScale, 2, xz);
        go.AddComponent<Animator>().runtimeAnimatorController = EnemyArt.Pop("BossSqueeze", squeeze);
        go.AddComponent<ScaleUpDown>();

        var hull = EnemyArt.Lit("BossHull", EnemyArt.BossDark);
        var glow = EnemyArt.Glow("BossGlow", EnemyArt.BossGlow, 2f);
        var model = new GameObject("Model", go.transform);

        var pieces = new List<GameObject>
        {
            EnemyArt.Part("Base", model.transform, PrimitiveType.Cylinder, hull, new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0.5f, 3f)),
            EnemyArt.Part("Core", model.transform, PrimitiveType.Sphere, hull, new Vector3(0f, 2f, 0f), new Vector3(2.8f, 2.6f, 2.8f)),
            EnemyArt.Part("Ring", model.transform, Primitives.Torus(0.5f, 0.08f), glow, new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f)),
            EnemyArt.Part("Crown", model.transform, PrimitiveType.Cone, glow, new Vector3(0f, 3.6f, 0f), new Vector3(1.2f, 0.8f, 1.2f)),
            EnemyArt.Part("Visor", model.transform, PrimitiveType.Cube, glow, new Vector3(0f, 2.4f, 1.25f), new Vector3(1.6f, 0.3f, 0.4f)),
        };
        // The ring and the crown spin by themselves, changing speed and way every two seconds, and
        // hold still while the boss fires.
        foreach (var spinning in new[] { pieces[2], pieces[3] })
        {
            var spin = spinning.AddComponent<RotationRandom>();
            spin.y = true;
            spin.minSpeed = BossTuning.SpinMin;
            spin.maxSpeed = BossTuning.SpinMax;
        }
        var renderers = new List<Renderer>();
        foreach (var p in pieces) renderers.Add(p.GetComponent<MeshRenderer>()!);

        var fire = new Transform[BossTuning.FirePoints];
        var orbs = new GameObject[BossTuning.FirePoints];
        var orbMaterial = EnemyArt.Glow("BossOrb", EnemyArt.BossShot, 2.5f);
        for (int i = 0; i < fire.Length; i++)
        {
            float yaw = (i - (BossTuning.FirePoints - 1) / 2) * BossTuning.FanStep;
            var fp = new GameObject($"FirePoint {i + 1}", go.transform);
            fp.transform.localRotation = Mathx.Euler(0f, yaw, 0f);
            fp.transform.localPosition = fp.transform.localRotation * new Vector3(0f, 1.4f, 1.9f);
            fire[i] = fp.transform;
            orbs[i] = EnemyArt.Part("Orb", fp.transform, PrimitiveType.Sphere, orbMaterial, Vector3.Zero, Vector3.Zero);
        }
        foreach (var o in orbs) o.GetComponent<MeshFilter>()!.sharedMesh = Primitives.Sphere(0.12f);

        var boss = go.AddComponent<EnemyBoss>();
        boss.attackRange = BossTuning.AttackRange;
        boss.sightRange = BossTuning.SightRange;
        boss.rotationSpeed = BossTuning.TurnSpeed;
        boss.agent = agent;
        boss.totalhealth = EnemyPrefabs.BossHealth;
        boss.viewRadius = BossTuning.ViewRadius;
        boss.viewAngle = BossTuning.ViewAngle;
        boss.targetMask = GameLayers.PlayerMask;
        boss.obstacleMask = 1 << GameLayers.Obstacle;
        boss.firepoints = fire;
        boss.bulletScaler = orbs;
        boss.DamageText = kit.DamageText;
        boss.range = BossTuning.WanderRange;
        boss.centrePoint = parent;
        boss.dieParticle = kit.BossDieEffect;
        boss.coin = kit.Coin;
        boss.diemeshes = pieces;
        boss.renderers = renderers;
        return go;
    }

    /// <summary>The boss bar under the HUD: found by its tag on the boss's first hit.</summary>
    public static GameObject BuildHealthBar(Transform hud)
    {
        var rt = UIBuild.Rect("BossHealth", hud, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(820f, 70f));
        var go = rt.gameObject;
        go.tag = "bosshealth";
        var control = go.AddComponent<BossHealthControl>();
        var back = UIBuild.Image("Back", rt, Vector2.Zero, new Vector2(820f, 56f), "pill", new Color(0.08f, 0.06f, 0.12f, 0.9f));
        back.raycastTarget = false;
        control.bossHealthUIReal = Fill("Trail", rt, new Color(1f, 1f, 1f, 0.85f));
        control.bossHealthUI = Fill("Fill", rt, new Color(1f, 0.92156863f, 0.015686275f, 1f));
        var label = UIBuild.Text("Label", rt, new Vector2(0f, 52f), new Vector2(600f, 50f), "BOSS", 40);
        label.fontStyle = FontStyle.Bold;
        label.color = EnemyArt.BossGlow;
        foreach (var child in rt.transform.Children) child.gameObject.SetActive(false);
        return go;
    }

    private static Image Fill(string name, RectTransform parent, Color color)
    {
        var img = UIBuild.Image(name, parent, Vector2.Zero, new Vector2(800f, 40f), null, color);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 1f;
        img.raycastTarget = false;
        return img;
    }
}
