/*
 * Checks keyboard and gamepad focus on the menu panels by starting the game in a fixture, queuing
 * key presses and stepping frames so that they take effect. A press is followed by a step before
 * its result is asserted, because input is handled during a frame. Results are read through the
 * current navigator and game manager, looked up afresh at each use since a retry replaces the
 * scene. Recorders take the place of analytics and haptics while a test runs, and disposing them
 * puts the silent versions back.
 */
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Menus;

/// <summary>Enter or the gamepad's A presses the focused button of whatever panel is on screen; arrows move the focus.</summary>
public sealed class FocusTests : IDisposable
{
    private readonly MenuRecorders _rec = new();

    public void Dispose() => _rec.Dispose();

    private static FocusNavigator Nav => FocusNavigator.current!;

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.GamepadA)]
    public void EnterOnTheHomeScreenStartsTheRunOnceThePlayButtonShows(KeyCode key)
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.StepSeconds(0.7); // the play button is not up yet
        f.PressKey(KeyCode.DownArrow);
        f.Step();
        Assert.NotEqual("PlayButton", Nav.Focused!.name);
        // With the 0.7 s and the single frame before it, this brings the clock to about 0.92 s,
        // past the moment the play button appears.
        f.StepSeconds(0.2);
        // Until the player moves the focus it follows the panel's main button, which is now up.
        f.PressKey(key);
        f.Step();
        Assert.Equal(GameState.Play, Gm.gameState);
        Assert.Equal("PlayButton", Nav.Focused!.name);
    }

    [Fact]
    public void ArrowsShowTheRingAndMoveAmongTheButtonsOnScreenAndAPointerPressHidesIt()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.StepSeconds(1);
        var buttons = Nav.Candidates().Select(c => c.Button).ToList();
        Assert.Contains(buttons, b => b.name == "PlayButton");
        Assert.False(Nav.TryGetRing(out _));

        f.PressKey(KeyCode.DownArrow);
        f.Step();
        Assert.True(Nav.TryGetRing(out var ring));
        Assert.Equal("PlayButton", Nav.Focused!.name); // the first key only shows the focus
        Assert.Equal(Nav.Focused.GetComponent<RectTransform>()!.GetScreenRect(), ring);

        // Each arrow moves to a button ahead in its direction, or stays when there is none.
        var visited = new HashSet<string> { Nav.Focused.name };
        foreach (var k in new[] { KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.GamepadRight })
        {
            // Movement is judged by screen centres with y growing upwards, so UpArrow maps to (0,
            // 1). A positive dot product accepts a diagonal neighbour as long as it lies ahead,
            // and GamepadRight falls to the default arm together with RightArrow.
            var from = Nav.Focused!.GetComponent<RectTransform>()!.GetScreenRect().center;
            f.PressKey(k);
            f.Step();
            var to = Nav.Focused!.GetComponent<RectTransform>()!.GetScreenRect().center;
            var dir = k switch { KeyCode.UpArrow => new System.Numerics.Vector2(0, 1), KeyCode.DownArrow => new(0, -1), KeyCode.LeftArrow => new(-1, 0), _ => new(1, 0) };
            Assert.True(to == from || System.Numerics.Vector2.Dot(to - from, dir) > 0f, $"{k} moved the focus the wrong way");
            visited.Add(Nav.Focused.name);
        }
        Assert.Equal(GameState.Start, Gm.gameState); // moving never presses

        f.Click(EngineFixture.ScreenFraction(0.5f, 0.3f));
        Assert.False(Nav.TryGetRing(out _));
    }

    [Fact]
    public void EnterPressesClaimAndRetryOnTheEndPanels()
    {
        using (var f = StartGame(("tutorialLevel", 1), ("lastPlayed", 1)))
        {
            PressPlay(f);
            f.Step();
            Gm.coinManager.UpdateCoin(3, true, true);
            // The win is staged by hand, with coins added, the state set and the panels swapped
            // directly, so no level has to be played through.
            Gm.gameState = GameState.Completed;
            Obj("HUDPanel").SetActive(false);
            Obj("LevelCompletePanel").SetActive(true);
            f.StepSeconds(1.05);
            // Read before the key press, because the claim is recognised only by the saved total
            // changing within three seconds.
            int before = f.Store.GetInt("Coin", 0);
            f.PressKey(KeyCode.Return);
            f.Step();
            Assert.Equal("ClaimButton", Nav.Focused!.name);
            Assert.True(f.StepUntil(() => f.Store.GetInt("Coin", 0) != before, 3));
        }
        using (var f = StartGame(("tutorialLevel", 1), ("lastPlayed", 1)))
        {
            PressPlay(f);
            f.Step();
            Gm.SetState(GameState.GameOver);
            Obj("HUDPanel").SetActive(false);
            Obj("GameOverPanel").SetActive(true);
            f.StepSeconds(1.05);
            // Keeps hold of the manager from before the retry, since Gm afterwards gives the one
            // in the reloaded scene.
            var gm = Gm;
            f.PressKey(KeyCode.GamepadA);
            f.Step(2);
            Assert.False(gm.Exists()); // the retry reloaded the scene
            Assert.Equal(GameState.Start, Gm.gameState);
        }
    }
}
