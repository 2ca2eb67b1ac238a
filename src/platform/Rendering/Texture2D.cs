namespace Shellstep.Platform;

/// <summary>
/// An image held in memory as linear colours, row 0 at the bottom. Renderers upload it and
/// re-upload when <see cref="Version"/> changes; code that draws into it only touches pixels.
/// </summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new Color[width * height];
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>Bumped by every write; lets a renderer know its uploaded copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, row by row from the bottom. Call <see cref="Apply"/> after writing into it directly.</summary>
    public Color[] pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        return _pixels[y * width + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
        Version++;
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        colors[..Math.Min(colors.Length, _pixels.Length)].CopyTo(_pixels);
        Version++;
    }

    public void Fill(Color c)
    {
        Array.Fill(_pixels, c);
        Version++;
    }

    /// <summary>Marks direct writes into <see cref="pixels"/> as done.</summary>
    public void Apply() => Version++;
}
