using System.Numerics;

namespace Shellstep.Platform.Mathematics;

public static partial class Mathx
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Clamp01(t));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Clamp01(t));
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Clamp01(t));

    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;

    /// <summary>Steps current toward target by at most maxDistance, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        Vector2 diff = target - current;
        float dist = diff.Length();
        if (dist == 0f || (maxDistance >= 0f && dist <= maxDistance))
            return target;
        return current + diff / dist * maxDistance;
    }

    /// <summary>Steps current toward target by at most maxDistance, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 diff = target - current;
        float dist = diff.Length();
        if (dist == 0f || (maxDistance >= 0f && dist <= maxDistance))
            return target;
        return current + diff / dist * maxDistance;
    }

    /// <summary>Unit vector, or zero when the length is at most <see cref="Epsilon"/>.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > Epsilon ? v / len : Vector3.Zero;
    }

    /// <summary>Unit vector, or zero when the length is at most <see cref="Epsilon"/>.</summary>
    public static Vector2 Normalize(Vector2 v)
    {
        float len = v.Length();
        return len > Epsilon ? v / len : Vector2.Zero;
    }

    /// <summary>v shortened to at most max (a negative max counts as zero).</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        max = MathF.Max(0f, max);
        float sqr = v.LengthSquared();
        if (sqr <= max * max)
            return v;
        return v / MathF.Sqrt(sqr) * max;
    }

    /// <summary>v shortened to at most max (a negative max counts as zero).</summary>
    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        max = MathF.Max(0f, max);
        float sqr = v.LengthSquared();
        if (sqr <= max * max)
            return v;
        return v / MathF.Sqrt(sqr) * max;
    }

    /// <summary>v with its component along normal removed; v itself when normal is ~zero.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sqr = normal.LengthSquared();
        if (sqr < Epsilon * Epsilon)
            return v;
        return v - normal * (Vector3.Dot(v, normal) / sqr);
    }

    /// <summary>The component of v along onNormal; zero when onNormal is ~zero.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        if (sqr < Epsilon * Epsilon)
            return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sqr);
    }

    /// <summary>Unsigned angle in degrees between a and b; 0 when either is ~zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < Epsilon * Epsilon || b.LengthSquared() < Epsilon * Epsilon)
            return 0f;
        // atan2 of |cross| and dot stays accurate for tiny and near-straight angles, unlike acos.
        return MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * Rad2Deg;
    }

    /// <summary>
    /// Angle from → to in degrees, signed by the turn's sense about axis: turning +Z toward +X about
    /// +Y is positive, matching <see cref="AngleAxis"/>.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        => Angle(from, to) * Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>Per-component <see cref="SmoothDamp(float,float,ref float,float,float)"/> with one shared clamp on speed.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;

        // Never overshoot: arriving past the target stops there.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }
}
