/*
 * Follows the game from its start state into play and back through a reload, driven by the stored
 * "tutorialLevel" and "LevelUp" values. Stored values are passed to StartGame, since some are read
 * before the first frame; the tests then step frames and look at the state, the panels and the
 * copied level. Gm has to be read again after a replay, because the reload puts a new manager in
 * place.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Input;
using Shellstep.Platform.Storage;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class GameStateTests
{
    /// <summary>
    /// With nothing stored, the first frame enters play without a press. The tutorial copy is not
    /// kept in wrld, which stays null.
    /// </summary>
    [Fact]
    public void FreshInstall_StartsPlay_AndCopiesTheTutorialOnce_EvenAfterTheTutorialIsDone()
    {
        using var f = StartGame();
        Assert.Equal(GameState.Start, Gm.gameState);
        f.Step();
        Assert.Equal(GameState.Play, Gm.gameState);
        f.Step(5);

        var copies = All("Tutorial");
        Assert.Single(copies);
        Assert.Equal(new Vector3(0, -5, 0), copies[0].transform.position);
        Assert.Null(Gm.levelManager.wrld);

        // Setting the flag in mid-run must not bring in a world beside the tutorial; the choice
        // was made when play began.
        f.Store.SetInt("tutorialLevel", 1);
        f.Step(5);
        Assert.Single(All("Tutorial"));
        Assert.Empty(All("World 1"));
        Assert.Null(Gm.levelManager.wrld);
    }

    [Fact]
    public void TutorialDone_CopiesTheWorldAtWorldIndexToTheOriginOnce_AndTheBarFollowsIt()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step(3);
        Assert.Equal(GameState.Start, Gm.gameState);
        Assert.Empty(All("World 2"));

        PressPlay(f);
        Gm.levelManager.WorldIndex = 1; // after the world pages, which write it every frame on the home screen
        f.Step(5);

        var copies = All("World 2");
        Assert.Single(copies);
        Assert.Equal(Vector3.Zero, copies[0].transform.position);
        // The level manager and the slider must hold the very copy in the scene, not the template
        // it came from.
        Assert.Same(copies[0], Gm.levelManager.wrld);
        Assert.Same(copies[0], LevelSlider.instance!.clonedWorld);
        Assert.Empty(All("Tutorial"));
        Assert.True(f.Log.Contains("World 2"));
    }

    // The game only ever stores 0 or 1; anything else reads as "not done", so play still starts.
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(-1)]
    public void TutorialFlagOutsideZeroAndOne_ReadsAsNotDone_AndPlaysTheTutorial(int flag)
    {
        using var f = StartGame(("tutorialLevel", flag));
        f.Step(5);
        Assert.Equal(GameState.Play, Gm.gameState);
        Assert.True(Obj("HUDPanel").activeSelf);
        Assert.Single(All("Tutorial"));
        Assert.Null(Gm.levelManager.wrld);
        // Five frames run, but the odd value is warned about once.
        Assert.Equal(1, f.Log.Messages(LogLevel.Warning).Count(m => m.Contains("\"tutorialLevel\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void EmptyLevels_SpawnNothing_AndAnIndexOutOfRangeIsReportedNotThrown()
    {
        using var f = StartGame(("tutorialLevel", 1));
        Gm.levelManager.levels.Clear();
        PressPlay(f);
        f.Step(3);
        Assert.Null(Gm.levelManager.wrld);
        // dupe ends up true although nothing was copied, so it can't be read as proof that a world
        // exists.
        Assert.True(Gm.levelManager.dupe);

        // The second game starts while the first is still open; both are disposed when the method
        // ends, g before f.
        using var g = StartGame(("tutorialLevel", 1));
        PressPlay(g);
        Gm.levelManager.WorldIndex = 7;
        g.Step(3);
        Assert.Null(Gm.levelManager.wrld);
        // Three frames with the bad index give one error, not one a frame.
        Assert.Single(g.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void LevelUpRecorded_HidesHomeAndShowsHud_OnTheNextFrame_OnceAndStaysInStart()
    {
        using var f = StartGame(("LevelUp", 1), ("tutorialLevel", 1));
        // The flag is already used up during start, before any frame. The default of -1 tells a
        // stored 0 from a missing key.
        Assert.Equal(0, f.Store.GetInt("LevelUp", -1));
        Assert.True(Obj("HomePanel").activeSelf);
        Assert.False(Obj("HUDPanel").activeSelf);
        f.Step();
        Assert.False(Obj("HomePanel").activeSelf);
        Assert.True(Obj("HUDPanel").activeSelf);
        Assert.Equal(GameState.Start, Gm.gameState);

        // With the flag now 0, the reloaded scene opens on the home panel again, so the skip
        // happens once.
        Gm.Replay();
        f.Step(2);
        Assert.True(Obj("HomePanel").activeSelf);
        Assert.False(Obj("HUDPanel").activeSelf);
    }

    [Fact]
    public void LevelUpOtherThanOne_BehavesAsNone_AndIsLeftAlone()
    {
        using var f = StartGame(("LevelUp", 2), ("tutorialLevel", 1));
        f.Step(2);
        Assert.Equal(2, f.Store.GetInt("LevelUp"));
        Assert.True(Obj("HomePanel").activeSelf);
        Assert.False(Obj("HUDPanel").activeSelf);
    }

    [Fact]
    public void Replay_IsNeverStored_ReloadsTheScene_AndTheNewManagerTakesOver()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step();
        var old = Gm;
        Gm.SetState(GameState.Play);
        Assert.Equal(GameState.Play, Gm.gameState);

        Gm.SetState(GameState.Replay);
        // The old manager keeps Play: Replay acts as a request to reload and never becomes the
        // current state. The new manager is there after the next step.
        Assert.Equal(GameState.Play, old.gameState);
        f.Step();
        Assert.NotSame(old, Gm);
        Assert.True(old.IsDestroyed);
        Assert.Equal(GameState.Start, Gm.gameState);
        Assert.True(Gm.gameObject.activeSelf);
    }

    [Fact]
    public void SecondManagerInOneScene_RemovesItsOwnObject()
    {
        using var f = StartGame(("tutorialLevel", 1));
        var first = Gm;
        var second = new GameObject("Second");
        second.AddComponent<GameManager>();
        // The duplicate is gone after this step, its whole GameObject included, and the first
        // manager stays current.
        f.Step();
        Assert.Same(first, Gm);
        Assert.True(second.IsDestroyed);
        Assert.False(Input.multiTouchEnabled);
    }

    [Fact]
    public void FirstFrame_SetsTheTargetFrameRate()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        Assert.Equal(60, Application.targetFrameRate);
    }
}
