/*
 * Checks colour parsing, formatting, blending and arithmetic. Hex text and Lerp keep channels
 * within 0 to 1, while the operators and LerpUnclamped let them go outside.
 */
using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Tests.Math;

public class ColorTests
{
    /// <summary>
    /// Each pair of digits is divided by 255, so 33 is 51 / 255 = 0.2. The leading # is optional,
    /// letter case does not matter, and alpha is 1 when its pair is left out.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1, 0, 0, 1)]
    [InlineData("#00ff0080", 0, 1, 0, 128 / 255f)]
    [InlineData("336699", 0.2f, 0.4f, 0.6f, 1)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void FromHex_parses_rgb_and_rgba(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryFromHex(hex, out Color c));
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Equal(c, Color.FromHex(hex));
    }

    /// <summary>
    /// Covers wrong digit counts (0, 3, 7 and 10), letters that are not hex, and a space or plus
    /// sign standing where a digit belongs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]
    [InlineData("#FF00000")]
    [InlineData("#GG0000")]
    [InlineData("#FF0000FF00")]
    [InlineData("# F0000")]
    [InlineData("#+F0000")]
    public void FromHex_rejects_bad_text(string hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"'{hex}'", e.Message);
    }

    [Fact]
    public void FromHex_of_null()
    {
        // Null is a plain false for the Try form, but a different exception from bad text for the
        // throwing form.
        Assert.False(Color.TryFromHex(null, out _));
        Assert.Throws<ArgumentNullException>(() => Color.FromHex(null!));
    }

    [Fact]
    public void ToHex_round_trips()
    {
        Assert.Equal("#3366FF80", Color.FromHex("#3366ff80").ToHex());
        // The red of 2 is limited to FF, and the alpha left out counts as 1.
        Assert.Equal("#FFFFFFFF", new Color(2, 1, 1).ToHex());
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3, 1)]
    public void Lerp_clamps(float t, float expected)
    {
        Assert.Equal(new Color(expected, expected, expected, 1), Color.Lerp(Color.black, Color.white, t));
        // With t = 3 the unclamped blend gives 3 in each colour channel; alpha stays 1 because
        // both ends have it.
        Assert.Equal(new Color(t, t, t, 1), Color.LerpUnclamped(Color.black, Color.white, t));
    }

    [Fact]
    public void Operators_and_conversions()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), c * 0.5f);
        Assert.Equal(c * 0.5f, 0.5f * c);
        Assert.Equal(new Color(0.2f, 0, 0.6f, 0), c * new Color(1, 0, 1, 0));
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.8f), c.ToVector4());
        Assert.Equal(c, Color.FromVector4(c.ToVector4()));
        Assert.True(Color.red != Color.green);
        // Alpha is added like the other channels, giving 2 here and 0 in the subtraction below.
        Assert.Equal(new Color(1, 1, 0, 2), Color.red + Color.green);
        Assert.Equal(new Color(-1, 1, 0, 0), Color.green - Color.red);
        Assert.Equal(1f, Color.white.a);
        Assert.Equal(0f, Color.clear.a);
        Assert.Equal(c.GetHashCode(), new Color(0.2f, 0.4f, 0.6f, 0.8f).GetHashCode());
    }
}
