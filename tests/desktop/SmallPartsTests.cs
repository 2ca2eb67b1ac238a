using Shellstep.Desktop.Audio;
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

    [Fact]
    public void TickStartsSilentlyFadesOutAndStaysInRange()
    {
        var s = TickSound.Synthesize(880f, 0.03f, 0.8f);
        Assert.Equal((int)(TickSound.SampleRate * 0.03f), s.Length);
        Assert.True(Math.Abs((int)s[0]) < 100, "a click must not start at full amplitude");
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 10000, (int)(32000 * 0.8f) + 1);
        int tail = s.Skip(s.Length - 20).Max(v => Math.Abs((int)v));
        Assert.True(tail < peak / 50, "the tick must have died away by its end");
    }
}
