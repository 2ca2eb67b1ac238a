using Shellstep.Platform.Frame;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Animation;

/// <summary>
/// Advances every active animator after Update and the routines, and solves the IK constraints
/// after LateUpdate (so targets the game moves in Update or LateUpdate count in the same frame).
/// </summary>
public sealed class AnimationModule : EngineModule
{
    private static AnimationModule? _cached;

    internal ComponentSet<Animator> AnimatorSet { get; } = new();
    internal ComponentSet<TwoBoneIKConstraint> ConstraintSet { get; } = new();

    public override int Order => 50;

    internal static void Ensure()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine is running");
        if (_cached != null && ReferenceEquals(_cached.Engine, engine)) return;
        _cached = engine.GetModule<AnimationModule>();
    }

    internal static ComponentSet<Animator> Animators
    {
        get
        {
            Ensure();
            return _cached!.AnimatorSet;
        }
    }

    internal static ComponentSet<Animator>? AnimatorsOrNull => Engine.Current == null ? null : Animators;

    internal static ComponentSet<TwoBoneIKConstraint> Constraints
    {
        get
        {
            Ensure();
            return _cached!.ConstraintSet;
        }
    }

    internal static ComponentSet<TwoBoneIKConstraint>? ConstraintsOrNull => Engine.Current == null ? null : Constraints;

    protected internal override void OnAnimate(float dt)
    {
        // Walk backwards: an event may disable its own animator (swap-removal moves the last one here).
        var set = AnimatorSet;
        for (int i = set.Count - 1; i >= 0; i--)
        {
            if (i >= set.Count) continue;
            set[i].Advance(dt);
        }
    }

    protected internal override void OnLateFrame(float dt)
    {
        var set = ConstraintSet;
        for (int i = 0; i < set.Count; i++) set[i].Solve();
    }

    protected internal override void OnShutdown()
    {
        AnimatorSet.Clear();
        ConstraintSet.Clear();
        if (ReferenceEquals(_cached, this)) _cached = null;
    }
}
