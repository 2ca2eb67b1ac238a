/*
 * Covers the home screen, the in-game HUD and the inventory panel by starting the game with chosen
 * saved values and watching objects switch on and off as frames pass. Most tests begin from a
 * saved tutorialLevel of 1, which holds the game on the home screen until play is pressed; without
 * it the tutorial starts on the first frame. Many checks sit just before and just after a moment
 * of change, so the lengths of the steps matter. Analytics events go to a recorder that lives as
 * long as the test.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Menus;

public sealed class HomeHudTests : IDisposable
{
    private readonly MenuRecorders _rec = new();

    public void Dispose() => _rec.Dispose();

    /// <summary>
    /// Looks for a text on the named object itself and otherwise takes the first one below it,
    /// inactive children included, so a label can be read while its panel is hidden.
    /// </summary>
    private static string TextOf(string name) => Obj(name).GetComponent<Text>()?.text
        ?? Obj(name).GetComponentInChildren<Text>(true)!.text;

    [Fact]
    public void FreshInstall_StartsTheTutorialOnTheFirstFrame_InTheBall_AndTheHudReportsOnce()
    {
        // Nothing is saved for tutorialLevel, which makes this a first launch. The lastPlayed of 2
        // is there to be recognised later as the level in the reported event.
        using var f = StartGame(("lastPlayed", 2));
        var player = PlayerStandIn.Create(new Vector3(0f, 0f, -30f));
        Assert.Equal(GameState.Start, Gm.gameState);
        f.Step();
        Assert.Equal(GameState.Play, Gm.gameState);
        Assert.Equal(1, player.sitDowns);
        Assert.False(Obj("TabPanel").activeSelf);
        // The state changes one frame before the HUD comes up, and the report belongs to the HUD,
        // so nothing has been sent yet.
        Assert.Empty(_rec.Analytics.Events);

        f.Step();
        Assert.False(Obj("HomePanel").activeSelf);
        Assert.True(Obj("HUDPanel").activeSelf);
        var started = Assert.Single(_rec.Analytics.Events);
        Assert.Equal(new AnalyticsEvent("game_started", "2", false, 0f), started);

        f.StepSeconds(1.5);
        // A long wait must neither report the start again nor sit the player down a second time.
        Assert.Single(_rec.Analytics.Events);
        Assert.Equal(1, player.sitDowns);
        Assert.False(Obj("PlayButton").activeInHierarchy);
    }

    [Fact]
    public void PlayButton_FadesTheHomeOut_StartsPlayAtThePress_AndShowsTheHud()
    {
        using var f = StartGame(("tutorialLevel", 1));
        var player = PlayerStandIn.Create(new Vector3(0f, 0f, -30f));
        // The button appears between 0.75 s and 0.8 s, and the two steps land on either side of
        // that.
        f.StepSeconds(0.75);
        Assert.False(Obj("PlayButton").activeInHierarchy);
        f.StepSeconds(0.05);
        Assert.True(Obj("PlayButton").activeInHierarchy);
        Assert.True(Obj("TabPanel").activeSelf);

        Assert.True(f.Tap("PlayButton"));
        Assert.Equal(GameState.Play, Gm.gameState);
        // Pressing play leaves the player standing; only the tutorial start folds it into the
        // ball.
        Assert.Equal(0, player.sitDowns);
        Assert.False(Obj("TabPanel").activeSelf);
        Assert.True(Obj("HomePanel").GetComponent<Animator>()!.IsInState("FadeOut"));
        f.Step();
        Assert.True(Obj("HUDPanel").activeSelf);
        Assert.Equal("0", Assert.Single(_rec.Analytics.Events).Level);

        f.StepSeconds(0.5);
        // The HUD is already up while the home panel is still fading, so both are active for a
        // while. The home panel goes only after about a second, once its fade has ended.
        Assert.True(Obj("HomePanel").activeSelf);
        Assert.True(Obj("HomePanel").GetComponent<CanvasGroup>()!.alpha < 0.5f);
        f.StepSeconds(0.55);
        Assert.False(Obj("HomePanel").activeSelf);
    }

    /// <summary>The badges at the bar's ends show the world being played and the next, whatever the level counter holds.</summary>
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(1, "2", "3")]
    [InlineData(2, "3", "4")]
    public void Hud_ShowsTheWorldInPlayAndTheNext(int worldIndex, string current, string next)
    {
        // The page in view picks the world played.
        using var f = StartGame(("tutorialLevel", 1), ("Level", 7), ("worldIdx", 3), ("lastPlayed", worldIndex));
        // With lastPlayed n the badges read n + 1 and n + 2, so index 2 gives 3 and 4. The saved
        // Level of 7 would show up here if the bar followed the wrong counter.
        PressPlay(f);
        f.Step(2);
        Assert.Equal(current, TextOf("CurrentLevel"));
        Assert.Equal(next, TextOf("NextLevel"));
    }

    [Fact]
    public void Tip_HidesOnTheFirstTouchInPlay_NotBefore()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        var hud = Obj("HUDPanel");
        // The HUD is switched on by hand while the state is still Start, which lets it see a touch
        // that must not count.
        hud.SetActive(true);
        f.PointerDown(0.5f, 0.5f);
        f.Step(3);
        f.PointerUp();
        f.Step();
        Assert.True(Obj("Tip").activeSelf);

        Gm.gameState = GameState.Play;
        f.Step();
        Assert.True(Obj("Tip").activeSelf);
        f.PointerDown(0.5f, 0.6f);
        f.Step();
        Assert.False(Obj("Tip").activeSelf);
        Assert.True(hud.GetComponent<HUDPanel>()!.hideTip);

        // shown again from elsewhere, a later touch leaves it alone
        f.PointerUp();
        f.Step();
        // The hideTip flag stays set after the first touch, so the hiding happens once and does
        // not fight whoever shows the tip again.
        Obj("Tip").SetActive(true);
        f.PointerDown(0.5f, 0.6f);
        f.Step();
        Assert.True(Obj("Tip").activeSelf);
    }

    [Fact]
    public void JoystickCanvas_IsActiveExactlyInPlay_FromTheSameFrame()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step(2);
        var joy = Obj("JoyCanvas");
        Assert.True(joy.activeSelf);
        // Play comes back twice in the list, so the canvas has to return after being switched off
        // and not merely disappear. One step is allowed for each change.
        foreach (var state in new[] { GameState.GameOver, GameState.Play, GameState.Completed, GameState.Pause, GameState.Play })
        {
            Gm.gameState = state;
            f.Step();
            Assert.Equal(state == GameState.Play, joy.activeSelf);
        }
    }

    [Fact]
    public void CoinText_FollowsTheWallet_OnlyWhileThePanelIsEnabled()
    {
        using var f = StartGame(("tutorialLevel", 1), ("Coin", 7));
        PressPlay(f);
        f.Step();
        var text = Obj("CoinCounter").transform.Find("CoinText")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("7", text.text);
        Gm.coinManager.UpdateCoin(5, true, true);
        Assert.Equal("12", text.text);

        Obj("HUDPanel").SetActive(false);
        Gm.coinManager.UpdateCoin(5, true, true);
        // The wallet holds 17 by now, but a disabled panel does not hear of it; enabling it again
        // reads the current total.
        Assert.Equal("12", text.text);
        Obj("HUDPanel").SetActive(true);
        Assert.Equal("17", text.text);
        // Enabling the HUD is what sends the start event, so switching it off and on produces a
        // second one.
        Assert.Equal(2, _rec.Analytics.Events.Count(e => e.Kind == "game_started"));
    }

    [Fact]
    public void InventoryPanel_ShowsTheTotal_AndMarksTheHintSeen()
    {
        // Builds only the managers and one panel instead of the whole game. The panel is left
        // inactive so that enabling it later is the step under test.
        using var f = Bare(() =>
        {
            var m = new GameObject("GameManager");
            m.AddComponent<GameManager>();
            m.AddComponent<PanelManager>();
            m.AddComponent<LevelManager>();
            m.AddComponent<CoinManager>();
            m.AddComponent<TapticManager>();
            m.AddComponent<FileManager>();
            var inv = new GameObject("Inventory");
            var text = new GameObject("Text", inv.transform).AddComponent<Text>();
            inv.AddComponent<InventoryPanel>().coinText = text;
            inv.SetActive(false);
        }, ("Coin", 30));
        Assert.Equal(0, f.Store.GetInt("handTip", 0));
        Obj("Inventory").SetActive(true);
        Assert.Equal(1, f.Store.GetInt("handTip", 0));
        var text = Obj("Text").GetComponent<Text>()!;
        Assert.Equal("30", text.text);
        Gm.coinManager.UpdateCoin(-10, false, true);
        Assert.Equal("20", text.text);
        Obj("Inventory").SetActive(false);
        Gm.coinManager.UpdateCoin(-10, false, true);
        Assert.Equal("20", text.text);
    }
}
