/*
 * Pins down how Mathx builds, decomposes, compares and interpolates rotations, with angles in
 * degrees. Expected values come from axes worked by hand, from chains of AngleAxis turns, or from
 * a round trip through Euler and ToEuler, so a convention changed in one helper shows up as a
 * disagreement with another. Rotations are mostly judged by what they do rather than by their
 * components, because different angles, and a quaternion and its negative, can stand for the same
 * turn. AssertInRange holds the range rule shared by the ToEuler tests, and no mutable state
 * passes from one test to another.
 */
using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Tests.Math;

public class RotationTests
{
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // yaw right: forward turns to +X
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // positive pitch looks down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // roll turns +X toward +Y
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    public void Euler_rotates_axes_the_engine_way(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        Approx.Equal(new Vector3(rx, ry, rz), Mathx.Euler(ex, ey, ez).Rotate(new Vector3(vx, vy, vz)));
    }

    [Theory]
    [InlineData(30, 60, 45)]
    [InlineData(-20, 135, 170)]
    [InlineData(80, -10, -100)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        // Concatenate applies its first argument first, so the nesting reads from the inside out:
        // z, then x, then y. Swapping the arguments of either call would build a different
        // rotation.
        Quaternion composed = Quaternion.Concatenate(
            Quaternion.Concatenate(Mathx.AngleAxis(z, Vector3.UnitZ), Mathx.AngleAxis(x, Vector3.UnitX)),
            Mathx.AngleAxis(y, Vector3.UnitY));
        Approx.SameRotation(composed, Mathx.Euler(x, y, z));

        // The same thing seen on a vector, applying one turn at a time.
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        // The innermost Rotate acts first, which repeats the z, x, y order without relying on
        // quaternion products. The check after it also covers the overload of Euler that takes a
        // vector.
        Vector3 stepped = Mathx.AngleAxis(y, Vector3.UnitY).Rotate(
            Mathx.AngleAxis(x, Vector3.UnitX).Rotate(Mathx.AngleAxis(z, Vector3.UnitZ).Rotate(v)));
        Approx.Equal(stepped, Mathx.Euler(new Vector3(x, y, z)).Rotate(v));
    }

    // Angles already in canonical form (pitch within ±90, away from the poles) come back unchanged.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 10)]
    [InlineData(45, 359, 359)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 0, 180)]
    [InlineData(89, 90, 270)]
    [InlineData(271, 5, 300)]
    [InlineData(-30, -90, -45)]
    [InlineData(30, 720 + 15, 0)]
    public void ToEuler_round_trips_canonical_angles(float x, float y, float z)
    {
        Vector3 e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        AssertInRange(e);
        // Angles are compared as directions, not as numbers: a pitch of -30 comes back as 330 and
        // a yaw of 735 as 15, so whole turns must not count.
        Approx.SameAngle(x, e.X, 2e-3f);
        Approx.SameAngle(y, e.Y, 2e-3f);
        Approx.SameAngle(z, e.Z, 2e-3f);
    }

    // Any angles, including pitch beyond ±90 and the poles, decompose into the same rotation.
    [Theory]
    [InlineData(120, 30, 40)]
    [InlineData(180, 0, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(90, 30, 60)]
    [InlineData(-90, 45, 10)]
    [InlineData(89.99f, 30, 60)]
    [InlineData(89.9999f, 30, 60)]
    [InlineData(-89.999f, 200, 10)]
    [InlineData(270, 270, 270)]
    [InlineData(-400, 1000, -7)]
    public void ToEuler_gives_the_same_rotation_in_range(float x, float y, float z)
    {
        Quaternion q = Mathx.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        AssertInRange(e);
        // The angles themselves may differ from the inputs, so the rebuilt rotation is compared
        // instead. For example, pitch 120, yaw 30, roll 40 is the same turn as pitch 60, yaw 210,
        // roll 220, and only the second has its pitch within 90 degrees.
        Approx.SameRotation(q, Mathx.Euler(e), 0.05f);
    }

    [Fact]
    public void ToEuler_round_trips_arbitrary_rotations()
    {
        var rng = new RandomSource(2024);
        for (int i = 0; i < 2000; i++)
        {
            Quaternion q = rng.Rotation();
            Vector3 e = Mathx.ToEuler(q);
            AssertInRange(e);
            // A random rotation has no known source angles, so the only thing to hold it against
            // is the rotation rebuilt from its decomposition.
            Approx.SameRotation(q, Mathx.Euler(e), 0.02f);
        }
    }

    [Fact]
    public void ToEuler_of_a_pole_keeps_roll_at_zero()
    {
        // At pitch 90, yaw and roll turn about the same line, so only their difference counts: yaw
        // 30 with roll 60 equals yaw -30 with roll 0. Many splits are valid, and ToEuler has to
        // settle on the one without roll.
        Vector3 e = Mathx.ToEuler(Mathx.Euler(90, 30, 60));
        Assert.Equal(90f, e.X, 0.01f);
        Assert.Equal(0f, e.Z, 0.01f);
    }

    /// <summary>
    /// Angles are reported as non-negative, so a pitch of -30 appears as 330. That is why pitch has
    /// two permitted bands, up to 90 and from 270 upward, each with 0.001 of slack for rounding.
    /// </summary>
    private static void AssertInRange(Vector3 e)
    {
        foreach (float c in new[] { e.X, e.Y, e.Z })
            Assert.InRange(c, 0f, 359.99999f);
        // Pitch is within ±90 degrees.
        Assert.True(e.X <= 90.001f || e.X >= 269.999f, $"pitch {e.X}");
    }

    /// <summary>
    /// Forwards and ups need not be unit length or at right angles, but each pair must be non-zero
    /// and not parallel. The test normalises the part of up that is perpendicular to forward, and a
    /// parallel pair would leave nothing to normalise.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(0, 0, -3), Vector3.UnitY },
        { new Vector3(1, 2, 3), Vector3.UnitY },
        { new Vector3(-1, -1, 0.2f), Vector3.UnitY },
        { new Vector3(0, 0, 1), new Vector3(1, 1, 0) },
        { new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_z_at_forward_and_keeps_y_toward_up(Vector3 forward, Vector3 up)
    {
        Quaternion q = Mathx.LookRotation(forward, up);
        // Rotating a unit axis gives a unit vector, so a forward such as (0, 0, -3) has to be
        // brought to length 1 before it can be compared.
        Vector3 f = Vector3.Normalize(forward);
        Approx.Equal(f, q.Rotate(Vector3.UnitZ));

        // Local up is the requested up with its forward part removed.
        Vector3 expectedUp = Vector3.Normalize(Mathx.ProjectOnPlane(up, f));
        Approx.Equal(expectedUp, q.Rotate(Vector3.UnitY));
        // Still a proper rotation: right = up x forward.
        Approx.Equal(Vector3.Cross(expectedUp, f), q.Rotate(Vector3.UnitX));
    }

    [Fact]
    public void LookRotation_of_plus_z_is_identity_and_of_plus_x_is_yaw_90()
    {
        // No up is passed here. Both expected results keep the local Y axis on world +Y, which
        // fixes what the shorter overload must assume.
        Approx.SameRotation(Quaternion.Identity, Mathx.LookRotation(Vector3.UnitZ));
        Approx.SameRotation(Mathx.Euler(0, 90, 0), Mathx.LookRotation(Vector3.UnitX));
    }

    [Fact]
    public void LookRotation_degenerate_inputs()
    {
        // Zero and a length of 1e-7 are both too short to give a direction. The result must be
        // exactly identity, hence no tolerance.
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(new Vector3(0, 1e-7f, 0)));
        // Up parallel to forward: forward is still honoured.
        Quaternion q = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitY);
        // Only forward is checked, because with up parallel to it the inputs leave the spin about
        // that axis open. The length check catches a result that is not a unit quaternion.
        Approx.Equal(Vector3.UnitY, q.Rotate(Vector3.UnitZ));
        Assert.Equal(1f, q.Length(), 1e-5f);
    }

    /// <summary>
    /// The opposite pairs matter most: their cross product is zero, so it offers no axis and the
    /// helper must find a perpendicular one itself. Neither vector may be zero, since the test
    /// normalises both.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(1, 2, 3), new Vector3(-4, 0.5f, 2) },
        { Vector3.UnitX, Vector3.UnitX * 5 },
        { Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.UnitX, -Vector3.UnitX },
        { Vector3.UnitY, -Vector3.UnitY * 2 },
        { new Vector3(1, 1, 1), new Vector3(-1, -1, -1) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_from_onto_to(Vector3 from, Vector3 to)
    {
        Quaternion q = Mathx.FromToRotation(from, to);
        Assert.Equal(1f, q.Length(), 1e-5f);
        // A rotation keeps length, so turning UnitX onto UnitX * 5 still gives length 1.
        // Normalising both sides compares direction alone.
        Approx.Equal(Vector3.Normalize(to), Vector3.Normalize(q.Rotate(from)));
        // Shortest arc: the turn is exactly the angle between them.
        Assert.Equal(Mathx.Angle(from, to), Mathx.Angle(Quaternion.Identity, q), 0.01f);
    }

    [Fact]
    public void FromToRotation_with_a_zero_vector_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Mathx.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Mathx.FromToRotation(Vector3.UnitX, Vector3.Zero));
    }

    [Fact]
    public void AngleAxis_normalises_the_axis_and_positive_turns_z_toward_x()
    {
        // An axis of length 5 must give a plain 90 degree turn. If its length leaked into the
        // quaternion, the rotated vector would be off.
        Approx.Equal(Vector3.UnitX, Mathx.AngleAxis(90, new Vector3(0, 5, 0)).Rotate(Vector3.UnitZ));
        Assert.Equal(Quaternion.Identity, Mathx.AngleAxis(90, Vector3.Zero));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 30)]
    [InlineData(180, 180)]
    [InlineData(270, 90)]   // the short way round
    [InlineData(-45, 45)]
    [InlineData(0.01f, 0.01f)]
    public void Angle_between_rotations(float yaw, float expected)
    {
        Quaternion a = Mathx.Euler(10, 20, 0);
        // The extra turn is applied after a, so the angle between a and b is that turn alone,
        // whatever a is. A yaw of 270 is therefore expected as 90, the shorter way back.
        Quaternion b = Quaternion.Concatenate(a, Mathx.AngleAxis(yaw, new Vector3(1, 2, 3)));
        Assert.Equal(expected, Mathx.Angle(a, b), 0.01f);
        // Sign of the quaternion does not matter.
        Assert.Equal(expected, Mathx.Angle(a, -b), 0.01f);
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(90, 90)]
    [InlineData(200, 120)]   // never past the target
    [InlineData(0, 0)]
    public void RotateTowards_steps_at_most_max_degrees(float step, float expectedTurned)
    {
        Quaternion from = Quaternion.Identity;
        Quaternion to = Mathx.Euler(0, 120, 0);
        Quaternion r = Mathx.RotateTowards(from, to, step);
        Assert.Equal(expectedTurned, Mathx.Angle(from, r), 0.01f);
        // The angle turned and the angle left must add up to 120, which holds only if the result
        // lies on the shortest arc between the two. A step of 200 gives 120 turned and 0 left.
        Assert.Equal(120f - expectedTurned, Mathx.Angle(r, to), 0.01f);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(1, 90)]
    [InlineData(2, 90)]
    public void Slerp_clamps_its_factor(float t, float expectedYaw)
    {
        // The full turn is 90 degrees, so a factor of 0.25 gives 22.5. Factors of -1 and 2 must
        // land on a and b themselves.
        Quaternion a = Quaternion.Identity, b = Mathx.Euler(0, 90, 0);
        Approx.SameRotation(Mathx.Euler(0, expectedYaw, 0), Mathx.Slerp(a, b, t));
    }

    [Theory]
    [InlineData(-1, -90)]
    [InlineData(1.5f, 135)]
    public void SlerpUnclamped_extrapolates(float t, float expectedYaw)
    {
        Quaternion a = Quaternion.Identity, b = Mathx.Euler(0, 90, 0);
        Approx.SameRotation(Mathx.Euler(0, expectedYaw, 0), Mathx.SlerpUnclamped(a, b, t));
    }

    [Fact]
    public void Slerp_takes_the_short_way_even_when_signs_differ()
    {
        // Negating b leaves its rotation unchanged but makes its dot product with a negative.
        // Blending without allowing for that would take the 270 degree way round and reach yaw
        // -135 at the half-way point instead of 45.
        Quaternion a = Quaternion.Identity, b = -Mathx.Euler(0, 90, 0);
        Approx.SameRotation(Mathx.Euler(0, 45, 0), Mathx.Slerp(a, b, 0.5f));
    }

    [Fact]
    public void Default_quaternion_is_treated_as_identity()
    {
        // A default quaternion has all four components zero, so it is not a unit rotation and
        // normalising it would divide by zero. Both calls must still give exact zeros.
        Assert.Equal(Vector3.Zero, Mathx.ToEuler(default));
        Assert.Equal(0f, Mathx.Angle(default, Quaternion.Identity));
    }
}
