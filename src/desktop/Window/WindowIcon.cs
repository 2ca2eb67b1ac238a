using Raylib_cs;

namespace Shellstep.Desktop.Window;

/// <summary>The window's icon, drawn in code: the machine seen from above, a white shell with its
/// cyan turret on an ink disc ringed in the menus' orange.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static Image Draw()
    {
        var img = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        int c = Size / 2;
        Raylib.ImageDrawCircle(ref img, c, c, 31, new Color(255, 154, 31, 255));
        Raylib.ImageDrawCircle(ref img, c, c, 27, new Color(35, 50, 74, 255));
        // four legs
        foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Raylib.ImageDrawLine(ref img, c, c, c + dx * 20, c + dy * 20, new Color(200, 210, 225, 255));
        Raylib.ImageDrawCircle(ref img, c, c, 14, new Color(245, 248, 252, 255));
        Raylib.ImageDrawCircle(ref img, c, c, 6, new Color(143, 211, 255, 255));
        Raylib.ImageDrawRectangle(ref img, c - 2, c - 18, 4, 14, new Color(60, 200, 255, 255));
        return img;
    }

    public static void Apply()
    {
        var img = Draw();
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
