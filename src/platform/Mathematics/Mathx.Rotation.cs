using System.Numerics;

namespace Shellstep.Platform.Mathematics;

public static partial class Mathx
{
    /// <summary>
    /// Rotation from Euler angles in degrees, applied about Z, then X, then Y
    /// (the order of <see cref="Quaternion.CreateFromYawPitchRoll"/>: yaw = y, pitch = x, roll = z).
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees (order as <see cref="Euler(float,float,float)"/>), each in [0, 360).
    /// Pitch is kept within ±90 (i.e. [0, 90] or [270, 360)); at ±90 the roll is folded into the yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = NormalizeOrIdentity(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        // For q = yaw * pitch * roll the pairs below factor into half-angle terms:
        //   w + x = cos(m) (c + s)   y - z = sin(m) (c + s)     m = (yaw - roll) / 2
        //   w - x = cos(p) (c - s)   y + z = sin(p) (c - s)     p = (yaw + roll) / 2
        // with c, s the cosine and sine of half the pitch. Reading the angles from these stays
        // accurate right up to the poles, where the usual matrix-element formulas lose all precision.
        double a = Math.Sqrt((w + x) * (w + x) + (y - z) * (y - z));
        double b = Math.Sqrt((w - x) * (w - x) + (y + z) * (y + z));
        double pitch = 2.0 * Math.Atan2(a - b, a + b);
        double m = Math.Atan2(y - z, w + x);
        double p = Math.Atan2(y + z, w - x);
        // Straight up or down only the yaw-roll combination of the defined pair is known: keep roll at 0.
        if (b < 1e-6)
            p = m;
        else if (a < 1e-6)
            m = p;
        double yaw = p + m, roll = p - m;
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(WrapDegrees(pitch * toDeg), WrapDegrees(yaw * toDeg), WrapDegrees(roll * toDeg));
    }

    /// <summary>Rotation taking local +Z to forward with +Y as the up hint.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// Rotation taking local +Z to forward and local +Y as close to up as forward allows.
    /// Zero forward gives identity; an up parallel to forward falls back to the shortest turn from +Z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Normalize(forward);
        if (f == Vector3.Zero)
            return Quaternion.Identity;
        Vector3 r = Normalize(Vector3.Cross(up, f));
        if (r == Vector3.Zero)
            return FromToRotation(Vector3.UnitZ, f);
        Vector3 u = Vector3.Cross(f, r);
        // Rows are the images of local X, Y, Z (System.Numerics transforms row vectors).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Shortest rotation turning from's direction into to's; any half turn when they are opposite.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Normalize(from), b = Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
            return Quaternion.Identity;
        float d = Vector3.Dot(a, b);
        if (d < -1f + 1e-6f)
        {
            // Opposite: half turn about any axis perpendicular to a.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            axis = Vector3.Normalize(axis);
            return new Quaternion(axis, 0f);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Rotation of degrees about axis (positive turns +Z toward +X about +Y); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = Normalize(axis);
        if (n == Vector3.Zero)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, degrees * Deg2Rad);
    }

    /// <summary>Angle in degrees of the rotation between a and b, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion d = Quaternion.Conjugate(NormalizeOrIdentity(a)) * NormalizeOrIdentity(b);
        float s = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(s, MathF.Abs(d.W)) * Rad2Deg;
    }

    /// <summary>Turns from toward to by at most maxDegrees, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Spherical interpolation along the shorter arc; t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; result normalised.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
        => NormalizeOrIdentity(Quaternion.Slerp(NormalizeOrIdentity(a), NormalizeOrIdentity(b), t));

    /// <summary>Normalised linear interpolation along the shorter arc; t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
        => NormalizeOrIdentity(Quaternion.Lerp(NormalizeOrIdentity(a), NormalizeOrIdentity(b), Clamp01(t)));

    /// <summary>Unit quaternion, or identity when q is ~zero (e.g. a default-initialised field).</summary>
    public static Quaternion NormalizeOrIdentity(Quaternion q)
    {
        float len = q.Length();
        if (!(len > Epsilon))
            return Quaternion.Identity;
        float inv = 1f / len;
        return new Quaternion(q.X * inv, q.Y * inv, q.Z * inv, q.W * inv);
    }

    private static float WrapDegrees(double degrees)
    {
        double r = degrees - Math.Floor(degrees / 360.0) * 360.0;
        // Snap values a rounding error below 360 so the result stays in [0, 360) and 0 comes back as 0.
        return r > 360.0 - 1e-4 ? 0f : (float)r;
    }
}
