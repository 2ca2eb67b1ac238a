using System.Diagnostics;

namespace Shellstep.Desktop.UI;

/// <summary>
/// Finds the game's font, DejaVu Sans Bold, by its family name: fontconfig is asked for that family
/// (not for whatever "sans-serif" means on this machine) and the family of the answer is checked,
/// since fontconfig answers every request with its nearest match. Without it, a few well-known
/// files are tried, then any bold sans-serif fontconfig offers. <see cref="Found"/> says which.
/// </summary>
internal static class FontLocator
{
    public const string Family = "DejaVu Sans";
    public const string Style = "Bold";

    /// <summary>The Debian package that installs the intended font (the README and .ci/run name it too).</summary>
    public const string Package = "fonts-dejavu-core";

    /// <summary>The intended font first, then a stand-in of the same kind.</summary>
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
    ];

    /// <summary>What was found: the file, its family, and whether it is the intended font.</summary>
    public readonly record struct Found(string Path, string Family, bool Intended);

    /// <summary>A readable .ttf/.otf, or null when there is none (the caller uses Raylib's built-in font).</summary>
    public static Found? Find()
    {
        var asked = AskFontconfig($"{Family}:style={Style}");
        if (asked is { } a && IsUsable(a.File) && IsIntended(a.Family)) return new Found(a.File, a.Family, true);
        foreach (var p in KnownPaths)
            if (IsUsable(p)) return new Found(p, System.IO.Path.GetFileNameWithoutExtension(p), p.Contains("DejaVuSans-Bold", StringComparison.Ordinal));
        var any = AskFontconfig("sans-serif:bold");
        if (any is { } s && IsUsable(s.File)) return new Found(s.File, s.Family, IsIntended(s.Family));
        return null;
    }

    /// <summary>fontconfig's family list ("DejaVu Sans,DejaVu Sans Bold") names the intended family.</summary>
    internal static bool IsIntended(string family)
        => family.Split(',').Any(f => f.Trim().Equals(Family, StringComparison.OrdinalIgnoreCase));

    internal static bool IsUsable(string? path)
        => !string.IsNullOrEmpty(path) && File.Exists(path)
           && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static (string Family, string File)? AskFontconfig(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{family}|%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            if (p.ExitCode != 0) return null;
            int bar = output.LastIndexOf('|');
            return bar < 0 ? null : (output[..bar].Trim(), output[(bar + 1)..].Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }
}
