using Shellstep.Platform.Animation;

namespace Shellstep.Game.Content;

/// <summary>The animator controllers of the machine: the ball's forms, the turret's recoil, the health number's pulse.</summary>
internal static class PlayerAnimations
{
    private static AnimatorController? _ball, _turret, _pulse;

    /// <summary>
    /// Int "state": 0 start and 2 standing keep the ball shrunk to nothing (so its collider is gone
    /// while the machine walks); 1 pops its shell in. The ball form writes only the shell, so the
    /// root scale stays whatever the behaviours set (1.5 when rolling up, 0 at death).
    /// </summary>
    public static AnimatorController Ball(string shellPath) => _ball ??= BuildBall(shellPath);

    private static AnimatorController BuildBall(string shellPath)
    {
        var c = new AnimatorController("Ball");
        c.AddParameter("state", 0);
        var hidden = new AnimationClip("BallHidden");
        Scale(hidden, "", AnimationCurve.Constant(0f, 0.1f, 0f));
        var roll = new AnimationClip("BallRoll");
        Scale(roll, shellPath, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.08f, 1.12f), new Keyframe(0.16f, 1f)));
        var stand = new AnimationClip("BallStand");
        Scale(stand, "", new AnimationCurve(new Keyframe(0f, 1.5f), new Keyframe(0.12f, 0f)));
        var s0 = c.AddState("Start", hidden);
        var s1 = c.AddState("Ball", roll);
        var s2 = c.AddState("Stand", stand);
        c.defaultState = s0;
        c.AddAnyStateTransition(s0).AddCondition(AnimatorConditionMode.Equals, 0, "state");
        c.AddAnyStateTransition(s1).AddCondition(AnimatorConditionMode.Equals, 1, "state");
        c.AddAnyStateTransition(s2).AddCondition(AnimatorConditionMode.Equals, 2, "state");
        return c;
    }

    /// <summary>Bool "rot": the barrels kick back while a shot cycle runs.</summary>
    public static AnimatorController Turret(string barrelsPath, float restZ) => _turret ??= BuildTurret(barrelsPath, restZ);

    private static AnimatorController BuildTurret(string barrelsPath, float restZ)
    {
        var c = new AnimatorController("Turret");
        c.AddParameter("rot", false);
        var idle = new AnimationClip("TurretIdle");
        idle.AddCurve(barrelsPath, CurveTarget.LocalPosition, 2, AnimationCurve.Constant(0f, 0.1f, restZ));
        var kick = new AnimationClip("TurretKick");
        kick.AddCurve(barrelsPath, CurveTarget.LocalPosition, 2,
            new AnimationCurve(new Keyframe(0f, restZ - 0.14f), new Keyframe(0.12f, restZ)));
        var sIdle = c.AddState("Idle", idle);
        var sKick = c.AddState("Fire", kick);
        c.defaultState = sIdle;
        sIdle.AddTransition(sKick).AddCondition(AnimatorConditionMode.If, 0, "rot");
        sKick.AddTransition(sIdle).AddCondition(AnimatorConditionMode.IfNot, 0, "rot");
        return c;
    }

    /// <summary>The empty-named state pulses the number; the default state writes nothing.</summary>
    public static AnimatorController Pulse() => _pulse ??= BuildPulse();

    private static AnimatorController BuildPulse()
    {
        var c = new AnimatorController("Pulse");
        var still = c.AddState("Still");
        var clip = new AnimationClip("Pulse");
        Scale(clip, "", new AnimationCurve(new Keyframe(0f, 1.45f), new Keyframe(0.25f, 1f)));
        c.AddState("", clip);
        c.defaultState = still;
        return c;
    }

    private static void Scale(AnimationClip clip, string path, AnimationCurve curve)
    {
        for (int axis = 0; axis < 3; axis++) clip.AddCurve(path, CurveTarget.LocalScale, axis, curve.Clone());
    }
}
