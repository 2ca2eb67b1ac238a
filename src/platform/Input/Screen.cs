namespace Shellstep.Platform.Input;

/// <summary>The drawing surface's size in pixels; the host keeps it current (the window, or the headless size).</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static float dpi { get; set; } = 160f;
    public static bool fullScreen { get; set; }
}
