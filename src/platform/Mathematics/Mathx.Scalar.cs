namespace Shellstep.Platform.Mathematics;

/// <summary>
/// The engine's math conventions in one place. Angles are in degrees unless a name says otherwise;
/// interpolation factors of the plain forms are clamped to [0, 1].
/// </summary>
public static partial class Mathx
{
    /// <summary>Tolerance used for "nearly zero" lengths and approximate comparisons.</summary>
    public const float Epsilon = 1e-5f;
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    /// <summary>a + b, held at int.MinValue or int.MaxValue instead of wrapping past them.</summary>
    public static int AddSaturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>Interpolates with t clamped to [0, 1]; exact at both ends.</summary>
    public static float Lerp(float a, float b, float t) => LerpUnclamped(a, b, Clamp01(t));

    /// <summary>Interpolates or extrapolates; written so t = 0 gives a and t = 1 gives b exactly.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a * (1f - t) + b * t;

    /// <summary>Where v lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Steps current toward target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float diff = target - current;
        if (MathF.Abs(diff) <= maxDelta)
            return target;
        return current + MathF.Sign(diff) * maxDelta;
    }

    /// <summary>t wrapped into [0, length); 0 when length is not positive.</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f))
            return 0f;
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on length (e.g. t a hair below zero); that is the same place as 0.
        if (r >= length || r < 0f)
            return 0f;
        return r;
    }

    /// <summary>t bounced back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f))
            return 0f;
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference from angle a to angle b, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Repeat(b - a, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Interpolates angles along the shorter way round; t clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Like <see cref="MoveTowards(float,float,float)"/> but wraps around 360 degrees.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
            return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Rounds half to even (0.5 → 0, 1.5 → 2, 2.5 → 2).</summary>
    public static float RoundToEven(float v) => MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Rounds half to even, as <see cref="RoundToEven"/>.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static int FloorToInt(float v) => (int)MathF.Floor(v);

    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    /// <summary>1 for v ≥ 0 (including zero), -1 otherwise.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;

    /// <summary>
    /// Equal within <see cref="Epsilon"/>, scaled by the magnitude of the larger operand once it
    /// exceeds 1 so large values compare relatively.
    /// </summary>
    public static bool Approximately(float a, float b)
    {
        float scale = MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
        return MathF.Abs(a - b) <= Epsilon * scale;
    }

    /// <summary>
    /// Critically damped approach of current to target over roughly smoothTime seconds
    /// (the usual polynomial approximation of the exponential). velocity carries state between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;

        // Never overshoot: arriving past the target stops there.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }
}
