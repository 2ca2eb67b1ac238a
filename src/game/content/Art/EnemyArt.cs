using System.Numerics;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>Materials, parts and clips the enemy templates are built from.</summary>
internal static class EnemyArt
{
    public static readonly Color SoldierRed = new(0.93f, 0.27f, 0.16f, 1f);
    public static readonly Color SoldierOrange = new(1f, 0.55f, 0.12f, 1f);
    public static readonly Color Dark = new(0.16f, 0.13f, 0.15f, 1f);
    public static readonly Color BossDark = new(0.12f, 0.1f, 0.16f, 1f);
    public static readonly Color BossGlow = new(1f, 0.12f, 0.55f, 1f);
    public static readonly Color ShotCore = new(1f, 0.22f, 0.06f, 1f);
    public static readonly Color ShotDark = new(0.28f, 0.03f, 0.02f, 1f);
    public static readonly Color BossShot = new(1f, 0.1f, 0.75f, 1f);
    public static readonly Color BossShotDark = new(0.25f, 0.02f, 0.2f, 1f);
    public static readonly Color Deflected = new(1f, 0.95f, 0.45f, 1f);
    public static readonly Color Gold = new(1f, 0.78f, 0.15f, 1f);

    public static Material Lit(string name, Color color) => ArtKit.Lit(name, color);

    /// <summary>A lit material that glows in its own colour (shots, eyes, boss parts).</summary>
    public static Material Glow(string name, Color color, float strength = 1.5f) => ArtKit.Lit(name, color, strength);

    public static GameObject Part(string name, Transform parent, PrimitiveType shape, Material material, Vector3 position, Vector3 scale)
        => ArtKit.Part(name, parent, Primitives.Get(shape), position, scale, material).gameObject;

    public static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
        => ArtKit.Part(name, parent, mesh, position, scale, material).gameObject;

    public static AnimationCurve Curve(params (float t, float v)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].t, keys[i].v);
        return new AnimationCurve(k);
    }

    /// <summary>The same curve on x, y and z of the local scale of the object at <paramref name="path"/>.</summary>
    public static void ScaleCurve(AnimationClip clip, string path, AnimationCurve curve)
    {
        for (int c = 0; c < 3; c++) clip.AddCurve(path, CurveTarget.LocalScale, c, curve);
    }

    /// <summary>
    /// An animator that rests in an empty state and plays the clip of the state named "" once when
    /// asked (the squeeze of a hit, the pop of a number), then rests again.
    /// </summary>
    public static AnimatorController Pop(string name, AnimationClip clip)
    {
        var c = new AnimatorController(name);
        var rest = c.AddState("Rest");
        var pop = c.AddState("", clip);
        pop.AddTransition(rest, hasExitTime: true).exitTime = 1f;
        c.defaultState = rest;
        return c;
    }

    /// <summary>A one-shot burst of particles that removes its object when done.</summary>
    public static ParticleSystem Burst(GameObject go, Color a, Color b, int count, float speed, float size, float lifetime, float gravity)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = lifetime;
        ps.main.startLifetime = new MinMaxCurve(lifetime * 0.6f, lifetime);
        ps.main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        ps.main.startSize = new MinMaxCurve(size * 0.6f, size);
        ps.main.startColor = new MinMaxGradient(a, b);
        ps.main.gravityModifier = gravity;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.stopAction = ParticleSystemStopAction.Destroy;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0f, count)]);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.sizeOverLifetime.enabled = true;
        ps.material = Glow("Spark", a, 1.2f);
        return ps;
    }

    /// <summary>
    /// An enemy's three clips on the int "state": 0 idle, 2 target in sight, 1 attack; every state
    /// reaches the others at once.
    /// </summary>
    public static AnimatorController StateMachine(string name, AnimationClip idle, AnimationClip alert, AnimationClip attack)
    {
        var c = new AnimatorController(name);
        c.AddParameter("state", 0);
        var sIdle = c.AddState("Idle", idle);
        var sAlert = c.AddState("Alert", alert);
        var sAttack = c.AddState("Attack", attack);
        c.defaultState = sIdle;
        foreach (var (from, to, value) in new[] { (sIdle, sAlert, 2), (sIdle, sAttack, 1), (sAlert, sAttack, 1), (sAlert, sIdle, 0), (sAttack, sAlert, 2), (sAttack, sIdle, 0) })
            from.AddTransition(to).AddCondition(AnimatorConditionMode.Equals, value, "state");
        return c;
    }
}
