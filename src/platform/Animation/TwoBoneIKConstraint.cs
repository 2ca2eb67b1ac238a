using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Animation;

/// <summary>
/// Bends a root–mid–tip chain (thigh, shin, foot) so the tip reaches <see cref="target"/>, keeping
/// both bone lengths. The knee bends toward <see cref="hint"/> when given, else the way it already
/// bends. Out of reach, the chain points straight at the target. Solved after LateUpdate, so the
/// game can move targets in Update or LateUpdate. Each frame starts again from the pose the bones
/// had before the last solve (or from what animation or code wrote since), so a weight below 1
/// blends the same amount every frame instead of creeping toward the target.
/// </summary>
public sealed class TwoBoneIKConstraint : Behaviour, ISetMember
{
    public Transform? root;
    public Transform? mid;
    public Transform? tip;
    public Transform? target;
    public Transform? hint;
    public float weight = 1f;
    /// <summary>How much the tip takes the target's rotation (0 keeps its own).</summary>
    public float targetRotationWeight;

    [NonSerialized] private int _setIndex = -1;
    [NonSerialized] private bool _hasBase;
    [NonSerialized] private Quaternion _rootBase, _midBase, _tipBase;
    [NonSerialized] private Quaternion _rootWritten, _midWritten, _tipWritten;

    int ISetMember.SetIndex { get => _setIndex; set => _setIndex = value; }

    public override void OnEnable()
    {
        _hasBase = false;
        AnimationModule.Constraints.Add(this);
    }

    public override void OnDisable() => AnimationModule.ConstraintsOrNull?.Remove(this);

    /// <summary>Runs the solve now (the module calls it once per frame).</summary>
    public void Solve()
    {
        if (!root.Exists() || !mid.Exists() || !tip.Exists() || !target.Exists()) return;
        float w = Mathx.Clamp01(weight);
        RestoreBase();
        if (w > 0f)
        {
            var a = root.position;
            var b = mid.position;
            var c = tip.position;
            var goal = Vector3.Lerp(c, target.position, w);
            float upper = Vector3.Distance(a, b);
            float lower = Vector3.Distance(b, c);
            // Keep the triangle valid: never longer than the chain, never shorter than its fold. A
            // chain shrunk to almost nothing (a leg scaled away) has no such range and is left as it is.
            float shortest = MathF.Abs(upper - lower) + 1e-5f, longest = upper + lower - 1e-5f;
            if (upper > 1e-6f && lower > 1e-6f && shortest <= longest)
            {
                var toGoal = goal - a;
                float reach = toGoal.Length();
                var dir = reach > 1e-6f ? toGoal / reach : Mathx.Normalize(c - a);
                if (dir == Vector3.Zero) dir = Vector3.UnitY;
                float d = Math.Clamp(reach, shortest, longest);
                float along = (upper * upper - lower * lower + d * d) / (2f * d);
                float height = MathF.Sqrt(MathF.Max(0f, upper * upper - along * along));
                var bend = BendDirection(a, b, dir);
                var knee = a + dir * along + bend * height;

                root.rotation = Mathx.FromToRotation(b - a, knee - a) * root.rotation;
                var kneeNow = mid.position;
                var tipNow = tip.position;
                var end = a + dir * d;
                mid.rotation = Mathx.FromToRotation(tipNow - kneeNow, end - kneeNow) * mid.rotation;
            }
            if (targetRotationWeight > 0f)
                tip.rotation = Mathx.Slerp(tip.rotation, target.rotation, Mathx.Clamp01(targetRotationWeight) * w);
        }
        _rootWritten = root.localRotation;
        _midWritten = mid.localRotation;
        _tipWritten = tip.localRotation;
    }

    private Vector3 BendDirection(Vector3 a, Vector3 knee, Vector3 dir)
    {
        var pole = hint.Exists() ? hint.position - a : knee - a;
        var perp = pole - dir * Vector3.Dot(pole, dir);
        if (perp.LengthSquared() > 1e-10f) return Vector3.Normalize(perp);
        // Straight chain with no hint: any side will do, choose one that is stable.
        var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(side - dir * Vector3.Dot(side, dir));
    }

    private void RestoreBase()
    {
        if (!_hasBase)
        {
            _rootBase = root!.localRotation;
            _midBase = mid!.localRotation;
            _tipBase = tip!.localRotation;
            _hasBase = true;
            return;
        }
        // A rotation that is not what the solve wrote last frame was set by animation or code: it is the new base.
        _rootBase = Same(root!.localRotation, _rootWritten) ? _rootBase : root.localRotation;
        _midBase = Same(mid!.localRotation, _midWritten) ? _midBase : mid.localRotation;
        _tipBase = Same(tip!.localRotation, _tipWritten) ? _tipBase : tip.localRotation;
        root.localRotation = _rootBase;
        mid.localRotation = _midBase;
        tip.localRotation = _tipBase;
    }

    private static bool Same(Quaternion x, Quaternion y) => MathF.Abs(Quaternion.Dot(x, y)) > 1f - 1e-7f;
}
