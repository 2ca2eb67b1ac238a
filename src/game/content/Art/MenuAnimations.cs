using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;

namespace Shellstep.Game.Content;

/// <summary>The menus' animator controllers: the home screen's "FadeOut" and the coin icons' "CollectableScale" bump.</summary>
internal static class MenuAnimations
{
    public const float FadeOutTime = 0.6f;

    /// <summary>"Idle" (nothing keyed) and "FadeOut": the panel fades and swells slightly.</summary>
    public static AnimatorController HomeFade()
    {
        var clip = new AnimationClip("FadeOut");
        clip.SetCurve("", typeof(GroupAlpha), "alpha", AnimationCurve.EaseInOut(0f, 1f, FadeOutTime, 0f));
        foreach (var axis in new[] { "x", "y" })
            clip.SetCurve("", typeof(Transform), "localScale." + axis, AnimationCurve.EaseInOut(0f, 1f, FadeOutTime, 1.08f));
        clip.SetCurve("", typeof(Transform), "localScale.z", AnimationCurve.Constant(0f, FadeOutTime, 1f));
        var c = new AnimatorController("HomePanel");
        c.defaultState = c.AddState("Idle");
        c.AddState("FadeOut", clip);
        return c;
    }

    /// <summary>"Idle" and "CollectableScale": a quick swell and settle when a coin lands.</summary>
    public static AnimatorController CoinBump()
    {
        var clip = new AnimationClip("CollectableScale");
        var bump = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.07f, 1.3f), new Keyframe(0.18f, 1f));
        clip.SetCurve("", typeof(Transform), "localScale.x", bump);
        clip.SetCurve("", typeof(Transform), "localScale.y", bump.Clone());
        clip.SetCurve("", typeof(Transform), "localScale.z", AnimationCurve.Constant(0f, 0.18f, 1f));
        var c = new AnimatorController("CoinIcon");
        c.defaultState = c.AddState("Idle");
        c.AddState("CollectableScale", clip);
        return c;
    }
}
