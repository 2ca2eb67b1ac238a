/*
 * Checks animation curves and gradients as plain values, with no engine running. Theory rows give
 * times and expected results for the smoothstep shape and the wrap modes; the other tests build
 * keys by hand to pin down tangents, key order, copying and separate alpha keys.
 */
using Shellstep.Platform.Animation;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>
    /// Here s is t / 2, as the keys are 2 apart. For t = 0.5, s is 0.25 and the value is 4 ×
    /// (0.1875 − 0.03125) = 0.625.
    /// </summary>
    public static TheoryData<float, float> HermiteCases => new()
    {
        // keys (0, 0, out 0) and (2, 4, in 0): h01 = 3s² − 2s³
        { 0f, 0f },
        { 0.5f, 4f * (3f * 0.0625f - 2f * 0.015625f) },
        { 1f, 2f },
        { 1.5f, 4f * (3f * 0.5625f - 2f * 0.421875f) },
        { 2f, 4f },
    };

    [Theory]
    [MemberData(nameof(HermiteCases))]
    public void FlatTangentsGiveTheSmoothstepShape(float t, float expected)
    {
        var c = AnimationCurve.EaseInOut(0, 0, 2, 4);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // Slopes of 1 at both ends on a unit rise over unit time reproduce the straight line.
        var line = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));
        Assert.Equal(0.3f, line.Evaluate(0.3f), 5);
        // A steep out-tangent overshoots early.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 5), new Keyframe(1, 1, 0, 0));
        // The out-slope of 5 adds about 0.70 to the 0.16 that the rise alone gives at 0.25, so the
        // value is near 0.86.
        Assert.True(steep.Evaluate(0.25f) > 0.5f);
        // An infinite tangent holds the value until the next key.
        var step = new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 7, 0, 0));
        Assert.Equal(2f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));
    }

    /// <summary>
    /// The curve equals its time between 0 and 1, so each expected value is the wrapped time
    /// itself. PingPong runs backwards on odd passes: 1.25 becomes 0.75, and 2.25 is forwards again
    /// at 0.25.
    /// </summary>
    public static TheoryData<WrapMode, float, float> WrapCases => new()
    {
        { WrapMode.Clamp, -1f, 0f },
        { WrapMode.Clamp, 3.5f, 1f },
        { WrapMode.Loop, 1.25f, 0.25f },
        { WrapMode.Loop, -0.25f, 0.75f },
        { WrapMode.PingPong, 1.25f, 0.75f },
        { WrapMode.PingPong, 2.25f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void WrapModesOutsideTheKeys(WrapMode mode, float t, float expected)
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    /// <summary>
    /// An empty curve gives 0, and a single key gives its value at any time. Adding at a time
    /// already taken returns -1 and keeps the old key: with 99 in the middle, the value at 1.5
    /// would not be 15.
    /// </summary>
    [Fact]
    public void KeysStaySortedAndCopiesAreIndependent()
    {
        var c = new AnimationCurve();
        Assert.Equal(0f, c.Evaluate(1f));
        c.AddKey(1f, 10f);
        Assert.Equal(10f, c.Evaluate(-5f));
        c.AddKey(0f, 0f);
        c.AddKey(2f, 20f);
        Assert.Equal(-1, c.AddKey(1f, 99f));
        Assert.Equal([0f, 1f, 2f], c.keys.Select(k => k.time).ToArray());
        // The middle key's auto slope follows its neighbours: the curve is a straight line.
        Assert.Equal(15f, c.Evaluate(1.5f), 3);

        // Moving the last key of the copy to 0 must leave the source at 20.
        var copy = c.Clone();
        copy.MoveKey(2, new Keyframe(2f, 0f));
        Assert.Equal(20f, c.Evaluate(2f));
        Assert.Equal(0f, copy.Evaluate(2f));
    }

    /// <summary>
    /// Colour has two keys and alpha three. At 0.5 the colour is already half red and half blue
    /// while alpha is still 1; alpha falls only after that, to 0.5 at 0.75.
    /// </summary>
    [Fact]
    public void GradientBlendsColourAndAlphaSeparately()
    {
        var g = new Gradient();
        g.SetKeys([new(Color.red, 0f), new(Color.blue, 1f)], [new(1f, 0f), new(1f, 0.5f), new(0f, 1f)]);
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.r, 4);
        Assert.Equal(0.5f, mid.b, 4);
        Assert.Equal(1f, mid.a, 4);
        Assert.Equal(0.5f, g.Evaluate(0.75f).a, 4);
    }
}
