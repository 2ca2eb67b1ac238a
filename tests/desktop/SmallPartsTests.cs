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
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k)));
    }
}
