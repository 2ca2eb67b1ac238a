using Raylib_cs;

namespace Shellstep.Desktop.UI;

/// <summary>The keyboard and gamepad focus ring: a rounded outline that breathes in real time, drawn
/// in window pixels (origin top-left) with a dark edge so it reads on light and dark buttons alike.</summary>
internal static class FocusRing
{
    public static void Draw(Rectangle r, float scale)
    {
        float pulse = 0.5f + 0.5f * MathF.Sin((float)Raylib.GetTime() * 5f);
        float thick = MathF.Max(2f, 5f * scale);
        float grow = thick * (1.5f + pulse);
        var outer = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        float round = MathF.Min(1f, 0.5f * MathF.Min(outer.Width, outer.Height) / MathF.Max(1f, MathF.Min(outer.Width, outer.Height)));
        Raylib.DrawRectangleRoundedLinesEx(outer, round, 12, thick + 2f, new Color(20, 28, 44, 160));
        Raylib.DrawRectangleRoundedLinesEx(outer, round, 12, thick, new Color((byte)255, (byte)255, (byte)255, (byte)(190 + 65 * pulse)));
    }

    /// <summary>An engine rectangle (pixels, origin bottom-left) in window pixels.</summary>
    public static Rectangle FromEngine(Shellstep.Platform.UI.Rect r, int screenHeight)
        => new(r.x, screenHeight - (r.y + r.height), r.width, r.height);
}
