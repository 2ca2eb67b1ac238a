/*
 * Runs short headless host sessions one after another over a single temporary folder, then reads
 * the log files they left: the current one and the numbered older ones.
 */
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Tests.Core;

[Collection("Storage")]
public sealed class DefaultLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shellstep-log-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        Debug.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Session(string warning)
    {
        var o = new HostOptions { Headless = true, DataDir = _dir, Frames = 1 };
        // Disposed when the method returns, so one run has ended before the next starts in the
        // same folder.
        using var s = HostSession.Create(o, new SteppedClock(), x => x.Engine.Scenes.Register("One", 0, () => { }));
        Debug.Log("an info line stays out of it");
        Debug.LogWarning(warning);
    }

    [Fact]
    public void WithoutLogTheDataFolderKeepsThisRunsAndTheLastRunsWarnings()
    {
        // Two runs more than are kept, so the oldest drops out: with 3 kept, run 5 is current,
        // files 1 to 3 hold runs 4 down to 2, and no file 4 exists.
        for (int run = 1; run <= HostSession.KeptLogs + 2; run++) Session($"warning of run {run}");
        int last = HostSession.KeptLogs + 2;
        var current = File.ReadAllText(Path.Combine(_dir, DataFolder.LogFileName));
        Assert.Contains($"warning of run {last}", current);
        Assert.DoesNotContain("info line", current);
        for (int n = 1; n <= HostSession.KeptLogs; n++)
            Assert.Contains($"warning of run {last - n}", File.ReadAllText(Path.Combine(_dir, $"shellstep.{n}.log")));
        Assert.False(File.Exists(Path.Combine(_dir, $"shellstep.{HostSession.KeptLogs + 1}.log")));
    }
}
