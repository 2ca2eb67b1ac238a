/*
 * Checks the random source against fixed outputs, then the ranges and shapes of what it draws.
 * RandomSource is a generator with its own state, and the static Rng draws from one shared
 * instance. Every draw moves the state on, so the order and number of calls decide each later
 * value. The statistical tests use fixed seeds, which makes their results repeat from run to run.
 */
using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Tests.Math;

public class RandomSourceTests
{
    [Fact]
    public void Generator_matches_the_xoshiro128_starstar_reference()
    {
        // State (1, 2, 3, 4) gives these first outputs in the algorithm's reference implementation.
        var rng = new RandomSource(0) { state = new RandomSource.State(1, 2, 3, 4) };
        // The output is rotl(s1 * 5, 7) * 9, so with s1 = 2 it is 10 * 128 * 9 = 11520. The step
        // then makes s1 zero, which gives the 0 that follows.
        Assert.Equal(11520u, rng.NextUInt());
        Assert.Equal(0u, rng.NextUInt());
        Assert.Equal(5927040u, rng.NextUInt());
    }

    [Fact]
    public void Same_seed_gives_the_pinned_sequence()
    {
        var rng = new RandomSource(42);
        uint[] raw = [rng.NextUInt(), rng.NextUInt(), rng.NextUInt()];
        Assert.Equal(PinnedRaw, raw);
        // This is the fourth draw from the source, so the pinned value holds only after the three
        // raw draws above.
        Assert.Equal(PinnedRange, rng.Range(0, 1000));

        Rng.InitState(42);
        Assert.Equal(PinnedRaw[0], Rng.Shared.NextUInt());
    }

    /// <summary>
    /// Outputs for seed 42. A change to the seeding or to the generator shows up here, and would
    /// also change every sequence a caller expects to repeat.
    /// </summary>
    private static readonly uint[] PinnedRaw = [1776835114u, 4165204688u, 17111135u];
    private const int PinnedRange = 539;

    [Fact]
    public void Different_seeds_differ_and_reseeding_repeats()
    {
        var a = new RandomSource(1);
        var b = new RandomSource(2);
        float[] first = Draw(a);
        Assert.NotEqual(first, Draw(b));
        a.InitState(1);
        Assert.Equal(first, Draw(a));

        // Takes eight values and leaves the source advanced by them, which is why a must be
        // reseeded before it can repeat.
        static float[] Draw(RandomSource r) => [.. Enumerable.Range(0, 8).Select(_ => r.Value())];
    }

    [Fact]
    public void State_can_be_saved_and_restored()
    {
        Rng.InitState(7);
        // One draw first, so the saved state is from the middle of a sequence and not the one
        // seeding gives.
        _ = Rng.value;
        RandomSource.State saved = Rng.state;
        float[] next = [Rng.value, Rng.Range(0f, 5f), Rng.Range(0, 100)];
        Rng.state = saved;
        float[] again = [Rng.value, Rng.Range(0f, 5f), Rng.Range(0, 100)];
        Assert.Equal(next, again);
        // The default state is all zeros, from which this kind of generator would give only zeros,
        // so it is refused.
        Assert.Throws<ArgumentException>(() => Rng.state = default);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Int_range_reaches_min_and_never_max(int min, int max)
    {
        var rng = new RandomSource(123);
        var seen = new HashSet<int>();
        // The ranges hold at most four values, so 2000 draws are ample to meet each one.
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);   // every value, both ends included
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Empty_int_range_returns_min(int min, int max)
    {
        // A maximum at or below the minimum is not an error: both (5, 5) and (5, 2) give 5.
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Fact]
    public void Int_range_over_the_full_int_span_stays_in_range()
    {
        var rng = new RandomSource(9);
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            // The span here is 2^32 - 1, too large for an int, so the width has to be worked out
            // without signed overflow.
            int v = rng.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(uint.MaxValue, 1f)]
    [InlineData(0x8000_0000u, 0.5f)]
    public void Unit_value_includes_both_ends(uint bits, float expected)
    {
        // The bits are scaled over the full uint range, so 0x80000000, half of it, comes out as
        // about 0.5.
        Assert.Equal(expected, RandomSource.UnitFromBits(bits), 1e-6f);
    }

    [Fact]
    public void Unit_value_ends_are_exact()
    {
        Assert.Equal(0f, RandomSource.UnitFromBits(0));
        Assert.Equal(1f, RandomSource.UnitFromBits(uint.MaxValue));
        // At t = 1 the blend must give 7.1 itself and not a rounded neighbour.
        Assert.Equal(1f, Mathx.LerpUnclamped(-3f, 7.1f, 1f) / 7.1f);   // Range(min, max) lands on max exactly
    }

    [Fact]
    public void Float_draws_stay_in_their_ranges_and_spread()
    {
        var rng = new RandomSource(5);
        float lo = float.MaxValue, hi = float.MinValue, sum = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            float v = rng.Range(-2f, 3f);
            Assert.InRange(v, -2f, 3f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            sum += rng.Value();
        }
        // About 40 of the 20000 draws should fall within 0.01 of each end of the 5-wide range, so
        // both ends are sure to be approached.
        Assert.True(lo < -1.99f && hi > 2.99f, $"{lo}..{hi}");
        Assert.Equal(0.5f, sum / n, 0.02f);
    }

    [Fact]
    public void Geometric_draws_have_their_shapes()
    {
        var rng = new RandomSource(11);
        Vector3 meanOn = Vector3.Zero;
        int insideHalf = 0;
        const int n = 5000;
        for (int i = 0; i < n; i++)
        {
            Vector3 on = rng.OnUnitSphere();
            Assert.Equal(1f, on.Length(), 1e-4f);
            meanOn += on;

            Vector3 inside = rng.InsideUnitSphere();
            // The extra 0.0001 allows for rounding of points at the rim.
            Assert.True(inside.Length() <= 1.0001f);
            if (inside.Length() <= 0.5f)
                insideHalf++;

            Assert.True(rng.InsideUnitCircle().Length() <= 1.0001f);
            Assert.Equal(1f, rng.Rotation().Length(), 1e-4f);
        }
        // Uniform over directions: no bias; uniform in volume: an eighth within half the radius.
        Assert.True((meanOn / n).Length() < 0.05f);
        // Volume grows with the cube of the radius, so half the radius holds 0.5^3 = 0.125 of the
        // points.
        Assert.Equal(0.125f, insideHalf / (float)n, 0.02f);
    }

    [Fact]
    public void Static_members_draw_from_the_shared_stream()
    {
        Rng.InitState(3);
        var own = new RandomSource(3);
        // Both streams start from seed 3 and are read in the same order. A static member that used
        // a different number of draws would put the later comparisons out of step too.
        Assert.Equal(own.Value(), Rng.value);
        Assert.Equal(own.Range(0, 10), Rng.Range(0, 10));
        Assert.Equal(own.Range(1f, 2f), Rng.Range(1f, 2f));
        Assert.Equal(own.OnUnitSphere(), Rng.onUnitSphere);
        Assert.Equal(own.InsideUnitSphere(), Rng.insideUnitSphere);
        Assert.Equal(own.InsideUnitCircle(), Rng.insideUnitCircle);
        Assert.Equal(own.Rotation(), Rng.rotation);
    }
}
