/*
 * Builds two short one-shot clips in code and hands each to a shared helper, which wraps it in a
 * controller that rests in a clipless default state until the clip's state is played by name.
 */
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;

namespace Shellstep.Game.Content;

/// <summary>The upgrade cards' purchase animations, each in the state named "" that a purchase plays.</summary>
internal static class HomeAnimations
{
    /// <summary>The card body squeezes flat and springs back.</summary>
    public static AnimatorController CardSqueeze()
    {
        var clip = new AnimationClip("Squeeze");
        clip.SetCurve("", typeof(Transform), "localScale.x", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.08f, 1.05f), new Keyframe(0.2f, 0.98f), new Keyframe(0.3f, 1f)));
        // Height moves against width: at 0.08 s y is 0.9 while x is 1.05, then y overshoots to
        // 1.03 as x dips to 0.98.
        clip.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.08f, 0.9f), new Keyframe(0.2f, 1.03f), new Keyframe(0.3f, 1f)));
        clip.SetCurve("", typeof(Transform), "localScale.z", AnimationCurve.Constant(0f, 0.3f, 1f));
        return WithEmptyState("UpgradeCard", clip);
    }

    /// <summary>The icon pops up and turns once.</summary>
    public static AnimatorController IconPop()
    {
        var clip = new AnimationClip("Pop");
        var pop = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.35f), new Keyframe(0.35f, 1f));
        clip.SetCurve("", typeof(Transform), "localScale.x", pop);
        clip.SetCurve("", typeof(Transform), "localScale.y", pop.Clone());
        clip.SetCurve("", typeof(Transform), "localScale.z", AnimationCurve.Constant(0f, 0.35f, 1f));
        // A full 360 degrees looks the same as 0, so the icon ends upright just as its scale
        // returns to 1.
        clip.SetCurve("", typeof(Transform), "localEulerAngles.z", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 360f)));
        return WithEmptyState("UpgradeIcon", clip);
    }

    /// <summary>
    /// No transitions are added, so clips must end on their starting pose.
    /// </summary>
    private static AnimatorController WithEmptyState(string name, AnimationClip clip)
    {
        var c = new AnimatorController(name);
        c.defaultState = c.AddState("Idle");
        c.AddState("", clip);
        return c;
    }
}
