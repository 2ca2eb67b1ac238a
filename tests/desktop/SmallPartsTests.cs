using Shellstep.Desktop.Window;

namespace Shellstep.Desktop.Tests;

public class SmallPartsTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void DisplayIsFoundFromTheEnvironment(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k)));
    }
}
