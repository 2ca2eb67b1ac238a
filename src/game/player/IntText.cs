using System.Globalization;

namespace Shellstep.Game.Player;

/// <summary>Decimal texts of small whole numbers, made once, so per-frame labels allocate nothing.</summary>
internal static class IntText
{
    private static readonly string[] Cache = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static readonly string[] Negatives = Enumerable.Range(0, 1000).Select(i => "-" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int v) => v >= 0 && v < Cache.Length ? Cache[v] : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>"-" and the value as written by invariant formatting (whole values from the cache).</summary>
    public static string Minus(float v)
    {
        if (v >= 0f && v < Negatives.Length && v == MathF.Floor(v)) return Negatives[(int)v];
        return "-" + v.ToString(CultureInfo.InvariantCulture);
    }
}
