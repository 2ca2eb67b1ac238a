/*
 * Covers what happens when progress can't reach the disk, at two levels. Two tests start the real
 * program headless through WindowRun and read its exit code and error text, once with a data
 * folder that can't be created and once with one whose lock this process holds. The other two work
 * in-process on NoticeBanner: one moves a hand-set clock past the display time, the other wraps
 * text with a measure of one unit per character.
 */
using Shellstep.Desktop.UI;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Tests;

/// <summary>Runs whose progress cannot be saved: the headless exit code, and the window's notice strip.</summary>
public class UnsavedRunTests
{
    [Fact]
    public void AHeadlessRunThatCouldNotSave_ExitsWith5AndSaysWhy()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = WindowRun.TempDir();
        // An ordinary file sits at the path given as the data folder, so creating the folder fails
        // whatever rights the user has; a permission change would not stop root.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var r = WindowRun.Run(false, "--headless", "--frames", "30", "--data-dir", blocked);
        Assert.Equal(Program.ExitNotSaved, r.ExitCode);
        Assert.Contains($"progress was not saved: the folder {blocked} cannot be created", r.Stderr);

        // The control run: same arguments with a folder that can be created, so the exit code
        // above is down to the folder and not to the short run.
        var fine = Path.Combine(dir, "fine");
        var ok = WindowRun.Run(false, "--headless", "--frames", "30", "--data-dir", fine);
        Assert.Equal(0, ok.ExitCode);
        Assert.DoesNotContain("not saved", ok.Stderr);
    }

    [Fact]
    public void AHeadlessRunOnAFolderInUse_ExitsWith5_AndLeavesTheOwnersFileAlone()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = WindowRun.TempDir();
        var prefs = Path.Combine(dir, DataFolder.PrefsFileName);
        File.WriteAllText(prefs, "{\"ints\": {\"tutorialLevel\": 1, \"Coin\": 3}, \"floats\": {}}");
        // The lock must outlive the child process, so the whole run happens inside this block.
        using (DataFolderLock.TryTake(dir, out _, out _))
        {
            var r = WindowRun.Run(false, "--headless", "--autopilot", "--seconds", "20", "--data-dir", dir);
            Assert.Equal(Program.ExitNotSaved, r.ExitCode);
            Assert.Contains("in use by another copy of Shellstep", r.Stderr);
        }
        // Compares the exact text, so even a rewrite with the same values in another layout would
        // fail.
        Assert.Equal("{\"ints\": {\"tutorialLevel\": 1, \"Coin\": 3}, \"floats\": {}}", File.ReadAllText(prefs));
    }

    [Fact]
    public void TheNoticeShowsForTenSecondsFromItsArrival_AndANewOneShowsAgain()
    {
        double now = 100;
        var session = Shellstep.Platform.Hosting.HostSession.Create(new() { Headless = true, DataDir = WindowRun.TempDir() },
            new Shellstep.Platform.Frame.SteppedClock(), s => s.Engine.Scenes.Register("One", 0, () => { }));
        using var _ = session;
        var banner = new NoticeBanner(session, null!, () => now);
        Assert.Null(banner.Current());

        session.PostNotice("first");
        now = 105;
        Assert.Equal("first", banner.Current());   // arrives when first looked at
        // The ten seconds count from the first look at 105, not from the post at 100. The end is
        // exclusive: still shown 0.01 s before it, gone exactly on it.
        now = 105 + NoticeBanner.ShowSeconds - 0.01;
        Assert.Equal("first", banner.Current());
        now = 105 + NoticeBanner.ShowSeconds;
        Assert.Null(banner.Current());
        now += 60;
        Assert.Null(banner.Current());

        session.PostNotice("second");
        Assert.Equal("second", banner.Current());
    }

    [Theory]
    [InlineData("Progress is not being saved: /home/a/.local/share/shellstep cannot be written (no permission). The game keeps trying.", 20)]
    [InlineData("short", 20)]
    [InlineData("averyveryverylongpathwithoutanyspaceinit", 10)]
    public void NoticeTextWrapsWithinTheWidth_AndKeepsEveryCharacter(string text, int width)
    {
        var lines = NoticeBanner.Wrap(text, width, s => s.Length);
        Assert.All(lines, l => Assert.InRange(l.Length, 1, width));
        // Spaces are left out of the comparison because a line break may take the place of one.
        // The 40-character word at width 10 has no space to break at, so it must be cut inside the
        // word.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        if (text.Length <= width) Assert.Single(lines);
    }
}
