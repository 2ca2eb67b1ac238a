/*
 * Paints one menu page per Draw call and keeps no state of its own. The order is backdrop, panel,
 * title, then each row, because later shapes cover earlier ones. Positions come from the
 * MenuLayout, while the items' values are read afresh at each draw, so a changed setting shows at
 * once. SliderBar is shared with DesktopMenus.Handle, which turns the mouse's x into a value along
 * the same track that is drawn here.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shellstep.Desktop.UI;

namespace Shellstep.Desktop.Menus;

/// <summary>Draws a menu page over the frozen game picture: a dimmed backdrop, a rounded panel, the
/// title and the rows, the focus ring on the focused row. Fades in over a fifth of a second of real time.</summary>
internal static class MenuView
{
    private static readonly Color Ink = new(35, 50, 74, 240);
    private static readonly Color InkSoft = new(91, 107, 132, 255);
    private static readonly Color Orange = new(255, 154, 31, 255);
    private static readonly Color Green = new(60, 203, 107, 255);
    private static readonly Color Sky = new(143, 211, 255, 255);

    /// <summary>
    /// Expects fade in [0, 1] and a layout made for at least as many rows as the page has items,
    /// since both are indexed together.
    /// </summary>
    public static void Draw(MenuPage page, MenuLayout layout, UiFont font, float fade, int width, int height)
    {
        // Turns an opacity into an alpha byte scaled by the fade: 0.6 gives 153 at full fade and
        // 76 at half. The clamp comes before the cast, which would not saturate by itself.
        byte a(float v) => (byte)Math.Clamp(v * fade * 255f, 0f, 255f);
        Raylib.DrawRectangle(0, 0, width, height, new Color((byte)10, (byte)14, (byte)24, a(0.6f)));
        var panel = layout.Panel;
        // The panel rises a little as it fades in.
        panel.Y += (1f - fade) * layout.RowHeight * 0.5f;
        // The title and rows move by the same offset as the panel: with 40-pixel rows it is 20 at
        // fade 0 and 0 at fade 1. Only the drawing shifts; the layout used for hit tests stays
        // put.
        float dy = panel.Y - layout.Panel.Y;
        // Takes only Ink's red, green and blue; the alpha comes from the fade, 239 at most.
        Raylib.DrawRectangleRounded(panel, 0.08f, 12, new Color(Ink.R, Ink.G, Ink.B, a(0.94f)));

        var title = Shift(layout.Title, dy);
        float titleSize = layout.FontSize * 1.45f;
        Centered(font, page.Title, title, titleSize, new Color((byte)255, (byte)255, (byte)255, a(1f)));

        for (int i = 0; i < page.Items.Count; i++)
        {
            var row = Shift(layout.Rows[i], dy);
            DrawItem(page.Items[i], row, layout, font, fade);
            if (i == page.Focus) FocusRing.Draw(row, layout.Scale);
        }
    }

    private static void DrawItem(MenuItem item, Rectangle row, MenuLayout layout, UiFont font, float fade)
    {
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)(255 * fade));
        // There is no default case: a new kind of MenuItem stays blank until it gets a case here.
        switch (item)
        {
            case ActionItem:
                // The colour follows the label's text: "Quit", "Reset progress" and "Yes" are
                // muted, "Resume" and "No" orange. Rewording a label can therefore change its
                // colour.
                Raylib.DrawRectangleRounded(row, 0.5f, 12, Fade(item.Label.StartsWith("Quit", StringComparison.Ordinal) || item.Label.StartsWith("Reset", StringComparison.Ordinal) || item.Label == "Yes" ? InkSoft : Orange, fade));
                Centered(font, item.Label, row, layout.FontSize, white);
                break;
            case ToggleItem t:
            {
                Left(font, t.Label, row, layout.FontSize, white);
                var c = MenuLayout.Control(row);
                // The switch sits at the control's right edge, 2.2 times as wide as high: a
                // 50-pixel row gives a height of 32 and a width of 70.4.
                var sw = new Rectangle(c.X + c.Width - c.Height * 2.2f, c.Y, c.Height * 2.2f, c.Height);
                Raylib.DrawRectangleRounded(sw, 1f, 12, Fade(t.Value ? Green : InkSoft, fade));
                float knob = sw.Height * 0.8f;
                // The knob's left edge, a tenth of the switch's height in from whichever end it
                // rests at.
                float kx = t.Value ? sw.X + sw.Width - knob - sw.Height * 0.1f : sw.X + sw.Height * 0.1f;
                Raylib.DrawCircleV(new Vector2(kx + knob / 2, sw.Y + sw.Height / 2), knob / 2, white);
                var state = t.Value ? "ON" : "OFF";
                float w = font.LineWidth(state, layout.FontSize * 0.8f);
                font.DrawLine(state, new Vector2(sw.X - w - layout.RowHeight * 0.2f, row.Y + (row.Height - layout.FontSize * 0.8f) / 2), layout.FontSize * 0.8f, Fade(Sky, fade));
                break;
            }
            case SliderItem s:
            {
                Left(font, s.Label, row, layout.FontSize, white);
                var bar = SliderBar(row);
                Raylib.DrawRectangleRounded(bar, 1f, 8, Fade(InkSoft, fade));
                var fill = bar with { Width = bar.Width * s.Value };
                // A fill of a pixel or less is skipped, so at zero only the track and knob show.
                if (fill.Width > 1f) Raylib.DrawRectangleRounded(fill, 1f, 8, Fade(Sky, fade));
                Raylib.DrawCircleV(new Vector2(bar.X + bar.Width * s.Value, bar.Y + bar.Height / 2), bar.Height * 1.1f, white);
                // Rounds before the cast, which would otherwise cut a value just under a whole
                // percent down to the one below.
                var pct = ((int)MathF.Round(s.Value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
                float size = layout.FontSize * 0.8f;
                float w = font.LineWidth(pct, size);
                font.DrawLine(pct, new Vector2(row.X + row.Width - w - row.Height * 0.2f, row.Y + (row.Height - size) / 2), size, Fade(Sky, fade));
                break;
            }
        }
    }

    /// <summary>The slider's track: from just past the middle of the row to before the percentage at its end.</summary>
    public static Rectangle SliderBar(Rectangle row)
    {
        // For a 400 by 50 row at x 0 the track is 9 high and runs from 216 to 305. The space kept
        // at the right grows with the row's height, as the percentage text does.
        float h = MathF.Max(4f, row.Height * 0.18f);
        float x0 = row.X + row.Width * 0.54f;
        float x1 = row.X + row.Width - row.Height * 1.9f;
        // The width is at least the height, itself at least 4, so a narrow row cannot give a zero
        // or negative width; Handle divides by it.
        return new Rectangle(x0, row.Y + (row.Height - h) / 2, MathF.Max(h, x1 - x0), h);
    }

    private static Rectangle Shift(Rectangle r, float dy) => r with { Y = r.Y + dy };

    /// <summary>
    /// Scales the colour's own alpha; f must lie in [0, 1] for the byte to hold the result.
    /// </summary>
    private static Color Fade(Color c, float f) => new(c.R, c.G, c.B, (byte)(c.A * f));

    private static void Centered(UiFont font, string text, Rectangle r, float size, Color color)
    {
        // Text wider than the rectangle is not cut: the offset turns negative and it spills
        // equally on both sides.
        float w = font.LineWidth(text, size);
        font.DrawLine(text, new Vector2(r.X + (r.Width - w) / 2, r.Y + (r.Height - size) / 2), size, color);
    }

    private static void Left(UiFont font, string text, Rectangle r, float size, Color color)
        => font.DrawLine(text, new Vector2(r.X + r.Height * 0.2f, r.Y + (r.Height - size) / 2), size, color);
}
