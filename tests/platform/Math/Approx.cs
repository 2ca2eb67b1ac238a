/*
 * Assertions for vectors, rotations and angles that allow for float rounding and name both values
 * when they fail.
 */
using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Tests.Math;

internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Measures the straight distance between the points, so the tolerance covers all axes
        // together and not each one apart.
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    /// <summary>Same rotation: q and -q are equal.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // Compares by the angle between the rotations, in degrees, because equal rotations can
        // have components of opposite sign.
        float angle = Mathx.Angle(expected, actual);
        if (angle > toleranceDegrees)
            Assert.Fail($"Expected {expected}, got {actual} ({angle} degrees apart)");
    }

    /// <summary>Angles equal modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        // DeltaAngle wraps the difference, so 359 and 1 are 2 degrees apart and not 358; the sign
        // is dropped.
        float d = MathF.Abs(Mathx.DeltaAngle(expected, actual));
        if (d > tolerance)
            Assert.Fail($"Expected {expected} degrees, got {actual}");
    }
}
