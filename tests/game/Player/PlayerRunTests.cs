using System.Text.Json;
using Shellstep.Game.Player;
using Shellstep.Platform;
using Shellstep.Platform.Hosting;

namespace Shellstep.Game.Tests.Player;

public class PlayerRunTests
{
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
        f.StepSeconds(0.5);
        var before = DumpPlayer(f);
        Assert.Equal("walking", before.GetProperty("form").GetString());
        Assert.Equal(50, before.GetProperty("health").GetSingle());
        Assert.Equal(50, before.GetProperty("maxHealth").GetInt32());
        float x0 = before.GetProperty("position")[0].GetSingle();

        f.PointerDown(0.5f, 0.7f);
        f.Step();
        f.PointerMove(0.7f, 0.7f);
        f.StepSeconds(2);
        var walked = DumpPlayer(f);
        Assert.Equal("walking", walked.GetProperty("form").GetString());
        Assert.True(walked.GetProperty("position")[0].GetSingle() > x0 + 4f, "walks toward +X");
        Assert.Equal(Shellstep.Game.Core.GameState.Play, GameKit.Gm.gameState);

        f.PointerUp();
        f.Step();
        Assert.Equal("ball", DumpPlayer(f).GetProperty("form").GetString());
        Assert.True(SpiderController.instance!.followbody);
    }
}
