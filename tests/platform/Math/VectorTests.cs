/*
 * Checks the vector helpers of Mathx, and the extension members that mirror them, on vectors whose
 * answers can be worked by hand, often 3-4-5 triangles. Besides ordinary values, the rows cover
 * input with no direction, steps longer than the distance left and negative limits. Where several
 * overloads or spellings exist, the same numbers are run through each, so that they can't drift
 * apart. Results that must land exactly on a value are compared without tolerance, and the rest
 * through Approx or an explicit margin.
 */
using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Tests.Math;

public class VectorTests
{
    [Theory]
    [InlineData(3, 0, 4, 0.6f, 0, 0.8f)]
    [InlineData(1e-5f, 0, 0, 0, 0, 0)]        // at the threshold: zero
    [InlineData(0, 1e-6f, 1e-6f, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 2e-5f, 0, 0, 1, 0)]        // just above it: a real direction
    public void Normalize_gives_zero_for_tiny_vectors(float x, float y, float z, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);
        var expected = new Vector3(ex, ey, ez);
        // Plain Vector3.Normalize divides by the length and gives NaN for a zero vector. Here
        // anything up to 1e-5 long must become zero, and the normalized member must use the same
        // threshold.
        Approx.Equal(expected, Mathx.Normalize(v), 1e-5f);
        Approx.Equal(expected, v.normalized, 1e-5f);
    }

    [Fact]
    public void Normalize_vector2()
    {
        Approx.Equal(new Vector2(0.6f, 0.8f), new Vector2(3, 4).normalized);
        Assert.Equal(Vector2.Zero, new Vector2(1e-6f, 0).normalized);
        Assert.Equal(5f, new Vector2(3, 4).magnitude);
        Assert.Equal(25f, new Vector2(3, 4).sqrMagnitude);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, 5, 0, 0, 0)]
    [InlineData(1, 0, 0, -2, 0, 0, 180)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]      // a zero vector has no angle
    [InlineData(1, 0, 0, 1, 1e-4f, 0, 0.0057296f)] // tiny angles stay accurate
    public void Angle_between_vectors(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // The last row is 1e-4 radians. Its cosine is about 1 - 5e-9, which rounds to 1 in a
        // float, so an angle taken from the arccosine of a dot product would come out as 0.
        Assert.Equal(expected, Mathx.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-4f);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]     // +Z to +X about +Y is positive, like AngleAxis
    [InlineData(1, 0, 0, 0, 0, 1, -90)]
    [InlineData(0, 0, 1, -1, 0, -1, -135)]
    public void SignedAngle_about_up(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        // The sign follows the axis: the cross product of +Z and +X is +Y, so that turn is
        // positive about +Y and the reverse is negative. Each from vector has unit length, which
        // lets the rotated one be compared with the normalised target.
        float angle = Mathx.SignedAngle(from, to, Vector3.UnitY);
        Assert.Equal(expected, angle, 1e-3f);
        // Turning from by that angle about the axis lands on to.
        Approx.Equal(Vector3.Normalize(to), Mathx.AngleAxis(angle, Vector3.UnitY).Rotate(from));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]     // exactly reaches
    [InlineData(100)]   // does not overshoot
    public void MoveTowards_vector(float maxDistance)
    {
        var start = new Vector3(1, 2, 3);
        var target = start + new Vector3(3, 0, 4);   // 5 away
        Vector3 r = Mathx.MoveTowards(start, target, maxDistance);
        Assert.Equal(MathF.Min(maxDistance, 5f), Vector3.Distance(start, r), 1e-4f);
        // The distance covered and the distance left add up to 5, so the result must lie on the
        // straight line between start and target.
        Assert.Equal(5f - MathF.Min(maxDistance, 5f), Vector3.Distance(r, target), 1e-4f);
        // Once the step is long enough, the target itself must come back, with no rounding error.
        if (maxDistance >= 5f)
            Assert.Equal(target, r);

        Vector2 r2 = Mathx.MoveTowards(Vector2.Zero, new Vector2(3, 4), maxDistance);
        Assert.Equal(MathF.Min(maxDistance, 5f), r2.Length(), 1e-4f);
    }

    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1)]
    public void Vector_Lerp_clamps(float t, float expected)
    {
        // The far end is 2 in each component, so a clamped factor of 0.5 gives 1. The unclamped
        // call at the end uses the raw factor: -0.5 gives -1.
        Assert.Equal(new Vector3(expected * 2), Mathx.Lerp(Vector3.Zero, new Vector3(2), t));
        Assert.Equal(new Vector2(expected * 2), Mathx.Lerp(Vector2.Zero, new Vector2(2), t));
        Assert.Equal(new Vector4(expected * 2), Mathx.Lerp(Vector4.Zero, new Vector4(2), t));
        Assert.Equal(new Vector3(t * 2), Mathx.LerpUnclamped(Vector3.Zero, new Vector3(2), t));
    }

    [Theory]
    [InlineData(3, 4, 0, 2, 1.2f, 1.6f)]
    [InlineData(3, 4, 0, 10, 3, 4)]
    [InlineData(3, 4, 0, -1, 0, 0)]
    public void ClampMagnitude_shortens_only_long_vectors(float x, float y, float z, float max, float ex, float ey)
    {
        // A vector of length 5 held to 2 is scaled by 0.4, so (3, 4) becomes (1.2, 1.6). A
        // negative limit counts as zero and must not flip the vector.
        Approx.Equal(new Vector3(ex, ey, 0), Mathx.ClampMagnitude(new Vector3(x, y, z), max), 1e-5f);
        Approx.Equal(new Vector2(ex, ey), Mathx.ClampMagnitude(new Vector2(x, y), max), 1e-5f);
    }

    [Fact]
    public void Project_and_ProjectOnPlane_split_a_vector()
    {
        var v = new Vector3(2, 3, -1);
        var n = new Vector3(0, 5, 0);   // need not be unit
        // The dot product is 15 and the squared length of n is 25, so the projection is 0.6 * n =
        // (0, 3, 0). Forgetting to divide by the squared length would only show with a normal that
        // isn't unit.
        Approx.Equal(new Vector3(0, 3, 0), Mathx.Project(v, n));
        Approx.Equal(new Vector3(2, 0, -1), Mathx.ProjectOnPlane(v, n));
        // With no direction to project on, the projection is zero and the plane part is the whole
        // of v, so the two parts still sum to v.
        Assert.Equal(Vector3.Zero, Mathx.Project(v, Vector3.Zero));
        Assert.Equal(v, Mathx.ProjectOnPlane(v, Vector3.Zero));
    }

    [Fact]
    public void SmoothDamp_vector_reaches_the_target_along_a_line()
    {
        Vector3 x = Vector3.Zero, velocity = Vector3.Zero, target = new(3, 0, 4);
        for (int i = 0; i < 300; i++)
        {
            x = Mathx.SmoothDamp(x, target, ref velocity, 0.2f, 1f / 60f);
            // The start is 5 away from the target, so a larger distance at any step would mean
            // moving backwards or overshooting badly.
            Assert.True(Vector3.Distance(x, target) <= 5.0001f);
            // The walk starts at the origin, so a zero cross product with the target means x is
            // still on the straight line to it. Damping each axis by a different amount would bend
            // the path.
            Assert.Equal(0f, Vector3.Cross(x, target).Length(), 1e-3f);
        }
        Approx.Equal(target, x, 1e-3f);
    }

    [Fact]
    public void Extension_members_match_the_helpers()
    {
        var v = new Vector3(1, 2, 2);
        Assert.Equal(3f, v.magnitude);
        Assert.Equal(9f, v.sqrMagnitude);
        Quaternion q = Mathx.Euler(0, 90, 0);
        // Rotate, the * operator and the forward member are three ways to the same vector, and a
        // yaw of 90 must take each to right.
        Approx.Equal(Vector3.right, q.Rotate(Vector3.forward));
        Approx.Equal(Vector3.right, q * Vector3.forward);
        Approx.Equal(Vector3.right, q.forward);
        Assert.Equal(Mathx.ToEuler(q), q.eulerAngles);
        // Negating leaves -0 in the other components, which compares equal to 0, so no tolerance
        // is needed.
        Assert.Equal(-Vector3.up, Vector3.down);
        Assert.Equal(-Vector3.right, Vector3.left);
        Assert.Equal(-Vector3.forward, Vector3.back);
    }
}
