using System.Numerics;
using Raylib_cs;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Input;

namespace Shellstep.Desktop.UI;

/// <summary>
/// Shows the session's notices (progress that cannot be saved) as a dark strip across the top of
/// the window, over everything, for <see cref="ShowSeconds"/> of real time from when each new one
/// arrives. The text wraps to the window's width.
/// </summary>
internal sealed class NoticeBanner(HostSession session, UiFont font, Func<double> clock)
{
    public const double ShowSeconds = 10;

    private int _seen;
    private string? _text;
    private double _since;
    private List<string> _lines = [];
    private (string? Text, int Width, float Size) _laidOut;

    /// <summary>The text to show now, or null; picks up a new notice and ends an old one.</summary>
    public string? Current()
    {
        if (session.NoticeCount != _seen)
        {
            _seen = session.NoticeCount;
            _text = session.Notice;
            _since = clock();
        }
        if (_text != null && clock() - _since >= ShowSeconds) _text = null;
        return _text;
    }

    public void Draw()
    {
        var text = Current();
        if (text == null) return;
        int w = Screen.width, h = Screen.height;
        float size = Math.Clamp(Math.Min(w, h) / 26f, 13f, 34f);
        float pad = size * 0.6f;
        var lines = LayOut(text, w, size, pad);
        float lineHeight = size * UiFont.LineHeight;
        float height = lines.Count * lineHeight + 2 * pad;
        Raylib.DrawRectangle(0, 0, w, (int)MathF.Ceiling(height), new Color(20, 22, 30, 225));
        Raylib.DrawRectangle(0, (int)MathF.Ceiling(height), w, Math.Max(2, (int)(size * 0.12f)), new Color(235, 170, 60, 255));
        for (int i = 0; i < lines.Count; i++)
            font.DrawLine(lines[i], new Vector2(pad, pad + i * lineHeight), size, new Color(245, 245, 245, 255));
    }

    /// <summary>The lines of the text at this width and size, kept while neither changes, so
    /// drawing allocates nothing.</summary>
    private List<string> LayOut(string text, int w, float size, float pad)
    {
        if (_laidOut != (text, w, size))
        {
            // Captured from this block, so the closure is only built when laying out.
            float px = size;
            _lines = Wrap(text, w - 2 * pad, s => font.LineWidth(s, px));
            _laidOut = (text, w, size);
        }
        return _lines;
    }

    /// <summary>Greedy word wrap; a word longer than the width (a long path) is broken where it must.</summary>
    internal static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= width)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && measure(line) > width)
            {
                int fit = 1;
                while (fit < line.Length && measure(line[..(fit + 1)]) <= width) fit++;
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
