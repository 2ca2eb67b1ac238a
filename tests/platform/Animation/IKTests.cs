/*
 * Checks the two-bone leg solver on a small scene: where the foot lands, which way the knee bends,
 * and that bone lengths and finite positions survive extreme targets and scales. Build makes the
 * leg during a load; each test then moves the target, steps the engine so that the constraint
 * solves, and reads the world positions back from the transforms.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Tests.Animation;

public sealed class IKTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed record Leg(TwoBoneIKConstraint Ik, Transform Root, Transform Mid, Transform Tip, Transform Target, Transform Hint);

    /// <summary>
    /// The thigh is at the origin and hangs straight down with two bones of length 1, so the foot
    /// starts at (0, -2, 0) and the reach is 2. The hint lies far out on +Z, which is the side the
    /// knee should bend to.
    /// </summary>
    private Leg Build()
    {
        Leg leg = null!;
        _f.Load(() =>
        {
            var body = new GameObject("body");
            var root = new GameObject("thigh", body.transform).transform;
            var mid = new GameObject("shin", root).transform;
            mid.localPosition = new Vector3(0, -1, 0);
            var tip = new GameObject("foot", mid).transform;
            tip.localPosition = new Vector3(0, -1, 0);
            var target = new GameObject("target").transform;
            var hint = new GameObject("hint").transform;
            hint.position = new Vector3(0, -1, 5);
            var ik = body.AddComponent<TwoBoneIKConstraint>();
            (ik.root, ik.mid, ik.tip, ik.target, ik.hint) = (root, mid, tip, target, hint);
            leg = new Leg(ik, root, mid, tip, target, hint);
        });
        return leg;
    }

    /// <summary>
    /// These targets are about 0.85 to 1.93 from the root, inside the reach of 2, so the foot can
    /// land on each with the knee bent.
    /// </summary>
    public static TheoryData<float, float, float> Reachable => new()
    {
        { 0.5f, -1.2f, 0.3f },
        { 1.0f, -0.5f, 0.0f },
        { -0.3f, -1.9f, 0.2f },
        { 0.0f, -0.6f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void ReachesAReachableTargetKeepingBoneLengthsAndBendsTowardTheHint(float x, float y, float z)
    {
        var leg = Build();
        leg.Target.position = new Vector3(x, y, z);
        _f.Step();

        Assert.True(Vector3.Distance(leg.Tip.position, leg.Target.position) < 1e-3f, $"tip {leg.Tip.position}");
        Assert.Equal(1f, Vector3.Distance(leg.Root.position, leg.Mid.position), 3);
        Assert.Equal(1f, Vector3.Distance(leg.Mid.position, leg.Tip.position), 3);
        // The knee sits on the hint's side of the root-target line.
        var line = Vector3.Normalize(leg.Target.position - leg.Root.position);
        var kneeSide = leg.Mid.position - leg.Root.position;
        // Taking away the part along the root-target line leaves only the sideways offset of the
        // knee, and below that of the hint. A positive dot product then means that both lie on the
        // same side.
        kneeSide -= line * Vector3.Dot(kneeSide, line);
        var hintSide = leg.Hint.position - leg.Root.position;
        hintSide -= line * Vector3.Dot(hintSide, line);
        Assert.True(Vector3.Dot(kneeSide, hintSide) > 0f);
    }

    [Theory]
    [InlineData(5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)] // on the root itself: folded, still finite
    [InlineData(0f, -2f, 0f)] // exactly at full reach, chain straight along the hint-free axis
    public void StretchesTowardAnUnreachableTargetWithoutNaN(float x, float y, float z)
    {
        var leg = Build();
        leg.Target.position = new Vector3(x, y, z);
        _f.Step(3);

        foreach (var t in new[] { leg.Root, leg.Mid, leg.Tip })
            Assert.True(float.IsFinite(t.position.X) && float.IsFinite(t.position.Y) && float.IsFinite(t.position.Z));
        Assert.Equal(1f, Vector3.Distance(leg.Root.position, leg.Mid.position), 3);
        Assert.Equal(1f, Vector3.Distance(leg.Mid.position, leg.Tip.position), 3);
        // Only this target gives a direction to check: the leg must point along +X. With the
        // target on the root, the foot may fold back onto it, and normalizing a zero vector would
        // give NaN.
        if (x == 5f)
        {
            var dir = Vector3.Normalize(leg.Tip.position - leg.Root.position);
            Assert.True(Vector3.Dot(dir, Vector3.UnitX) > 0.999f);
        }
    }

    [Theory]
    [InlineData(3e-6f)] // bones shorter than the fold's margin: no triangle to solve
    [InlineData(1e-5f)] // exactly at the margin
    [InlineData(1e-7f)] // below the length the solve ignores
    public void ALegScaledAlmostAwayIsLeftAloneInsteadOfFailingTheFrame(float scale)
    {
        var leg = Build();
        // Scaling the body shrinks both bones to the given length in world space. The target
        // shrinks by the same factor, so the leg keeps its proportions and only the size is
        // extreme.
        leg.Root.parent!.localScale = new Vector3(scale);
        leg.Target.position = new Vector3(0.5f * scale, -1.2f * scale, 0.3f * scale);
        _f.Step(2);

        foreach (var t in new[] { leg.Root, leg.Mid, leg.Tip })
            Assert.True(float.IsFinite(t.position.X) && float.IsFinite(t.position.Y) && float.IsFinite(t.position.Z));
        // Grown back, the same leg reaches its target again.
        leg.Root.parent!.localScale = Vector3.One;
        // A NaN written into a rotation during the tiny frames would outlast them, so reaching the
        // target now also shows that the stored pose stayed usable.
        leg.Target.position = new Vector3(0.5f, -1.2f, 0.3f);
        _f.Step();
        Assert.True(Vector3.Distance(leg.Tip.position, leg.Target.position) < 1e-3f);
    }

    /// <summary>
    /// Sets the target to the same reachable spot, about 1.3 from the root, in each LateUpdate. The
    /// target field must be assigned before the first frame.
    /// </summary>
    public sealed class MoveTargetLate : Behaviour
    {
        public Transform? target;
        public override void LateUpdate() => target!.position = new Vector3(0.8f, -1f, 0.2f);
    }

    [Fact]
    public void TargetsMovedInLateUpdateAreReachedTheSameFrameAndHalfWeightDoesNotCreep()
    {
        var leg = Build();
        leg.Target.gameObject.AddComponent<MoveTargetLate>().target = leg.Target;
        // Before this frame the target is still at the origin, so a solve that ran ahead of
        // LateUpdate would miss the new place.
        _f.Step();
        Assert.True(Vector3.Distance(leg.Tip.position, leg.Target.position) < 1e-3f);

        leg.Ik.weight = 0.5f;
        _f.Step();
        var first = leg.Tip.position;
        // If each solve started from the last blended pose, the foot would close part of the
        // remaining gap every frame. It must instead hold still over five frames and stay clearly
        // short of the target.
        _f.Step(5);
        Assert.True(Vector3.Distance(first, leg.Tip.position) < 1e-3f);
        Assert.True(Vector3.Distance(leg.Tip.position, leg.Target.position) > 0.1f);
    }
}
