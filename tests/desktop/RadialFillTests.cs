/*
 * Checks the outline of radial fills in the unit square, with y pointing up. Build returns the
 * centre of the sweep and fills rim with the points along the square's edge, so the centre and
 * each pair of neighbouring points form one triangle of the filled shape. Some tests compare the
 * points directly; others add up the triangles' areas or look for a probe point in them.
 */
using System.Numerics;
using Shellstep.Desktop.UI;
using Shellstep.Platform.UI;

namespace Shellstep.Desktop.Tests;

public class RadialFillTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void QuarterOf360FromBottomClockwiseFollowsTheEdgesThroughTheCorner()
    {
        var rim = new List<Vector2>();
        // A quarter is 90°, from the middle of the bottom edge to the middle of the left edge. The
        // corner between them must be a point of its own, or the fill would cut straight across
        // it.
        var c = RadialFill.Build(Image.FillMethod.Radial360, 0, clockwise: true, 0.25f, rim);
        Near(new Vector2(0.5f, 0.5f), c);
        Assert.Equal(3, rim.Count);
        Near(new Vector2(0.5f, 0f), rim[0]);
        Near(new Vector2(0f, 0f), rim[1]);
        Near(new Vector2(0f, 0.5f), rim[2]);
    }

    [Fact]
    public void CounterClockwiseGoesTheOtherWay()
    {
        var rim = new List<Vector2>();
        RadialFill.Build(Image.FillMethod.Radial360, 0, clockwise: false, 0.25f, rim);
        Near(new Vector2(1f, 0f), rim[1]);
        Near(new Vector2(1f, 0.5f), rim[2]);
    }

    [Fact]
    public void FullFillVisitsEveryCornerAndCoversTheSquare()
    {
        var rim = new List<Vector2>();
        var c = RadialFill.Build(Image.FillMethod.Radial360, 2, true, 1f, rim);
        float area = 0f;
        for (int i = 0; i + 1 < rim.Count; i++)
        {
            var a = rim[i] - c;
            var b = rim[i + 1] - c;
            // Half the cross product is a triangle's area. The loop does not join the last point
            // to the first, so a full fill must come back to its start for the sum to reach 1.
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        Assert.Equal(1f, area, 3);
        foreach (var corner in new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY })
            Assert.Contains(rim, p => Vector2.Distance(p, corner) < 1e-4f);
    }

    [Fact]
    public void NineTenthsClockwiseVisitsTheCornersInSweepOrder()
    {
        var rim = new List<Vector2>();
        RadialFill.Build(Image.FillMethod.Radial360, 0, clockwise: true, 0.9f, rim);
        // From straight down, clockwise on screen: left, up, right, and back past the bottom-right corner.
        Vector2[] expected = [new(0.5f, 0f), new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        // The extra point is the end of the sweep. 0.9 of a turn is 324°, which stops 36° short of
        // straight down, on the bottom edge at x = 0.5 + 0.5 * tan 36° = 0.86.
        Assert.Equal(expected.Length + 1, rim.Count);
        for (int i = 0; i < expected.Length; i++) Near(expected[i], rim[i]);
        Assert.Equal(0f, rim[^1].Y, 4);
        Assert.InRange(rim[^1].X, 0.5f, 1f);
    }

    // Half of a 90° fill from each corner covers half of the square, on the side the sweep starts.
    [Theory]
    [InlineData(0, 0.25f, 0.75f)] // bottom-left, clockwise from straight up: the upper-left half
    [InlineData(2, 0.75f, 0.25f)] // top-right, clockwise from straight down: the lower-right half
    public void Radial90HalfCoversHalfTheSquare(int origin, float probeX, float probeY)
    {
        var rim = new List<Vector2>();
        var c = RadialFill.Build(Image.FillMethod.Radial90, origin, true, 0.5f, rim);
        float area = 0f;
        bool probeInside = false;
        var probe = new Vector2(probeX, probeY);
        for (int i = 0; i + 1 < rim.Count; i++)
        {
            var a = rim[i] - c;
            var b = rim[i + 1] - c;
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
            // Both halves of the square have the same area, so only the probe shows that the sweep
            // went the right way.
            probeInside |= InTriangle(probe, c, rim[i], rim[i + 1]);
        }
        Assert.Equal(0.5f, area, 3);
        Assert.True(probeInside);
    }

    /// <summary>
    /// The point is inside when it lies on the same side of all three edges. Either winding works,
    /// and a point on an edge gives zero, which counts as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float S(Vector2 p1, Vector2 p2, Vector2 p3) => (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);
        float d1 = S(p, a, b), d2 = S(p, b, c), d3 = S(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
