namespace Shellstep.Desktop.Window;

/// <summary>Decides, before any native call, whether a window can be opened at all.</summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "shellstep: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
        "Run with --headless, or under a virtual display: xvfb-run -a shellstep";

    /// <summary>True when a display server is named in the environment (always true off Linux and BSD).</summary>
    public static bool HasDisplay(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);
}
