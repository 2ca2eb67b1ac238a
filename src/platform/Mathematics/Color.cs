/*
 * Holds a colour as four floats and converts it to and from hex text and Vector4. Arithmetic and
 * construction leave components unclamped, so values may go outside [0, 1]; ToHex clamps them on
 * the way out. FromHex relies on TryFromHex for the parsing and only turns its failure into an
 * exception. Hex keeps 8 bits per component, so a round trip through text can shift a value
 * slightly.
 */
using System.Globalization;
using System.Numerics;

namespace Shellstep.Platform.Mathematics;

/// <summary>Linear RGBA colour with components nominally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Leaving out alpha gives an opaque colour, whereas default(Color) has alpha 0 and equals
    /// clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 1f, 0f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Component-wise interpolation with t clamped to [0, 1].</summary>
    public static Color Lerp(Color x, Color y, float t) => LerpUnclamped(x, y, Mathx.Clamp01(t));

    /// <summary>
    /// Alpha is interpolated like the other components, and t is passed on as given.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) => new(
        Mathx.LerpUnclamped(x.r, y.r, t),
        Mathx.LerpUnclamped(x.g, y.g, t),
        Mathx.LerpUnclamped(x.b, y.b, t),
        Mathx.LerpUnclamped(x.a, y.a, t));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false on anything else.</summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        // On failure the caller gets transparent black along with false.
        color = default;
        if (hex is null)
            return false;
        ReadOnlySpan<char> s = hex.AsSpan();
        if (s.Length > 0 && s[0] == '#')
            s = s[1..];
        if (s.Length != 6 && s.Length != 8)
            return false;
        // AllowHexSpecifier alone refuses signs, spaces and a 0x prefix, so the length check above
        // really counts digits.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Six digits carry no alpha, so they move up one byte and 0xFF fills the gap: FF8000
        // becomes FF8000FF, which reads as r 1, g about 0.502, b 0, a 1.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color(
            ((v >> 24) & 0xFF) / 255f,
            ((v >> 16) & 0xFF) / 255f,
            ((v >> 8) & 0xFF) / 255f,
            (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; throws <see cref="FormatException"/> naming the bad text.</summary>
    public static Color FromHex(string hex)
    {
        // Null throws ArgumentNullException, while malformed text throws FormatException.
        ArgumentNullException.ThrowIfNull(hex);
        if (!TryFromHex(hex, out Color c))
            throw new FormatException($"'{hex}' is not a colour: expected #RRGGBB or #RRGGBBAA.");
        return c;
    }

    /// <summary>"#RRGGBBAA", each component clamped to [0, 1] and rounded to 8 bits.</summary>
    public readonly string ToHex()
    {
        // MathF.Round takes halves to the even number: 0.5 gives 127.5, then 128, written as 80.
        // Parsed back, that is about 0.502.
        static int B(float v) => (int)MathF.Round(Mathx.Clamp01(v) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}");
    }

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Alpha is scaled too, so white * 0.5f is half transparent as well as grey.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(float k, Color c) => c * k;
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    /// <summary>
    /// Alpha takes part here as well: white - black leaves alpha 0.
    /// </summary>
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Uses float.Equals, under which NaN equals NaN, so == on two colours differs there from == on
    /// their components.
    /// </summary>
    public readonly bool Equals(Color other)
        => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
