using System.Numerics;
using Raylib_cs;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.UI;

namespace Shellstep.Desktop.UI;

/// <summary>
/// The UI's one font: a bold sans-serif TrueType file rasterised once at a large size and drawn
/// scaled (mipmapped, so small sizes stay smooth), or Raylib's built-in font when there is no file.
/// Finding the file, rasterising the glyphs and making the smaller levels are CPU work, which
/// <see cref="PrepareAhead"/> starts on a worker thread while the window opens; only the upload
/// is left for the window's thread. It also gives <see cref="Text"/> real measurements in place of
/// its estimate.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const int BaseSize = 64;
    public const float LineHeight = 1.15f;
    public const int GlyphPadding = 4;

    /// <summary>The font file found and its glyphs rasterised into an atlas image with all its
    /// smaller levels, ready to upload (or only what was found, when rasterising failed).</summary>
    private sealed class Prepared
    {
        public FontLocator.Found? Found;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int GlyphCount;
        public Raylib_cs.Image Atlas;
        public bool Ready => Glyphs != null && Atlas.Data != null;
    }

    private static Task<Prepared>? _ahead;
    private readonly bool _owned;

    /// <summary>Starts preparing the font on a worker thread; the next <see cref="UiFont"/> made takes it.</summary>
    public static void PrepareAhead() => _ahead ??= Task.Run(Prepare);

    private static Prepared Prepare()
    {
        var p = new Prepared { Found = FontLocator.Find() };
        if (p.Found is not { } f) return p;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(f.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return p;
        }
        var codepoints = Enumerable.Range(32, 224).ToArray(); // Basic Latin and Latin-1
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            p.Glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, codepoints.Length, FontType.Default);
        if (p.Glyphs == null) return p;
        p.GlyphCount = codepoints.Length;
        Rectangle* recs = null;
        p.Atlas = Raylib.GenImageFontAtlas(p.Glyphs, &recs, p.GlyphCount, BaseSize, GlyphPadding, 0);
        p.Recs = recs;
        if (p.Atlas.Data != null)
        {
            var atlas = p.Atlas;
            Raylib.ImageMipmaps(&atlas);
            p.Atlas = atlas;
        }
        return p;
    }

    public UiFont()
    {
        var ahead = Interlocked.Exchange(ref _ahead, null);
        var prepared = ahead?.Result ?? Prepare();
        var found = prepared.Found;
        Path = found?.Path;
        if (found is { } f0)
        {
            if (f0.Intended) Debug.Log($"font: {FontLocator.Family} {FontLocator.Style} from {f0.Path}");
            else Debug.LogWarning($"font: the game's font {FontLocator.Family} {FontLocator.Style} is not installed, so text uses {f0.Family} ({f0.Path}); Debian's {FontLocator.Package} package provides it");
        }
        else Debug.LogWarning($"font: no TrueType font found, so text uses Raylib's small built-in one; Debian's {FontLocator.Package} package provides the game's font");
        if (Path != null)
        {
            _owned = prepared.Ready && Upload(prepared);
            if (!_owned) Debug.LogWarning($"could not load the font '{Path}'; using the built-in one");
        }
        if (!_owned)
        {
            Font = Raylib.GetFontDefault();
            Path = null;
        }
        Text.Measure = Measure;
    }

    /// <summary>The atlas with its levels onto the GPU, drawn trilinear; the font then owns glyphs and rectangles.</summary>
    private bool Upload(Prepared p)
    {
        var tex = Raylib.LoadTextureFromImage(p.Atlas);
        Raylib.UnloadImage(p.Atlas);
        if (tex.Id == 0)
        {
            Raylib.UnloadFontData(p.Glyphs, p.GlyphCount);
            Raylib.MemFree(p.Recs);
            return false;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = p.GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = tex,
            Recs = p.Recs,
            Glyphs = p.Glyphs,
        };
        return true;
    }

    public Font Font { get; private set; }

    /// <summary>The TrueType file in use, or null for the built-in font.</summary>
    public string? Path { get; private set; }

    public static float Spacing(float size) => size * 0.02f;

    /// <summary>Width of one line at a pixel size.</summary>
    public float LineWidth(string line, float size) => LineWidth(line.AsSpan(), size);

    /// <summary>Width of one line at a pixel size.</summary>
    public unsafe float LineWidth(ReadOnlySpan<char> line, float size)
    {
        if (line.Length == 0) return 0f;
        using var utf8 = new Utf8Line(line, stackalloc byte[Utf8Line.StackBytes]);
        fixed (byte* p = utf8.Bytes) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size)).X;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (pixels).</summary>
    public unsafe void DrawLine(ReadOnlySpan<char> line, Vector2 position, float size, Raylib_cs.Color color)
    {
        using var utf8 = new Utf8Line(line, stackalloc byte[Utf8Line.StackBytes]);
        fixed (byte* p = utf8.Bytes) Raylib.DrawTextEx(Font, (sbyte*)p, position, size, Spacing(size), color);
        Rendering.DrawCapture.Active?.Text(Font, line.ToString(), position, size, Spacing(size), color);
    }

    /// <summary>Size of a (multi-line) text in the units of <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, int size, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, size * LineHeight);
        float w = 0f;
        int lines = 0, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            w = MathF.Max(w, LineWidth(text.AsSpan(start, i - start), size));
            lines++;
            start = i + 1;
        }
        return new Vector2(w, lines * size * LineHeight);
    }

    public void Dispose()
    {
        if (Text.Measure == Measure) Text.Measure = null;
        if (_owned) Raylib.UnloadFont(Font);
    }
}
