using System.Numerics;

namespace Shellstep.Platform.UI;

/// <summary>
/// A line (or lines, split at '\n') of text drawn in the element's rectangle with one font.
/// Sizes are estimated from average glyph widths unless the renderer installs a real
/// <see cref="Measure"/> function, so layout code gets the same answers headless and drawn.
/// </summary>
public class Text : Graphic
{
    private string _text = "";

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int fontSize = 14;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public FontStyle fontStyle = FontStyle.Normal;

    public float lineSpacing = 1f;

    /// <summary>Shrink (or grow) the font between the min and max sizes so the text fits its rect.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;

    public int resizeTextMaxSize = 40;

    /// <summary>Measures a text at a font size (bold or not) in canvas units; set by a renderer
    /// that has real font metrics. Null uses the built-in estimate.</summary>
    public static Func<string, int, bool, Vector2>? Measure { get; set; }

    public bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>Width the text needs at <see cref="fontSize"/>.</summary>
    public float preferredWidth => MeasureAt(fontSize).X;

    /// <summary>Height the text needs at <see cref="fontSize"/>.</summary>
    public float preferredHeight => MeasureAt(fontSize).Y;

    public Vector2 MeasureAt(int size)
    {
        var m = Measure;
        if (m != null) return m(_text, size, bold);
        return Estimate(_text, size, bold, lineSpacing);
    }

    /// <summary>The font size to draw with: <see cref="fontSize"/>, or the largest size between the
    /// best-fit bounds at which the text fits the rectangle.</summary>
    public int GetDrawFontSize()
    {
        if (!resizeTextForBestFit) return fontSize;
        var r = rectTransform.rect;
        int lo = Math.Min(resizeTextMinSize, resizeTextMaxSize), hi = Math.Max(resizeTextMinSize, resizeTextMaxSize);
        for (int s = hi; s > lo; s--)
        {
            var need = MeasureAt(s);
            if (need.X <= r.width && need.Y <= r.height) return s;
        }
        return lo;
    }

    /// <summary>Average-glyph estimate: 0.55 em per character (0.6 bold), 1.15 em per line.</summary>
    public static Vector2 Estimate(string s, int size, bool bold, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(s)) return Vector2.Zero;
        float perChar = size * (bold ? 0.6f : 0.55f);
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in s)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            if (++current > longest) longest = current;
        }
        return new Vector2(longest * perChar, size * 1.15f * (1 + (lines - 1) * lineSpacing));
    }
}
