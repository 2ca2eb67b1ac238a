/*
 * Checks the scalar helpers of Mathx against small tables worked by hand: interpolation, wrapping,
 * angles, rounding, clamping, integer addition and damping. The rows sit where a helper changes
 * its behaviour, such as the ends of a range, exact halves, a zero length or the int limits. The
 * tests are independent of one another. Within the damping tests, though, velocity is passed by
 * reference and belongs to one moving value, so it has to be carried from call to call.
 */
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Tests.Math;

public class ScalarTests
{
    [Theory]
    [InlineData(2, 4, -1, 2, 0)]
    [InlineData(2, 4, 0, 2, 2)]
    [InlineData(2, 4, 0.5f, 3, 3)]
    [InlineData(2, 4, 1, 4, 4)]
    [InlineData(2, 4, 3, 4, 8)]
    [InlineData(0.1f, 0.7f, 1, 0.7f, 0.7f)]  // exact at the end, no rounding drift
    public void Lerp_clamps_and_LerpUnclamped_does_not(float a, float b, float t, float clamped, float unclamped)
    {
        // Compared without tolerance, so at t = 1 the clamped form must return b itself rather
        // than a sum that rounds close to it. The unclamped form is allowed 1e-6.
        Assert.Equal(clamped, Mathx.Lerp(a, b, t));
        Assert.Equal(unclamped, Mathx.LerpUnclamped(a, b, t), 1e-6f);
    }

    [Theory]
    [InlineData(2, 4, 3, 0.5f)]
    [InlineData(2, 4, 0, 0)]
    [InlineData(2, 4, 9, 1)]
    [InlineData(4, 2, 3.5f, 0.25f)]
    [InlineData(3, 3, 3, 0)]   // empty range does not divide by zero
    public void InverseLerp_is_clamped(float a, float b, float v, float expected)
    {
        // A descending range works too: from 4 to 2, the value 3.5 is (3.5 - 4) / (2 - 4) = 0.25
        // of the way.
        Assert.Equal(expected, Mathx.InverseLerp(a, b, v), 1e-6f);
    }

    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(0, 10, 30, 10)]   // does not overshoot
    [InlineData(10, 0, 3, 7)]
    [InlineData(10, 9.5f, 3, 9.5f)]
    [InlineData(5, 5, 1, 5)]
    public void MoveTowards_scalar(float current, float target, float maxDelta, float expected)
    {
        // maxDelta is a distance, not a signed step: going from 10 toward 0 by 3 gives 7.
        Assert.Equal(expected, Mathx.MoveTowards(current, target, maxDelta), 1e-6f);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(3.4f, 3)]
    [InlineData(3.6f, 4)]
    public void Rounding_is_half_to_even(float v, int expected)
    {
        // Exact halves go to the even neighbour, so 1.5 and 2.5 both give 2. RoundToInt must
        // follow the same rule.
        Assert.Equal(expected, Mathx.RoundToEven(v));
        Assert.Equal(expected, Mathx.RoundToInt(v));
    }

    [Theory]
    [InlineData(2.7f, 2, 3)]
    [InlineData(-2.3f, -3, -2)]
    [InlineData(4, 4, 4)]
    public void FloorToInt_and_CeilToInt(float v, int floor, int ceil)
    {
        // Floor goes toward negative infinity: -2.3 gives -3, where an int cast would give -2.
        Assert.Equal(floor, Mathx.FloorToInt(v));
        Assert.Equal(ceil, Mathx.CeilToInt(v));
    }

    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(-1, 3, 2)]
    [InlineData(-4, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(-3, 3, 0)]
    [InlineData(-1e-8f, 360, 0)]   // rounding would give exactly 360
    [InlineData(-90, 360, 270)]
    [InlineData(7, 0, 0)]          // no length: no NaN
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        // Negative input wraps upward: -4 with length 3 becomes -4 + 6 = 2, whereas the % operator
        // would give -1.
        float r = Mathx.Repeat(t, length);
        Assert.Equal(expected, r, 1e-4f);
        // With length 0 the upper bound would fall below the lower one, so the range is only
        // checked for a real length.
        if (length > 0)
            Assert.InRange(r, 0f, length - 1e-7f);
    }

    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1.5f, 2, 1.5f)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 2, 0)]
    [InlineData(-1, 2, 1)]
    public void PingPong_bounces(float t, float length, float expected)
    {
        // The pattern repeats every two lengths. With length 2, an input of 3 is one unit into the
        // way back and gives 1, and -1 mirrors to 1.
        Assert.Equal(expected, Mathx.PingPong(t, length), 1e-5f);
    }

    [Theory]
    [InlineData(10, 30, 20)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(-720, 90, 90)]
    public void DeltaAngle_is_the_short_way(float a, float b, float expected)
    {
        // The result is b minus a, brought to within half a turn. Exactly opposite angles are
        // reported as +180, so 0 to 540 gives 180 and not -180.
        Assert.Equal(expected, Mathx.DeltaAngle(a, b), 1e-3f);
    }

    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(350, 10, 2, 370)]   // clamped: ends on the target's equivalent
    public void LerpAngle_goes_the_short_way_clamped(float a, float b, float t, float expected)
    {
        // The result is not wrapped: it is a plus a share of the short difference, so 350 + 0.5 *
        // 20 gives 360 rather than 0.
        Assert.Equal(expected, Mathx.LerpAngle(a, b, t), 1e-3f);
    }

    [Theory]
    [InlineData(350, 10, 5, 355)]
    [InlineData(350, 10, 50, 10)]
    [InlineData(10, 350, 5, 5)]
    public void MoveTowardsAngle_wraps_and_does_not_overshoot(float current, float target, float maxDelta, float expected)
    {
        // A step that reaches the target returns the target as given: 350 toward 10 by 50 yields
        // 10, where LerpAngle would end on 370.
        Assert.Equal(expected, Mathx.MoveTowardsAngle(current, target, maxDelta), 1e-3f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(-0.001f, -1)]
    public void Sign_counts_zero_as_positive(float v, float expected)
    {
        // Math.Sign gives 0 for zero, so it can't stand in for this helper.
        Assert.Equal(expected, Mathx.Sign(v));
    }

    [Theory]
    [InlineData(1, 1.000001f, true)]
    [InlineData(1, 1.001f, false)]
    [InlineData(0, 1e-6f, true)]
    [InlineData(100000, 100000.5f, true)]   // relative for large values
    [InlineData(100000, 100010, false)]
    public void Approximately(float a, float b, bool expected)
    {
        // The tolerance grows with the values but does not shrink to nothing near zero: 0.5 is
        // accepted at 100000, 0.001 is refused at 1, and 1e-6 still matches 0.
        Assert.Equal(expected, Mathx.Approximately(a, b));
    }

    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-5, 0, 10, 0)]
    [InlineData(15, 0, 10, 10)]
    public void Clamp_float_and_int(float v, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathx.Clamp(v, min, max));
        Assert.Equal((int)expected, Mathx.Clamp((int)v, (int)min, (int)max));
        Assert.Equal(Mathx.Clamp(v, 0, 1), Mathx.Clamp01(v));
    }

    [Theory]
    [InlineData(int.MaxValue - 100, 100, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 101, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 1, -1, int.MinValue)]
    [InlineData(int.MinValue + 1, -2, int.MinValue)]
    [InlineData(int.MinValue, int.MaxValue, -1)]
    [InlineData(30, -50, -20)]
    public void AddSaturating_holds_at_the_int_limits_instead_of_wrapping(int a, int b, int expected)
    {
        // The rows straddle the limit: MaxValue - 100 plus 100 just fits, and plus 101 would wrap
        // to a negative number. MinValue plus MaxValue is -1, so opposite signs must not saturate.
        Assert.Equal(expected, Mathx.AddSaturating(a, b));
        Assert.Equal(expected, Mathx.AddSaturating(b, a));
    }

    [Fact]
    public void SmoothDamp_approaches_without_overshoot_and_settles()
    {
        float x = 0f, velocity = 0f;
        float previous = x;
        for (int i = 0; i < 300; i++)
        {
            // 300 steps of 1/60 s make 5 s, more than sixteen smoothing times, which is ample to
            // settle on 10.
            x = Mathx.SmoothDamp(x, 10f, ref velocity, 0.3f, 1f / 60f);
            Assert.True(x >= previous && x <= 10f, $"step {i}: {x}");
            previous = x;
        }
        Assert.Equal(10f, x, 1e-3f);
        // After smoothTime it has covered most of the way but not all.
        float y = 0f, v = 0f;
        // 18 steps of 1/60 s are 0.3 s, exactly one smoothing time.
        for (int i = 0; i < 18; i++)
            y = Mathx.SmoothDamp(y, 10f, ref v, 0.3f, 1f / 60f);
        Assert.InRange(y, 5f, 9.5f);
    }

    [Fact]
    public void SmoothDamp_with_no_time_passing_stays_put()
    {
        float velocity = 3f;
        // A zero time step must neither move the value nor disturb the velocity, and must not
        // divide by the elapsed time.
        Assert.Equal(1f, Mathx.SmoothDamp(1f, 10f, ref velocity, 0.3f, 0f));
        Assert.Equal(3f, velocity);
    }
}
