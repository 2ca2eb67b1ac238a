using Raylib_cs;
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop.Window;

/// <summary>
/// What a player sees after the game stopped on an error nobody caught: a plain screen saying so
/// and where the report is, until the window is closed, a key or button is pressed, or a minute
/// has passed. Drawn with Raylib alone, since the game's own drawing may be what failed.
/// </summary>
internal static class CrashScreen
{
    public const double MaxSeconds = 60;

    public static void Show(GameWindow window, string? reportPath)
    {
        string[] lines =
        [
            "Shellstep stopped on an error",
            "it did not expect.",
            "",
            "Your progress up to now is saved.",
            "",
            reportPath != null ? "A report is in" : "No report could be written.",
            reportPath ?? "",
            "",
            "Close the window or press any key.",
        ];
        double until = Raylib.GetTime() + MaxSeconds;
        Raylib.SetTargetFPS(30);
        var fontPath = UI.FontLocator.Find()?.Path;
        var font = fontPath != null ? Raylib.LoadFontEx(fontPath, 40, null, 0) : Raylib.GetFontDefault();
        bool owned = fontPath != null && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        if (!owned) font = Raylib.GetFontDefault();
        try
        {
            while (!window.CloseRequested && !StopSignals.Requested && Raylib.GetTime() < until)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                float size = Math.Clamp(Math.Min(w, h) / 24f, 10f, 32f);
                float lineHeight = size * 1.5f;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 26, 34, 255));
                float y = Math.Max(size, (h - lines.Length * lineHeight) / 2);
                foreach (var line in lines)
                {
                    // A long path is shortened from the left, where it says the least.
                    var shown = line;
                    while (shown.Length > 4 && Width(font, shown, size) > w - 2 * size) shown = "..." + shown[4..];
                    float x = Math.Max(size, (w - Width(font, shown, size)) / 2);
                    Raylib.DrawTextEx(font, shown, new System.Numerics.Vector2(x, y), size, size * 0.05f, new Color(240, 240, 240, 255));
                    y += lineHeight;
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (owned) Raylib.UnloadFont(font);
        }
    }

    private static float Width(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, size * 0.05f).X;
}
