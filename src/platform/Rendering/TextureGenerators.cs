/*
 * Builds textures pixel by pixel from a few numbers and colours. Each public method creates a new
 * Texture2D, fills it, calls Apply once after the last write and hands the texture to the caller;
 * no state is kept between calls. Noise and SoftDot share the Smooth easing curve, while SoftDot
 * and Ring both measure distance from the centre as a fraction of the radius.
 */
using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>Small procedural textures: the look is built in code, with no image files.</summary>
public static class TextureGenerators
{
    public static Texture2D Solid(int size, Color color, string name = "Solid")
    {
        var t = new Texture2D(size, size, name);
        t.Fill(color);
        t.Apply();
        return t;
    }

    public static Texture2D Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        var t = new Texture2D(size, size, name) { filterMode = FilterMode.Point };
        // Integer division, so the squares across can differ from cells: size 10 with cells 4
        // gives 2-pixel squares, five across. The outer Max keeps the size at 1 when cells exceeds
        // size, which would otherwise divide by zero below.
        int cell = Math.Max(1, size / Math.Max(1, cells));
        Color32 ca = a, cb = b;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel32(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? ca : cb);
        t.Apply();
        return t;
    }

    /// <summary>From <paramref name="bottom"/> at row 0 to <paramref name="top"/>, or left to right when horizontal.</summary>
    public static Texture2D Gradient(int width, int height, Color bottom, Color top, bool horizontal = false, string name = "Gradient")
    {
        var t = new Texture2D(width, height, name) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Dividing by width - 1 makes the last pixel reach exactly 1: width 5 gives 0,
                // 0.25, 0.5, 0.75, 1. A single pixel would be 0 / 0, so it takes bottom.
                float f = horizontal ? (width > 1 ? x / (width - 1f) : 0f) : (height > 1 ? y / (height - 1f) : 0f);
                t.SetPixel(x, y, Color.Lerp(bottom, top, f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Stripes along x (a beam texture when scrolled); <paramref name="duty"/> is the fraction of each period in colour a.</summary>
    public static Texture2D Stripes(int width, int height, int stripes, Color a, Color b, float duty = 0.5f, string name = "Stripes")
    {
        var t = new Texture2D(width, height, name);
        // Kept fractional so that uneven widths still hold the requested count: 64 pixels in 3
        // stripes is 21.33 each.
        float period = (float)width / Math.Max(1, stripes);
        for (int x = 0; x < width; x++)
        {
            // Position within the period, from 0 up to but not including 1. With width 8 and 2
            // stripes, x = 5 gives 0.25, colour a at duty 0.5.
            float phase = x % period / period;
            var c = phase < duty ? a : b;
            for (int y = 0; y < height; y++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>Smooth value noise in [0, 1] as grey (alpha 1), tiling, from a seed.</summary>
    public static Texture2D Noise(int size, int cells, int seed, string name = "Noise")
    {
        cells = Math.Max(1, cells);
        var rnd = new RandomSource(seed);
        var lattice = new float[cells * cells];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = rnd.Value();
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Divides by size, not size - 1, so the column after the last would equal column 0
                // and the tile repeats without a doubled edge.
                float fx = (float)x / size * cells, fy = (float)y / size * cells;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                float v00 = lattice[(y0 % cells) * cells + x0 % cells];
                // The modulo wraps the right neighbour of the last cell to column 0, which makes
                // the noise tile; the rows below wrap likewise.
                float v10 = lattice[(y0 % cells) * cells + (x0 + 1) % cells];
                float v01 = lattice[((y0 + 1) % cells) * cells + x0 % cells];
                float v11 = lattice[((y0 + 1) % cells) * cells + (x0 + 1) % cells];
                float v = Mathx.LerpUnclamped(Mathx.LerpUnclamped(v00, v10, tx), Mathx.LerpUnclamped(v01, v11, tx), ty);
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>A white disc with a soft edge in alpha: the particle sprite. Hardness 1 is a sharp disc, 0 a smooth falloff from the centre.</summary>
    public static Texture2D SoftDot(int size, float hardness = 0.3f, string name = "SoftDot")
    {
        var t = new Texture2D(size, size, name) { wrapMode = TextureWrapMode.Clamp };
        var c = new Vector2((size - 1) * 0.5f);
        float r = size * 0.5f;
        // Stopping short of 1 keeps the 1 - hardness divisor below above zero.
        hardness = Mathx.Clamp(hardness, 0f, 0.999f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), c) / r;
                // With hardness 0.3, d = 0.475 is a quarter of the way through the falloff, so
                // alpha is Smooth(0.75), about 0.84.
                float a = d >= 1f ? 0f : d <= hardness ? 1f : Smooth(1f - (d - hardness) / (1f - hardness));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A white ring of the given thickness (fraction of the radius), for range rings and markers.</summary>
    public static Texture2D Ring(int size, float thickness = 0.15f, string name = "Ring")
    {
        var t = new Texture2D(size, size, name) { wrapMode = TextureWrapMode.Clamp };
        var c = new Vector2((size - 1) * 0.5f);
        float r = size * 0.5f;
        float inner = 1f - Mathx.Clamp01(thickness);
        // A fade of 1.5 pixels, in radius units.
        float edge = 1.5f / r;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), c) / r;
                // The product of an outer and an inner fade, both inside the band. A band thinner
                // than two fades never reaches full alpha, and thickness 0 draws nothing.
                float a = Mathx.Clamp01((1f - d) / edge) * Mathx.Clamp01((d - inner) / edge);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Flat at both ends, so neighbouring noise cells join without creases. It doesn't clamp:
    /// callers pass 0 to 1.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
