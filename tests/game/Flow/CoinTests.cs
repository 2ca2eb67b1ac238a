/*
 * Covers the coins of the current run (LevelCoin), the stored total under "Coin", and the static
 * event raised when they change. Most tests start a game and go through its coin manager, then
 * compare the run's count with the store, since the two can move separately. The event outlives a
 * single test, so handlers added here have to be removed again.
 */
using Shellstep.Game.Core;
using Shellstep.Platform.Input;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class CoinTests
{
    /// <summary>
    /// The two flags act separately: 10 coins on a bank of 5 with save off give a run of 10 and a
    /// bank still at 5. The bank may go below zero, as 30 - 50 = -20 shows.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, true, 1, 1)]
    [InlineData(30, -50, false, true, 0, -20)]
    [InlineData(5, 10, true, false, 10, 5)]
    [InlineData(5, 10, false, false, 0, 5)]
    public void UpdateCoin_MovesRunAndBankAsAsked_AndAlwaysRaisesTheEvent(int banked, int coin, bool increase, bool save, int levelCoin, int stored)
    {
        using var f = StartGame(("tutorialLevel", 1));
        if (banked != 0) f.Store.SetInt("Coin", banked);
        int raised = 0;
        Action handler = () => raised++;
        CoinManager.UpdateCoinText += handler;
        try
        {
            Gm.coinManager.UpdateCoin(coin, increase, save);
        }
        finally
        {
            // Runs even if UpdateCoin throws, so the handler doesn't stay on the static event.
            CoinManager.UpdateCoinText -= handler;
        }
        Assert.Equal(levelCoin, Gm.coinManager.LevelCoin);
        Assert.Equal(stored, Gm.coinManager.GetTotalCoin());
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Event_WithNoSubscribers_AndAHandlerLeavingWhileRaised_IsSafe()
    {
        CoinManager.RaiseUpdateCoinText();
        int second = 0;
        Action? first = null;
        // Removes itself during the first raise; other must still be called in that raise and the
        // next, giving 2.
        first = () => CoinManager.UpdateCoinText -= first!;
        Action other = () => second++;
        CoinManager.UpdateCoinText += first;
        CoinManager.UpdateCoinText += other;
        CoinManager.RaiseUpdateCoinText();
        CoinManager.RaiseUpdateCoinText();
        CoinManager.UpdateCoinText -= other;
        Assert.Equal(2, second);
    }

    [Theory]
    [InlineData(GameState.Start)]
    [InlineData(GameState.Play)]
    [InlineData(GameState.GameOver)]
    public void KeyM_Adds100ToRunAndBank_InAnyState(GameState state)
    {
        using var f = StartGame(("tutorialLevel", 1), ("Coin", 7));
        f.Step();
        Gm.gameState = state;
        f.PressKey(KeyCode.M);
        f.Step();
        Assert.Equal(107, f.Store.GetInt("Coin"));
        Assert.Equal(100, Gm.coinManager.LevelCoin);
        // A further frame without a new press must not pay again: 7 + 100 stays 107.
        f.Step();
        Assert.Equal(107, f.Store.GetInt("Coin"));
    }

    [Fact]
    public void Reload_ResetsRunCoinsAndMultiplier_ButKeepsTheBank()
    {
        using var f = StartGame(("tutorialLevel", 1));
        Gm.coinManager.UpdateCoin(12, true, true);
        Gm.coinManager.Multiplier = 3;
        Gm.Replay();
        f.Step();
        Assert.Equal(0, Gm.coinManager.LevelCoin);
        Assert.Equal(1, Gm.coinManager.Multiplier);
        Assert.Equal(12, Gm.coinManager.GetTotalCoin());
    }
}
