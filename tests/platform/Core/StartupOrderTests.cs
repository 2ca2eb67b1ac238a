using Shellstep.Platform.Core;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;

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

    private static IEnumerable<string> TwoParts()
    {
        _ = new GameObject("first");
        yield return "first";
        _ = new GameObject("second");
    }

    // The window runs the start's loading frames unpaced while a scene is built in parts: from the
    // ask to the switch, whether asked in the background or in standing frames; not once switched,
    // and never for a scene built in one go.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void BuildingInParts_HoldsFromTheAskUntilTheSwitch(bool background, bool inParts)
    {
        using var f = new EngineFixture();
        f.Engine.BuildScenesAcrossFrames = inParts;
        f.Engine.Scenes.Register("Game", 1, TwoParts);
        f.Load(() => { }, "Loading", 0);
        Assert.False(f.Engine.Scenes.BuildingInParts);
        AsyncOperation? op = null;
        if (background)
        {
            op = SceneManager.LoadSceneAsync(1);
            op.allowSceneActivation = false;
        }
        else SceneManager.LoadScene("Game");
        Assert.Equal(inParts, f.Engine.Scenes.BuildingInParts);
        int standing = 0;
        for (int i = 0; i < 4 && inParts; i++)
        {
            f.Step();
            if (SceneManager.GetActiveScene().name != "Loading") break;
            standing++;
            Assert.True(f.Engine.Scenes.BuildingInParts); // built or being built, not switched yet
        }
        Assert.Equal(inParts, standing >= 2);
        if (op != null) op.allowSceneActivation = true;
        // Switched: the new scene woken (in standing frames when built in parts) and its first frame run.
        for (int i = 0; i < 8 && (SceneManager.GetActiveScene().name != "Game" || f.Engine.LastFrameStood); i++) f.Step();
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.False(f.Engine.LastFrameStood);
        Assert.False(f.Engine.Scenes.BuildingInParts);
    }
}
