using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class ProgressBarTests
{
    private static LevelSlider Bar => LevelSlider.instance!;

    private static string Label(GameObject marker) => marker.GetComponent<LevelTop>()!.texts!.text;

    private static bool Reached(GameObject marker) => !marker.GetComponent<LevelTop>()!.coverImg!.activeSelf;

    [Theory]
    [InlineData(0, 4, new[] { "1", "2", "3" }, 0.7f)]
    [InlineData(1, 5, new[] { "1", "2", "3", "4" }, 1.0f)]
    [InlineData(2, 6, new[] { "1", "2", "3", "4", "5" }, 1.2f)]
    public void FirstPlayFrame_BuildsOneMarkerPerSection_WithTheWorldsCount(int worldIndex, int sections, string[] labels, float scale)
    {
        using var f = StartGame(("tutorialLevel", 1));
        Gm.levelManager.WorldIndex = worldIndex;
        PressPlay(f);
        f.Step(4);

        Assert.True(Bar.setlto);
        Assert.Equal(sections, Bar.NumLevelTopObj);
        Assert.Equal(sections, Bar.LevelTopObjs.Count);
        Assert.Equal(labels, Bar.LevelTopObjs.Take(sections - 1).Select(Label));
        Assert.Same(Bar.bosslto, Bar.LevelTopObjs[^1]);
        Assert.Same(Bar.grabber, Bar.bosslto!.transform.parent);
        Assert.True(Reached(Bar.LevelTopObjs[0]));
        Assert.False(Reached(Bar.LevelTopObjs[1]));
        Assert.Equal(new Vector3(scale, 1, 1), Bar.bgg!.transform.localScale);
        Assert.Equal(0, f.Store.GetInt("LevelIndexworld" + (worldIndex + 1), -1));
    }

    [Fact]
    public void ExitDoors_AdvanceTheFill_AndTheLastStageShowsTheBossWarning()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step(4);

        Bar.UpdateProgress();
        f.Step(4);
        Assert.InRange(Bar.fill!.fillAmount, 1f / 3f - 0.01f, 0.75f);
        Assert.True(Reached(Bar.LevelTopObjs[1]));
        Assert.Equal(1, f.Store.GetInt("currentlvlworld1"));
        Assert.False(Bar.BossWarningUI!.activeSelf);

        Bar.UpdateProgress();
        Bar.UpdateProgress();
        f.Step(4);
        Assert.Equal(3, Bar.currentTop);
        Assert.Equal(1f, Bar.fill.fillAmount);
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
        for (int i = 0; i < 6; i++) Bar.UpdateProgress();
        f.Step(4);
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
        Obj("HUDPanel").SetActive(true);
        f.Step();
        Bar.fill!.fillAmount = amount;
        var y = Bar.iconTransform!.anchoredPosition.Y;
        f.Step();
        var edges = Bar.fill.rectTransform.rect;
        Assert.Equal(edges.xMin + expected * edges.width, Bar.iconTransform.anchoredPosition.X, 3);
        Assert.Equal(y, Bar.iconTransform.anchoredPosition.Y);
        Assert.False(Bar.setlto);
    }

    [Fact]
    public void UnlistedStageCount_LeavesTheBackgroundScale()
    {
        // With no levels nothing is spawned, so nothing overrides the count set here.
        using var f = StartGame(("tutorialLevel", 1));
        Gm.levelManager.levels.Clear();
        Obj("HUDPanel").SetActive(true);
        f.Step();
        Bar.NumLevelTopObj = 7;
        Bar.bgg!.transform.localScale = new Vector3(0.9f, 1, 1);
        Gm.gameState = GameState.Play;
        f.Step(2);
        Assert.Equal(7, Bar.LevelTopObjs.Count);
        Assert.Equal(new Vector3(0.9f, 1, 1), Bar.bgg.transform.localScale);
    }

    [Fact]
    public void Tutorial_KeepsTheBarHiddenAndUnbuilt_AndWritesNoWorldKey()
    {
        using var f = StartGame();
        f.Step(10);
        Assert.True(Obj("HUDPanel").activeSelf);
        Assert.False(Obj("LevelSlider").activeSelf);
        Obj("LevelSlider").SetActive(true);
        f.Step();
        Assert.False(Obj("LevelSlider").activeSelf);
        Assert.False(Bar.setlto);
        Assert.Empty(Bar.LevelTopObjs);
        Assert.DoesNotContain(f.Store.Ints.Keys, k => k.StartsWith("LevelIndex", StringComparison.Ordinal));
    }
}
