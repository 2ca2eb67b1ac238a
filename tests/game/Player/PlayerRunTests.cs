/*
 * Plays the opening of a fresh install through pointer input alone and follows the machine from
 * ball to walker and back in the state dump.
 */
using System.Text.Json;
using Shellstep.Game.Player;
using Shellstep.Platform.Hosting;

namespace Shellstep.Game.Tests.Player;

public class PlayerRunTests
{
    /// <summary>
    /// Each call takes a new snapshot, so it must be called again after stepping to see a change.
    /// Clone detaches the element from its JsonDocument, so it can be kept on its own.
    /// </summary>
    private static JsonElement DumpPlayer(Platform.Testing.EngineFixture f)
    {
        var json = StateDump.Build(f.Engine, f.Store);
        return JsonDocument.Parse(json).RootElement.GetProperty("player").Clone();
    }

    [Fact]
    public void InTheGameSceneDraggingRightWalksRightAndReleasingRollsIntoTheBall()
    {
        PlayerKit.ResetStatics();
        using var f = GameKit.StartGame(); // fresh install: the tutorial run starts at once
        f.StepSeconds(0.6);
        var before = DumpPlayer(f);
        Assert.Equal("ball", before.GetProperty("form").GetString()); // a fresh install starts rolled up
        Assert.Equal(50, before.GetProperty("health").GetSingle());
        Assert.Equal(50, before.GetProperty("maxHealth").GetInt32());

        f.PointerDown(0.5f, 0.7f); // the first touch stands the machine up
        f.StepSeconds(0.5);
        Assert.Equal("walking", DumpPlayer(f).GetProperty("form").GetString());
        // Measured after standing up, so movement made while rolled up or unrolling does not count
        // toward the 4 units.
        float x0 = DumpPlayer(f).GetProperty("position")[0].GetSingle();
        // The finger stays down from the first touch; moving it 0.2 to the right is what steers
        // toward +X.
        f.PointerMove(0.7f, 0.7f);
        f.StepSeconds(2);
        var walked = DumpPlayer(f);
        Assert.Equal("walking", walked.GetProperty("form").GetString());
        Assert.True(walked.GetProperty("position")[0].GetSingle() > x0 + 4f, $"walks toward +X: {x0} -> {walked.GetProperty("position")}");
        Assert.Equal(Shellstep.Game.Core.GameState.Play, GameKit.Gm.gameState);

        f.PointerUp();
        f.Step();
        Assert.Equal("ball", DumpPlayer(f).GetProperty("form").GetString());
        Assert.True(SpiderController.instance!.followbody);
    }
}
