/*
 * Checks what the win and defeat panels show, store and report, and how each leads back to the
 * start screen. WonRun sets up a finished run and shows the win panel; ClaimAndWatch then taps the
 * claim button and samples the store and the coin counter on every frame until the scene is gone.
 * Times are measured on the game clock, with a few frames of slack. A manager fetched before a
 * reload serves to detect it, and Gm is read again afterwards for the new scene.
 */
using Shellstep.Game.Core;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.UI;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Menus;

public sealed class EndPanelTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly MenuRecorders _rec = new();

    public void Dispose() => _rec.Dispose();

    /// <summary>A run in world 1 that picked up <paramref name="levelCoins"/> coins on top of <paramref name="banked"/>, then won.</summary>
    private static EngineFixture WonRun(int levelCoins, int banked = 5, int multiplier = 1)
    {
        var f = StartGame(("tutorialLevel", 1), ("lastPlayed", 1), ("Coin", banked));
        PressPlay(f);
        f.Step();
        // Coins picked up reach the stored total at once, so with 5 banked and 10 picked up the
        // store holds 15 before any claim.
        if (levelCoins > 0) Gm.coinManager.UpdateCoin(levelCoins, true, true);
        // Set after the pickup, so it acts on the claim alone: 10 coins at 3 take the total from
        // 15 to 45.
        Gm.coinManager.multiplier = multiplier;
        Gm.gameState = GameState.Completed;
        Obj("LevelCompletePanel").SetActive(true);
        return f;
    }

    private static Text TotalText => Obj("TotalCoins").transform.Find("CoinText")!.gameObject.GetComponent<Text>()!;

    /// <summary>Claims, then records the counter per frame until the scene reloads.</summary>
    private static (float Stored, List<string> Counts, float LastCount, float Reloaded) ClaimAndWatch(EngineFixture f, int before)
    {
        var gm = Gm;
        // Passes the 1 s after which the claim button is shown.
        f.StepSeconds(1.05);
        Assert.True(f.Tap("ClaimButton"));
        float earned = Time.time;
        // A value of -1 means the moment has not been seen yet, and the checks below rely on real
        // times never being negative.
        float stored = -1f, last = -1f, reloaded = -1f;
        var counts = new List<string>();
        Assert.True(f.StepUntil(() =>
        {
            if (!gm.Exists())
            {
                reloaded = Time.time - earned;
                return true;
            }
            // Only the first frame on which the store differs from the old total is kept, so
            // before must be the exact balance ahead of the claim.
            if (stored < 0f && f.Store.GetInt("Coin", 0) != before) stored = Time.time - earned;
            // Recording starts once the coins are stored and adds a text only when it changes, so
            // counts holds each value shown once, in order, and last is the time of the final
            // change.
            if (stored >= 0f && (counts.Count == 0 || counts[^1] != TotalText.text))
            {
                counts.Add(TotalText.text);
                last = Time.time - earned;
            }
            return false;
        }, 5));
        return (stored, counts, last, reloaded);
    }

    [Fact]
    public void Claim_WithTenCoins_StoresThemAfter1_7s_CountsUp_AndReloads0_4sLater()
    {
        using var f = WonRun(10);
        Assert.Equal("15", TotalText.text);
        Assert.Equal("+10", Obj("LevelCoinText").GetComponent<Text>()!.text);

        var (stored, counts, last, reloaded) = ClaimAndWatch(f, before: 15);
        // The small allowance below 1.7 covers rounding when two float times are subtracted.
        Assert.InRange(stored, 1.7f - 1e-4f, 1.7f + 2 * Frame);
        Assert.Equal(Enumerable.Range(16, 10).Select(v => v.ToString()), counts);
        Assert.InRange(reloaded - last, 0.4f, 0.4f + 3 * Frame);
        Assert.Equal(25, f.Store.GetInt("Coin", 0));

        f.Step();
        Assert.Equal(GameState.Start, Gm.gameState);
        Assert.Equal(0, Gm.coinManager.levelCoin);
    }

    /// <summary>
    /// The claim adds levelCoins times multiplier, and the counter shows no more than the last 25
    /// values. For 100 coins the total goes from 105 to 205, so it starts at 181; for 24 it goes
    /// from 29 to 53 and shows all of them from 30.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 25, 181)]
    [InlineData(25, 1, 25, 31)]
    [InlineData(24, 1, 24, 30)]
    [InlineData(10, 3, 25, 21)]
    public void Counter_TicksThroughAtMostTheLast25_AndEndsOnTheNewTotal(int levelCoins, int multiplier, int ticks, int firstShown)
    {
        using var f = WonRun(levelCoins, banked: 5, multiplier);
        int before = 5 + levelCoins;
        var (_, counts, _, _) = ClaimAndWatch(f, before);
        int after = before + levelCoins * multiplier;
        Assert.Equal(after, f.Store.GetInt("Coin", 0));
        Assert.Equal(ticks, counts.Count);
        Assert.Equal(firstShown.ToString(), counts[0]);
        Assert.Equal(after.ToString(), counts[^1]);
    }

    [Fact]
    public void Claim_WithNoLevelCoins_ReloadsAtOnce_AndStoresNothing()
    {
        using var f = WonRun(0);
        var gm = Gm;
        f.StepSeconds(1.05);
        Assert.True(f.Tap("ClaimButton"));
        f.Step();
        Assert.False(gm.Exists());
        Assert.Equal(5, f.Store.GetInt("Coin", 0));
    }

    [Fact]
    public void Claim_PaysOnce_EvenWhenPressedAgain()
    {
        using var f = WonRun(10);
        f.StepSeconds(1.05);
        Assert.True(f.Tap("ClaimButton"));
        Assert.False(Obj("ClaimButton").GetComponent<Button>()!.interactable);
        // The tap still reports true on the disabled button, so only the balance can prove that it
        // paid once: 25, where a second payout would make 35.
        Assert.True(f.Tap("ClaimButton"));
        f.StepSeconds(1.8);
        Assert.Equal(25, f.Store.GetInt("Coin", 0));
    }

    [Fact]
    public void Panel_RevealsTitleCoinsAndClaimInTurn_AndReportsTheWin()
    {
        using var f = WonRun(3);
        float shown = Time.time;
        GameObject title = Obj("LevelCompleteText"), coins = Obj("LevelCoins"), claim = Obj("ClaimButton");
        var seen = new Dictionary<GameObject, float>();
        // Notes the first frame on which each object is active and stops once all three have been
        // seen.
        f.StepUntil(() =>
        {
            foreach (var g in new[] { title, coins, claim })
                if (g.activeSelf && !seen.ContainsKey(g)) seen[g] = Time.time - shown;
            return seen.Count == 3;
        }, 2);
        Assert.InRange(seen[title], 0f, 1.5f * Frame);
        Assert.InRange(seen[coins], 0.5f - 1e-4f, 0.5f + 1.5f * Frame);
        Assert.InRange(seen[claim], 1.0f - 1e-4f, 1.0f + 1.5f * Frame);
        var finished = Assert.Single(_rec.Analytics.Events, e => e.Kind == "game_finished");
        Assert.Equal(new AnalyticsEvent("game_finished", "1", true, 0f), finished);
    }

    /// <summary>
    /// An input of -1 leaves that key out of the store. While the tutorial is unfinished, winning
    /// sets it to 1 and leaves a stored world as it was; after that the world moves on by one and
    /// stays at 4. The level reported is the one before the move.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 1, -1, "0")]
    [InlineData(0, 2, 1, 2, "2")]
    [InlineData(1, 0, 1, 1, "0")]
    [InlineData(1, 3, 1, 4, "3")]
    [InlineData(1, 4, 1, 4, "4")]
    [InlineData(1, 7, 1, 1, "0")]   // a page the game never stores reads as the first
    public void Completion_MovesTheTutorialOrTheWorldOn_AndReportsTheOldWorld(int tutorial, int lastPlayed, int tutorialAfter, int lastPlayedAfter, string reported)
    {
        var ints = new List<(string, int)> { ("Coin", 0) };
        if (tutorial >= 0) ints.Add(("tutorialLevel", tutorial));
        if (lastPlayed >= 0) ints.Add(("lastPlayed", lastPlayed));
        using var f = StartGame([.. ints]);
        f.Step(2);
        // Drops the events from starting up, so that the single event checked below comes from
        // showing the panel.
        _rec.Analytics.Clear();
        Obj("LevelCompletePanel").SetActive(true);

        // No frame is stepped in between, so activating the panel must write these values itself.
        Assert.Equal(tutorialAfter, f.Store.GetInt("tutorialLevel", -1));
        Assert.Equal(lastPlayedAfter, f.Store.GetInt("lastPlayed", -1));
        Assert.Equal(reported, Assert.Single(_rec.Analytics.Events).Level);
    }

    [Fact]
    public void Defeat_ShowsGameOverASecondLater_WritesNoKey_AndRetryReloadsToStart()
    {
        using var f = StartGame(("tutorialLevel", 1), ("lastPlayed", 2), ("Coin", 9));
        PressPlay(f);
        f.Step(2);
        // A copy of the stored integers, compared after the defeat and again after the reload to
        // show that neither changes them.
        var before = f.Store.Ints.ToDictionary(kv => kv.Key, kv => kv.Value);
        _rec.Analytics.Clear();

        // the player's death does exactly this
        Gm.SetState(GameState.GameOver);
        Gm.panelManager.ChangeState(Panels.HUDPanel, false, 1f);
        Gm.panelManager.ChangeState(Panels.GameOverPanel, true, 1f);
        // 0.95 s and then 0.1 s more bracket the 1 s delay passed to ChangeState.
        f.StepSeconds(0.95);
        Assert.False(Obj("GameOverPanel").activeSelf);
        f.StepSeconds(0.1);
        Assert.True(Obj("GameOverPanel").activeSelf);
        Assert.False(Obj("HUDPanel").activeSelf);
        Assert.Equal(new AnalyticsEvent("game_finished", "2", false, 0f), Assert.Single(_rec.Analytics.Events));

        f.Step();
        Assert.True(Obj("TryAgainText").activeSelf);
        Assert.False(Obj("RetryButton").activeSelf);
        // The retry button follows the text by about a second, so it cannot be tapped before this.
        f.StepSeconds(1.0);
        Assert.True(Obj("RetryButton").activeSelf);
        Assert.Equal(before, f.Store.Ints.ToDictionary(kv => kv.Key, kv => kv.Value));

        var gm = Gm;
        Assert.True(f.Tap("RetryButton"));
        f.Step();
        Assert.False(gm.Exists());
        Assert.Equal(GameState.Start, Gm.gameState);
        Assert.True(Obj("HomePanel").activeSelf);
        Assert.False(Obj("GameOverPanel").activeSelf);
        Assert.Equal(before, f.Store.Ints.ToDictionary(kv => kv.Key, kv => kv.Value));
    }
}
