using Raylib_cs;

namespace Shellstep.Desktop.Menus;

/// <summary>
/// Where a menu's panel, title and rows go in a window of any shape: a centred column whose rows
/// are as tall as the window allows (at most a comfortable thumb's height for the window's width),
/// so the whole page fits from a tall phone shape to a wide monitor or a small square.
/// </summary>
internal readonly record struct MenuLayout(Rectangle Panel, Rectangle Title, Rectangle[] Rows, float RowHeight, float FontSize, float Scale)
{
    public const float TitleRows = 1.6f;
    private const float Gap = 0.22f;   // between rows, in row heights
    private const float Margin = 0.6f; // inside the panel, in row heights

    public static MenuLayout For(int width, int height, int rows)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float scale = MathF.Min(width / 540f, height / 960f);
        // Height per row unit: the title, the rows with their gaps, and the margins.
        float units = TitleRows + rows * (1f + Gap) + 2f * Margin;
        float byHeight = height * 0.92f / units;
        float byWidth = width * 0.92f / 8.5f; // a row is at most about 8.5 row heights wide
        float rowH = MathF.Max(14f, MathF.Min(MathF.Min(byHeight, byWidth), 84f * MathF.Max(1f, scale)));
        float panelW = MathF.Min(width * 0.92f, rowH * 8.5f);
        float panelH = rowH * units;
        var panel = new Rectangle((width - panelW) * 0.5f, (height - panelH) * 0.5f, panelW, panelH);
        float inner = rowH * Margin;
        var title = new Rectangle(panel.X + inner, panel.Y + inner, panelW - 2 * inner, rowH * TitleRows);
        var rects = new Rectangle[rows];
        float y = title.Y + title.Height;
        for (int i = 0; i < rows; i++)
        {
            rects[i] = new Rectangle(panel.X + inner, y, panelW - 2 * inner, rowH);
            y += rowH * (1f + Gap);
        }
        return new MenuLayout(panel, title, rects, rowH, MathF.Max(12f, rowH * 0.44f), rowH / 84f);
    }

    /// <summary>The control part of a row (slider bar, switch): its right side.</summary>
    public static Rectangle Control(Rectangle row) => new(row.X + row.Width * 0.55f, row.Y + row.Height * 0.18f, row.Width * 0.45f, row.Height * 0.64f);

    public int RowAt(System.Numerics.Vector2 p)
    {
        for (int i = 0; i < Rows.Length; i++)
            if (Raylib.CheckCollisionPointRec(p, Rows[i])) return i;
        return -1;
    }
}
