/*
 * Starts the game on its home screen with chosen stored values and checks the row of three world
 * pages: which are open, which is in view, what they show and when the play button appears. Most
 * tests go through Home, which lets the screen settle, then drive it with Swipe, Tap or GoToScreen
 * and read pages, level manager and store. Tests about the first frame or about a page changed
 * before it call StartGame themselves. Object names count pages from 1, while WorldIndex and the
 * stored lastPlayed count from 0, so WorldPage3 belongs to index 2.
 */
using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Home;

/// <summary>The world pages of the home screen (three code-built worlds of 4, 5 and 6 sections).</summary>
public sealed class WorldPageTests
{
    /// <summary>
    /// Takes the number from the object's name, starting at 1; a page at WorldIndex i is Page(i +
    /// 1).
    /// </summary>
    private static WorldPageOne Page(int number) => Obj("WorldPage" + number).GetComponent<WorldPageOne>()!;

    /// <summary>
    /// Read afresh at each call and through the hierarchy, so a button under a hidden parent counts
    /// as hidden too.
    /// </summary>
    private static bool PlayShown => Obj("PlayButton").activeInHierarchy;

    /// <summary>
    /// Stores tutorialLevel as 1 ahead of the caller's own values, then runs 1.5 seconds so that
    /// the row has come to rest before a test touches it.
    /// </summary>
    private static EngineFixture Home(params (string Key, int Value)[] ints)
    {
        var f = StartGame([("tutorialLevel", 1), .. ints]);
        f.StepSeconds(1.5);
        return f;
    }

    /// <summary>Drags across the row of pages by <paramref name="pixels"/> (negative: to the left, bringing the next page in).</summary>
    private static void Swipe(EngineFixture f, float pixels)
    {
        // Read once before the press, so that each move is measured from the same fixed point.
        var centre = Obj("WorldScroll").GetComponent<RectTransform>()!.GetScreenRect().center;
        f.Pointer.Press(centre);
        f.Step();
        // Spreads the drag over six frames, as a finger would: -150 pixels move the pointer by -25
        // a frame.
        for (int i = 1; i <= 6; i++)
        {
            f.Pointer.Move(centre + new Vector2(pixels * i / 6f, 0f));
            f.Step();
        }
        f.Pointer.Release();
        f.Step();
        // Gives the row time to come to rest on a page before the index is read.
        f.StepSeconds(1);
    }

    [Fact]
    public void TwoOpenedWorlds_OpenTheFirstTwoPages_WithoutLocks_AndInTheirOwnColours()
    {
        using var f = Home(("worldIdx", 2));
        for (int n = 1; n <= 3; n++)
        {
            var page = Page(n);
            // A worldIdx of 2 opens pages 1 and 2, so only page 3 keeps its lock and the closed
            // tint.
            bool open = n <= 2;
            Assert.Equal(open, page.isWorldOpened);
            Assert.Equal(!open, page.Icon!.activeSelf);
            Assert.Equal(open ? page.activeCol : WorldPages.ClosedTint, page.WorldImg!.color);
        }
    }

    [Fact]
    public void SwipingToAClosedPage_MovesTheWorldIndex_HidesPlay_AndKeepsLastPlayed()
    {
        using var f = Home(("worldIdx", 2), ("lastPlayed", 1));
        Assert.Equal(1, Gm.levelManager.WorldIndex);
        Assert.True(PlayShown);

        // Index 2 is the third page, which worldIdx 2 leaves closed. The index follows the view,
        // but lastPlayed stays on the open page 1.
        Swipe(f, -150f);
        Assert.Equal(2, Gm.levelManager.WorldIndex);
        Assert.False(PlayShown);
        Assert.Equal(1, f.Store.GetInt("lastPlayed"));

        Swipe(f, 300f); // a long swipe still turns one page
        Assert.Equal(1, Gm.levelManager.WorldIndex);
        // Index 0 is open, so arriving there shows the play button and also writes lastPlayed.
        Swipe(f, 150f);
        Assert.Equal(0, Gm.levelManager.WorldIndex);
        Assert.True(PlayShown);
        Assert.Equal(0, f.Store.GetInt("lastPlayed"));
    }

    [Fact]
    public void AShortSwipe_SpringsBackToThePage()
    {
        using var f = Home(("worldIdx", 3));
        // A fifth of the drag that turns a page above: too short to change the index, so the row
        // must return to where it was.
        Swipe(f, -30f);
        Assert.Equal(0, Gm.levelManager.WorldIndex);
        var view = Obj("WorldScroll").GetComponent<RectTransform>()!.GetScreenRect().center.X;
        // Precision 0 compares the centres after rounding to whole pixels.
        Assert.Equal(view, Obj("WorldPage1").GetComponent<RectTransform>()!.GetScreenRect().center.X, 0);
    }

    [Fact]
    public void TappingAPeekingPage_ScrollsToIt_AndThePageInViewIsEnlarged()
    {
        using var f = Home(("worldIdx", 3));
        Assert.Equal(1f, Page(1).worldObject!.transform.localScale.X, 2);
        // The tap can hit page 2 only because its edge shows beside page 1.
        Assert.True(f.Tap("WorldPage2"));
        f.StepSeconds(1.5);
        Assert.Equal(1, Gm.levelManager.WorldIndex);
        Assert.Equal(1, f.Store.GetInt("lastPlayed"));
        Assert.Equal(1f, Page(2).worldObject!.transform.localScale.X, 2);
        Assert.Equal(WorldPages.SmallScale.X, Page(1).worldObject!.transform.localScale.X, 2);
        Assert.Equal(WorldPages.SmallScale.X, Page(3).worldObject!.transform.localScale.X, 2);
    }

    [Theory]
    [InlineData(null, 1, "Top Stage : 0/4")]
    [InlineData(3, 1, "Top Stage : 3/4")]
    [InlineData(null, 3, "Top Stage : 0/6")]
    public void TopStage_IsTheStoredStageOverTheWorldsSections(int? stored, int page, string expected)
    {
        var ints = new List<(string, int)>();
        // A null case stores no key at all, which tests the fallback to stage 0 and not a stored
        // 0.
        if (stored is int s) ints.Add(("currentlvlworld" + page, s));
        using var f = Home([.. ints]);
        Assert.Equal(expected, Page(page).textm!.text);
    }

    [Fact]
    public void ThePagesStartOnLastPlayed_AndPlayThereSpawnsThatWorld()
    {
        using var f = Home(("worldIdx", 3), ("lastPlayed", 2));
        // The stored 2 counts from 0, so it stands for WorldPage3 and spawns "World 3".
        Assert.Equal(2, Gm.levelManager.WorldIndex);
        var view = Obj("WorldScroll").GetComponent<RectTransform>()!.GetScreenRect().center.X;
        Assert.Equal(view, Obj("WorldPage3").GetComponent<RectTransform>()!.GetScreenRect().center.X, 0);
        Assert.True(f.Tap("PlayButton"));
        f.Step(2);
        Assert.Equal("World 3", Gm.levelManager.wrld!.name);
    }

    // The picture a player sees first: the page row, the stages and the locks as they stay, not
    // the pages as built (the row centred on the middle worlds, every stage "0/0", every world locked).
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void TheHomeScreensFirstFrame_ShowsThePagesAsTheyStay(int lastPlayed, int inView)
    {
        // Home is not used here, since its 1.5 seconds would run past the first frame this test is
        // about.
        using var f = StartGame(("tutorialLevel", 1), ("worldIdx", 3), ("lastPlayed", lastPlayed), ("currentlvlworld2", 3));
        f.Step();
        var view = Obj("WorldScroll").GetComponent<RectTransform>()!.GetScreenRect().center.X;
        Assert.Equal(view, Obj("WorldPage" + inView).GetComponent<RectTransform>()!.GetScreenRect().center.X, 0);
        // Only world 2 has a stored stage, so it alone shows 3, over its five sections; the others
        // show 0 over 4 and 6.
        Assert.Equal(["Top Stage : 0/4", "Top Stage : 3/5", "Top Stage : 0/6"], new[] { 1, 2, 3 }.Select(n => Page(n).textm!.text));
        Assert.All(new[] { 1, 2, 3 }, n => Assert.False(Page(n).Icon!.activeSelf));
        Assert.Equal(inView - 1, Gm.levelManager.WorldIndex);
    }

    [Fact]
    public void WithNoPageOpened_PlayStaysHidden_AndLastPlayedIsNeverWritten()
    {
        using var f = StartGame(("tutorialLevel", 1));
        Page(1).isWorldOpened = false; // the scene's preset, taken away before the first frame
        f.StepSeconds(1.5);
        for (int page = 0; page < 3; page++)
        {
            // Moves by code through all three indexes, so the result does not hang on swipe
            // distances.
            Obj("WorldScroll").GetComponent<HorizontalScrollSnap>()!.GoToScreen(page);
            f.StepSeconds(0.5);
            Assert.Equal(page, Gm.levelManager.WorldIndex);
            Assert.False(PlayShown);
        }
        // Asks for the key itself, because a value of 0 could also mean that the first page had
        // been saved.
        Assert.False(f.Store.HasKey("lastPlayed"));
        Assert.All(new[] { 1, 2, 3 }, n => Assert.True(Page(n).Icon!.activeSelf));
    }

    [Fact]
    public void AFreshHome_OpensTheFirstWorldOnly()
    {
        using var f = Home();
        Assert.True(Page(1).isWorldOpened);
        Assert.False(Page(2).isWorldOpened);
        Assert.Equal(0, Gm.levelManager.WorldIndex);
        Assert.True(PlayShown);
    }

    // The pages and the skin row run every frame; a log line from them each frame buried the one
    // line that mattered in a --log of a minute on the home screen.
    [Theory]
    [InlineData("WorldsTab")]
    [InlineData("SkinsTab")]
    public void AnIdleHomeScreen_LogsNothingFrameAfterFrame(string tab)
    {
        using var f = Home();
        Assert.True(f.Tap(tab));
        f.StepSeconds(0.5);
        // Drops the lines from start-up and from the tab change, so that only idle frames are
        // counted.
        f.Log.Clear();
        f.Step(120);
        // One line a frame would give 120 over this stretch, while a limit of 10 still lets a few
        // single lines pass. On failure the first five messages are shown.
        Assert.True(f.Log.Lines.Count < 10, string.Join("\n", f.Log.Lines.Take(5).Select(l => l.Message)));
    }
}
