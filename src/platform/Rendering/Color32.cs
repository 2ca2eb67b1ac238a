/*
 * Packs a colour into four bytes and converts implicitly to and from the float Color, with
 * equality and hashing over all four channels.
 */
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>An RGBA colour of four bytes, the storage format of textures.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color32 From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Clamping first keeps the cast within 0..255, so 1.2 becomes 255; midpoints round to even, so
    /// 0.5 gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);

    public static implicit operator Color(Color32 c) => c.ToColor();

    /// <summary>
    /// Loses precision although implicit: 0.5 is stored as 128 and reads back as about 0.502, and
    /// values above 1 come back as 1.
    /// </summary>
    public static implicit operator Color32(Color c) => From(c);

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
