/*
 * Checks the display lookup against made-up environments, and the drawn window icon by reading
 * single pixels.
 */
using Shellstep.Desktop.Window;

namespace Shellstep.Desktop.Tests;

public class SmallPartsTests
{
    [SkippableTheory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void DisplayIsFoundFromTheEnvironment(string? display, string? wayland, bool expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for Linux desktops");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is passed in, so the real environment plays no part. One variable with a
        // value is enough; null, empty and blank ones count as not set.
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k)));
    }
}

/// <summary>
/// Raylib's image calls work in main memory, so the icon can be drawn and read without opening a
/// window.
/// </summary>
public class WindowIconTests
{
    [Fact]
    public void TheIconIsARoundBadgeWithTransparentCorners()
    {
        var img = Shellstep.Desktop.Window.WindowIcon.Draw();
        try
        {
            Assert.Equal(Shellstep.Desktop.Window.WindowIcon.Size, img.Width);
            Assert.Equal(0, Raylib_cs.Raylib.GetImageColor(img, 0, 0).A);
            Assert.Equal(255, Raylib_cs.Raylib.GetImageColor(img, 32, 2).A); // the orange ring
            var rim = Raylib_cs.Raylib.GetImageColor(img, 32, 2);
            Assert.True(rim.R > 200 && rim.B < 80);
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, so they are
            // released even when a check fails.
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
