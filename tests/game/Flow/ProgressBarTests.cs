/*
 * Drives the section progress bar through whole games: which markers it builds, where they stand
 * on screen, and how the fill and the icon follow each advance. The usual path is StartGame,
 * PressPlay, then a few frames, because the bar is built only once play has begun. The tests then
 * call UpdateProgress themselves, in place of an exit door, and let time run so that the fill can
 * travel. Bar and Gm read static state that belongs to the game just started, so nothing may be
 * read before StartGame.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Input;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class ProgressBarTests
{
    /// <summary>
    /// Read anew on each use, because the instance belongs to the game the current test has
    /// started; a cached one could outlive its fixture.
    /// </summary>
    private static LevelSlider Bar => LevelSlider.instance!;

    private static string Label(GameObject marker) => marker.GetComponent<LevelTop>()!.texts!.text;

    /// <summary>
    /// A marker's cover hides it until the fill arrives, so an inactive cover is what counts as
    /// reached.
    /// </summary>
    private static bool Reached(GameObject marker) => !marker.GetComponent<LevelTop>()!.coverImg!.activeSelf;

    /// <summary>
    /// Each row gives a world index, its section count, the numbered labels and the background's x
    /// scale. The labels are one fewer than the sections, because the last marker is the boss.
    /// </summary>
    [Theory]
    [InlineData(0, 4, new[] { "1", "2", "3" }, 0.7f)]
    [InlineData(1, 5, new[] { "1", "2", "3", "4" }, 1.0f)]
    [InlineData(2, 6, new[] { "1", "2", "3", "4", "5" }, 1.2f)]
    public void FirstPlayFrame_BuildsOneMarkerPerSection_WithTheWorldsCount(int worldIndex, int sections, string[] labels, float scale)
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        Gm.levelManager.WorldIndex = worldIndex; // after the world pages, which write it every frame on the home screen
        // Gives the bar frames to see the Play state and build itself before anything is read from
        // it.
        f.Step(4);

        Assert.True(Bar.setlto);
        // The bar's own count and the list's length are checked apart, so a set of markers built
        // twice or cut short shows up even when the count is right.
        Assert.Equal(sections, Bar.NumLevelTopObj);
        Assert.Equal(sections, Bar.LevelTopObjs.Count);
        // Take leaves out the boss marker at the end: 4 sections compare the first 3 markers with
        // "1", "2", "3".
        Assert.Equal(labels, Bar.LevelTopObjs.Take(sections - 1).Select(Label));
        Assert.Same(Bar.bosslto, Bar.LevelTopObjs[^1]);
        Assert.Same(Bar.grabber, Bar.bosslto!.transform.parent);
        // The run begins standing on the first marker, so that one is uncovered before any door is
        // passed.
        Assert.True(Reached(Bar.LevelTopObjs[0]));
        Assert.False(Reached(Bar.LevelTopObjs[1]));
        Assert.Equal(new Vector3(scale, 1, 1), Bar.bgg!.transform.localScale);
        // The default of -1 tells a key that was never written from a stored 0. The key counts
        // worlds from 1, so index 2 is looked up as LevelIndexworld3.
        Assert.Equal(0, f.Store.GetInt("LevelIndexworld" + (worldIndex + 1), -1));
    }

    /// <summary>
    /// Screen coordinates let markers, background and icon be compared whatever their parents are.
    /// </summary>
    private static float ScreenX(GameObject marker) => marker.GetComponent<RectTransform>()!.GetScreenRect().center.X;

    /// <summary>Markers stand evenly along the visible bar, first at its left end and the boss at
    /// its right end, and each exit door brings the icon on the fill's end to the next marker.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Markers_StandEvenlyAlongTheBar_AndTheFillReachesEachInTurn(int worldIndex)
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        Gm.levelManager.WorldIndex = worldIndex; // after the world pages, which write it every frame on the home screen
        f.Step(4);
        var xs = Bar.LevelTopObjs.Select(ScreenX).ToArray();
        var back = Bar.bgg!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(back.xMin, xs[0], 1);
        Assert.Equal(back.xMax, xs[^1], 1);
        // There is one gap fewer than markers: world index 0 has 4 markers, so the span is divided
        // by 3.
        float step = (xs[^1] - xs[0]) / (xs.Length - 1);
        for (int i = 1; i < xs.Length; i++) Assert.Equal(step, xs[i] - xs[i - 1], 1);
        // The level numbers stand just beyond the two ends.
        Assert.True(Obj("CurrentLevel").GetComponent<RectTransform>()!.GetScreenRect().xMax < back.xMin);
        Assert.True(Obj("NextLevel").GetComponent<RectTransform>()!.GetScreenRect().xMin > back.xMax);
        Assert.True(Obj("CurrentLevel").GetComponent<RectTransform>()!.GetScreenRect().xMin >= 0f, "the left number is on screen");
        Assert.True(Obj("NextLevel").GetComponent<RectTransform>()!.GetScreenRect().xMax <= Screen.width, "the right number is on screen");

        // Starts at 1 because marker 0 is where the fill begins; each pass makes one advance and
        // expects the icon at the next marker.
        for (int stop = 1; stop < xs.Length; stop++)
        {
            Bar.UpdateProgress();
            // The fill moves over time, so the icon is measured after a second, and then only to
            // within a tenth of a gap.
            f.StepSeconds(1);
            float icon = Bar.iconTransform!.GetScreenRect().center.X;
            Assert.True(MathF.Abs(icon - xs[stop]) < step * 0.1f, $"stop {stop}: the icon is at {icon}, the marker at {xs[stop]}");
        }
    }

    /// <summary>A recorded level-up shows the HUD while the state is still Start: when play begins the
    /// bar is built with the spawned world's sections all the same.</summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 6)]
    public void WithTheHudAlreadyShown_TheBarIsBuiltFromTheSpawnedWorld(int worldIndex, int sections)
    {
        using var f = StartGame(("tutorialLevel", 1), ("LevelUp", 1));
        f.Step(2);
        Assert.True(Obj("HUDPanel").activeSelf);
        Assert.Equal(GameState.Start, Gm.gameState);
        // Set after the home screen's frames and just before the state change, so that the world
        // pages do not write over it before play begins.
        Gm.levelManager.WorldIndex = worldIndex;
        Gm.SetState(GameState.Play);
        f.Step(3);
        Assert.Equal(sections, Bar.NumLevelTopObj);
        Assert.Equal(sections, Bar.LevelTopObjs.Count);
    }

    [Fact]
    public void ExitDoors_AdvanceTheFill_AndTheLastStageShowsTheBossWarning()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step(4);

        Bar.UpdateProgress();
        f.Step(4);
        // With 4 markers each advance is worth 1/3 of the bar. After 4 frames the fill must have
        // left 0 but still be at least 0.02 short of 1/3, which proves that it glides and does not
        // jump.
        Assert.InRange(Bar.fill!.fillAmount, 0.01f, 1f / 3f - 0.02f); // on its way
        f.StepSeconds(0.5);
        Assert.InRange(Bar.fill!.fillAmount, 1f / 3f - 0.01f, 1f / 3f + 0.03f);
        Assert.True(Reached(Bar.LevelTopObjs[1]));
        Assert.Equal(1, f.Store.GetInt("currentlvlworld1"));
        Assert.False(Bar.BossWarningUI!.activeSelf);

        // Two advances in the same frame must both count: currentTop goes from 1 to 3 and the
        // fill's goal to 3/3, which is the boss marker.
        Bar.UpdateProgress();
        Bar.UpdateProgress();
        f.StepSeconds(1);
        Assert.Equal(3, Bar.currentTop);
        Assert.InRange(Bar.fill.fillAmount, 0.99f, 1f);
        Assert.True(Reached(Bar.bosslto!));
        Assert.True(Bar.BossWarningUI.activeSelf);
        Assert.Equal(3, f.Store.GetInt("currentlvlworld1"));
        Assert.True(f.Log.Contains("updating progress"));
        Assert.True(f.Log.Contains("3current op"));
    }

    [Fact]
    public void MoreExitDoorsThanStages_StopAtTheStageCount_WithoutFailing()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step(4);
        // Six advances against four stages, with no frame between them, so the limit has to hold
        // inside UpdateProgress itself.
        for (int i = 0; i < 6; i++) Bar.UpdateProgress();
        f.Step(4);
        // The count stops at 4, the number of stages, which is one past the last marker's index of
        // 3; the stored value stops with it.
        Assert.Equal(4, Bar.currentTop);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
        Assert.Equal(4, f.Store.GetInt("currentlvlworld1"));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.4f, 0f)]
    public void Icon_RidesOnTheEndOfTheFill_InEveryState(float amount, float expected)
    {
        using var f = StartGame(("tutorialLevel", 1));
        // Shows the HUD by hand while the state is still Start, so the icon is tested on a bar
        // that has not been built.
        Obj("HUDPanel").SetActive(true);
        f.Step();
        Bar.fill!.fillAmount = amount;
        var y = Bar.iconTransform!.anchoredPosition.Y;
        f.Step();
        var edges = Bar.fill.rectTransform.rect;
        // The icon sits at the fill's left edge plus the clamped amount times the width: 1.3
        // counts as 1 and lands on the right edge, -0.4 counts as 0 and stays on the left one.
        Assert.Equal(edges.xMin + expected * edges.width, Bar.iconTransform.anchoredPosition.X, 3);
        Assert.Equal(y, Bar.iconTransform.anchoredPosition.Y);
        Assert.False(Bar.setlto);
    }

    [Fact]
    public void UnlistedStageCount_LeavesTheBackgroundScale()
    {
        // A stand-in world of seven sections in play.
        using var f = StartGame(("tutorialLevel", 1));
        // Seven sections match none of the counts that have a scale of their own (4, 5 and 6).
        Gm.levelManager.levels.Clear();
        var world = new GameObject("SevenSections").AddComponent<World>();
        for (int i = 0; i < 7; i++) world.sections.Add(new GameObject("Section " + i));
        Obj("HUDPanel").SetActive(true);
        f.Step();
        // 0.9 is none of the scales the bar sets (0.7, 1.0, 1.2), so finding it again later proves
        // that the scale was not written.
        Bar.bgg!.transform.localScale = new Vector3(0.9f, 1, 1);
        Gm.gameState = GameState.Play;
        f.Step(2);
        Assert.Equal(7, Bar.LevelTopObjs.Count);
        Assert.Equal(new Vector3(0.9f, 1, 1), Bar.bgg.transform.localScale);
    }

    [Fact]
    public void Tutorial_KeepsTheBarHiddenAndUnbuilt_AndWritesNoWorldKey()
    {
        // With no stored tutorialLevel the game goes straight into the tutorial, so there is no
        // PressPlay.
        using var f = StartGame();
        f.Step(10);
        Assert.True(Obj("HUDPanel").activeSelf);
        Assert.False(Obj("LevelSlider").activeSelf);
        // Switched on by hand to show that the bar hides itself again on the next frame and was
        // not merely left inactive at the start.
        Obj("LevelSlider").SetActive(true);
        f.Step();
        Assert.False(Obj("LevelSlider").activeSelf);
        Assert.False(Bar.setlto);
        Assert.Empty(Bar.LevelTopObjs);
        // The prefix covers the LevelIndex key as well as the numbered world keys.
        Assert.DoesNotContain(f.Store.Ints.Keys, k => k.StartsWith("LevelIndex", StringComparison.Ordinal));
        // an exit door of the tutorial reaches the hidden bar without a complaint
        Bar.UpdateProgress();
        f.Step();
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
    }
}
