using Shellstep.Game.Autopilot;
using Shellstep.Game.Core;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Home;

/// <summary>The automatic player on the home screen (three code-built worlds): it works the menus by the pointer only.</summary>
public sealed class HomePilotTests
{
    [Theory]
    [InlineData(2, 0, "World 2")]  // the next page peeks in: a tap brings it
    [InlineData(3, 0, "World 3")]  // two pages on: it swipes, then taps
    [InlineData(2, 2, "World 2")]  // on a page beyond: back it goes
    [InlineData(0, 2, "World 1")]  // nothing won yet: the first world
    public void ItBringsThePageOfTheNextUnwonWorldIntoView_ThenPlays(int worldIdx, int lastPlayed, string expected)
    {
        var pilot = new AutopilotPlayer(AutopilotMode.Idle) { WorldsToWin = 5 };
        using var f = StartGame(("tutorialLevel", 1), ("worldIdx", worldIdx), ("lastPlayed", lastPlayed));
        f.Engine.Input.Source = pilot;
        Assert.True(f.StepUntil(() => Gm.gameState == GameState.Play, 20), "play is pressed");
        f.Step(2);
        Assert.Equal(expected, Gm.levelManager.wrld!.name);
        Assert.Equal(0, pilot.UpgradesBought);
    }

    [Fact]
    public void WithCoinsItBuysWhatTheWalletAllows_CheapestFirst_BeforePlaying()
    {
        var pilot = new AutopilotPlayer(AutopilotMode.Idle);
        using var f = StartGame(("tutorialLevel", 1), ("Coin", 170));
        f.Store.SetFloat("rangebaseprice", 60f);
        f.Engine.Input.Source = pilot;
        Assert.True(f.StepUntil(() => Gm.gameState == GameState.Play, 30), "play is pressed");
        // damage 50, shield 50, then damage again at 60 (the first of the three at 60) leaves 10
        Assert.Equal(3, pilot.UpgradesBought);
        Assert.Equal(10, f.Store.GetInt("Coin"));
        Assert.Equal(3, f.Store.GetInt("damage_level"));
        Assert.Equal(2, f.Store.GetInt("shield_level"));
        Assert.Equal(1, f.Store.GetInt("range_level", 1));
    }
}
