using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>
/// A texture made in code. Pixels are RGBA bytes, row 0 at the bottom. Edits become visible to the
/// renderer at <see cref="Apply"/>, which bumps <see cref="Version"/>.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new Color32[width * height];
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    public int Version { get; private set; }

    public string name { get; set; }

    public int width { get; }

    public int height { get; }

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>The live pixel array (row-major, bottom row first); call <see cref="Apply"/> after writing it.</summary>
    public Color32[] Pixels => _pixels;

    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, Color32.From(c));

    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    /// <summary>The pixel at (x, y), with coordinates outside wrapped or clamped by <see cref="wrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    public Color32 GetPixel32(int x, int y) => _pixels[Wrap(y, height) * width + Wrap(x, width)];

    private int Wrap(int i, int n)
    {
        switch (wrapMode)
        {
            case TextureWrapMode.Clamp:
                return i < 0 ? 0 : i >= n ? n - 1 : i;
            case TextureWrapMode.Mirror:
                int p = ((i % (2 * n)) + 2 * n) % (2 * n);
                return p < n ? p : 2 * n - 1 - p;
            default:
                return ((i % n) + n) % n;
        }
    }

    public void SetPixels(Color[] colors)
    {
        int n = Math.Min(colors.Length, _pixels.Length);
        for (int i = 0; i < n; i++) _pixels[i] = Color32.From(colors[i]);
    }

    public void SetPixels32(Color32[] colors) => Array.Copy(colors, _pixels, Math.Min(colors.Length, _pixels.Length));

    public void Fill(Color c)
    {
        var v = Color32.From(c);
        Array.Fill(_pixels, v);
    }

    public void Apply() => Version++;

    public override string ToString() => $"{name} (Texture2D {width}x{height})";
}
