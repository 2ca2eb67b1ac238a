/*
 * Tests floats, vectors and quaternions for NaN and infinity. The IsFinite overloads only answer;
 * the Finite overloads also log an error with the value and its owner, and return false so that
 * the caller can drop the value.
 */
using System.Numerics;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Core;

/// <summary>Refuses non-finite values at the engine's borders with one clear error line.</summary>
public static class Guard
{
    public static bool IsFinite(float v) => float.IsFinite(v);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Near-zero length is refused too, since such a quaternion cannot be normalised into a
    /// rotation: (0, 0, 0, 0) fails although each part is finite.
    /// </summary>
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
        && q.LengthSquared() > 1e-12f;

    public static bool Finite(float v, string what, EngineObject? owner)
    {
        if (float.IsFinite(v)) return true;
        Report(what, v.ToString(System.Globalization.CultureInfo.InvariantCulture), owner);
        return false;
    }

    public static bool Finite(Vector3 v, string what, EngineObject? owner)
    {
        if (IsFinite(v)) return true;
        Report(what, v.ToString(), owner);
        return false;
    }

    public static bool Finite(Quaternion q, string what, EngineObject? owner)
    {
        if (IsFinite(q)) return true;
        Report(what, q.ToString(), owner);
        return false;
    }

    private static void Report(string what, string value, EngineObject? owner)
        => Debug.LogError($"refused non-finite {what} {value} on '{owner?.name ?? "?"}'");
}
