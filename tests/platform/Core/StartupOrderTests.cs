using Shellstep.Platform.Hosting;

namespace Shellstep.Platform.Tests.Core;

/// <summary>Work put off until the first picture is drawn.</summary>
public sealed class StartupOrderTests
{
    [Fact]
    public void HeldWork_WaitsForTheGate_ThenRuns_AndWorkAfterItRunsAtOnce()
    {
        var gate = new StartGate(TimeSpan.FromMinutes(10));
        using var first = new ManualResetEventSlim();
        using var later = new ManualResetEventSlim();
        gate.Then(first.Set);
        Assert.False(first.Wait(200)); // still held just before the gate opens
        Assert.False(gate.IsOpen);
        gate.Open();
        Assert.True(first.Wait(TimeSpan.FromSeconds(30)));
        gate.Then(later.Set);
        Assert.True(later.Wait(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void AGateNobodyOpens_OpensByItselfAtItsLatest()
    {
        var gate = new StartGate(TimeSpan.FromMilliseconds(600));
        using var ran = new ManualResetEventSlim();
        gate.Then(ran.Set);
        Assert.False(ran.Wait(100));
        Assert.True(ran.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(gate.IsOpen);
    }
}
