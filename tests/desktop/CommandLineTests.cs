/*
 * Checks the command line at two levels. CommandLineTests calls the parser directly with a
 * DesktopOptions object, which receives the desktop's own switches while the common values come
 * back in the out parameter. BadOptionRunTests starts the built program through WindowRun and
 * looks at its exit code, its single line on stderr and what it left on disk; those tests return
 * at once on systems other than Linux.
 */
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop.Tests;

/// <summary>The desktop's own options: parsed by the program, on top of the common ones.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void WindowOptionsAreTheDesktopsAndSetTheScreenSize()
    {
        var d = new DesktopOptions();
        Assert.True(CommandLine.TryParse(["--size", "720x1280", "--fullscreen", "--msaa", "--no-haptics", "--headless", "--frames", "3"], out var o, out _, d));
        // The size is a desktop option, yet it ends up in the common options, next to Headless and
        // Frames.
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(d.Fullscreen && d.Msaa && d.NoHaptics);
        Assert.True(o.Headless);
        Assert.Equal(3, o.Frames);

        // A second object is needed because the parser writes into the one it is given; the
        // switches set above would hide wrong defaults.
        var plain = new DesktopOptions();
        Assert.True(CommandLine.TryParse([], out var defaults, out _, plain));
        Assert.Equal((540, 960), (defaults.Width, defaults.Height));
        Assert.False(plain.Fullscreen || plain.Msaa || plain.NoHaptics);
    }

    /// <summary>
    /// 63 is one below the smallest side, and SizeAcceptsItsSmallestValue covers 64 from the other
    /// side. A missing value has its own message, distinct from a malformed one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "540by960" }, "--size takes WxH")]
    [InlineData(new[] { "--size", "63x960" }, "--size takes WxH")]
    [InlineData(new[] { "--size" }, "--size needs WxH")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    public void BadDesktopOptionsAreRefusedWithAReason(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error, new DesktopOptions()));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void SizeAcceptsItsSmallestValue()
    {
        Assert.True(CommandLine.TryParse(["--size", "64x64"], out var o, out _, new DesktopOptions()));
        Assert.Equal((64, 64), (o.Width, o.Height));
    }

    [Fact]
    public void HelpListsTheWindowAndTheDeveloperOptionsUnderTheirOwnHeadings()
    {
        var help = CommandLine.UsageWith(new DesktopOptions());
        // The line breaks are part of the search, so the same word inside an option's description
        // is not taken for the heading.
        int window = help.IndexOf("\nwindow:\n", StringComparison.Ordinal);
        int developer = help.IndexOf("\ndeveloper options:\n", StringComparison.Ordinal);
        // A missing heading gives -1 and fails one of the two comparisons; the help text is then
        // shown as the message.
        Assert.True(window > 0 && developer > window, help);
        // IndexOf finds the first mention, so these checks also rule out that an option appears
        // under an earlier heading.
        Assert.True(help.IndexOf("--msaa", StringComparison.Ordinal) > window);
        Assert.True(help.IndexOf("--bench-render", StringComparison.Ordinal) > developer);
        Assert.True(help.IndexOf("--scene NAME", StringComparison.Ordinal) > developer);
        Assert.True(help.IndexOf("--headless", StringComparison.Ordinal) < window);
    }
}

/// <summary>The program itself on a bad command line: one line that names the option, exit code 2, nothing run.</summary>
public sealed class BadOptionRunTests
{
    /// <summary>
    /// Attribute arguments have to be constants, so {dir} stands for the temporary folder that is
    /// created when the test runs.
    /// </summary>
    [Theory]
    [InlineData("--dt", "1e-300", "--dt takes seconds")]
    [InlineData("--dump", "", "--dump needs a file")]
    [InlineData("--input", "{dir}", "is a folder, not a script file")]
    [InlineData("--world", "99", "--world 99: the worlds are 1 to")]
    public void ABadValueIsOneLineNamingTheOption_AndExit2(string option, string value, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = WindowRun.TempDir();
        // The frame limit keeps the run short should the bad value be accepted by mistake, and the
        // data folder lies inside the temporary one.
        var r = WindowRun.Run(false, "--headless", "--frames", "3", "--data-dir", Path.Combine(dir, "data"), option, value.Replace("{dir}", dir));
        Assert.Equal(Program.ExitUsage, r.ExitCode);
        // Exactly one line that is not empty is allowed, so a stack trace or a second message
        // fails here.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("shellstep: ", line);
        Assert.Contains(option, line);
        Assert.Contains(expected, line);
        // No prefs.json means that the program stopped before it saved anything.
        Assert.False(File.Exists(Path.Combine(dir, "data", "prefs.json")));
    }

    /// <summary>A windowed run (here with no display at all) checks its command line and files
    /// before it tries to open a window: exit code 2 and the one line saying what is wrong, not
    /// code 3 (no display), and no window opening and closing again on a real desktop.</summary>
    [Theory]
    [InlineData("--input", "{dir}/missing.jsonl", "--input {dir}/missing.jsonl does not exist")]
    [InlineData("--input", "{dir}/bad.jsonl", "--input {dir}/bad.jsonl:2: not a JSON line (at character 23")]
    [InlineData("--scene", "Nowhere", "unknown scene 'Nowhere' (known: Loading, Game, Training, Showcase)")]
    [InlineData("--world", "99", "--world 99: the worlds are 1 to 5")]
    [InlineData("--record", "{dir}", "--record {dir} is a folder; give a file")]
    [InlineData("--audio-out", "{dir}", "--audio-out {dir} is a folder; give a file")]
    [InlineData("--log", "{dir}/a-file/run.log", "--log {dir}/a-file/run.log cannot be opened")]
    public void AWindowedRunRefusesABadCommandLineBeforeItOpensAWindow(string option, string value, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = WindowRun.TempDir();
        File.WriteAllText(Path.Combine(dir, "bad.jsonl"), "{\"t\": 0, \"type\": \"down\", \"x\": 0.5, \"y\": 0.5}\n{\"t\": 1, \"type\": \"tap\"\n");
        // A plain file where the --log case needs a folder, so run.log cannot be created beneath
        // it.
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        // Unlike the test above there is no --headless, so a window would be the next step if the
        // check came too late.
        var r = WindowRun.Run(false, "--frames", "3", "--data-dir", Path.Combine(dir, "data"), option, value.Replace("{dir}", dir));
        Assert.Equal(Program.ExitUsage, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, which leaves room for further detail after the expected
        // text.
        Assert.StartsWith("shellstep: " + expected.Replace("{dir}", dir), line);
        // Stricter than the headless test: not even the folder may have been created.
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "the data folder is left alone");
    }
}
