/*
 * Checks that a chosen skin reaches the store and the elements that follow it, survives scene
 * reloads and leaves no dead followers, and that the snapping list of the skins page picks and
 * centres the right item. The home screen tests change the skin through SkinManager or a select
 * pill and compare the result with the entries of SkinAssets.All; setting the Replay state reloads
 * the scene. The list tests run swipe on a bare engine with a small canvas from BuildList and set
 * the scroll position by hand. SkinManager keeps its instance and its change delegate in static
 * fields, so both outlive a scene and have to be watched between tests.
 */
using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Home;

/// <summary>Skins: the manager, the elements that follow it, the skins page and its snapping list.</summary>
public sealed class SkinTests
{
    private static IReadOnlyList<SkinData> Skins => SkinAssets.All;

    /// <summary>
    /// These look the object up at each use, so after a scene reload they give the new scene's
    /// button and coin and not destroyed ones.
    /// </summary>
    private static Image PlayFace => Obj("PlayButton").transform.Find("Face")!.gameObject.GetComponent<Image>()!;
    private static Text PlayLabel => Obj("PlayButton").transform.Find("Label")!.gameObject.GetComponent<Text>()!;
    private static Image HudCoin => Obj("CoinCounter").transform.Find("CoinIcon/CoinArt")!.gameObject.GetComponent<Image>()!;

    /// <summary>The play button is revealed after 0.8 s; its skin elements join the skin then.</summary>
    private static void OpenHome(EngineFixture f) => f.StepSeconds(1);

    /// <summary>
    /// Needs OpenHome first, since the play button's elements join the skin only once revealed.
    /// Sprites are compared by reference, so an equal-looking copy would fail.
    /// </summary>
    private static void AssertShows(int skin)
    {
        Assert.Same(Skins[skin].playButton, PlayFace.sprite);
        Assert.Equal(Skins[skin].playButtonColor, PlayLabel.color);
        Assert.Same(Skins[skin].coin, SkinManager.CurrentCoin);
    }

    [Fact]
    public void ChangingTheSkin_UpdatesThePlayButton_ItsLabel_AndEveryCoinImage_AtOnce()
    {
        using var f = StartGame(("tutorialLevel", 1));
        OpenHome(f);
        AssertShows(0);
        // The shop is opened before the change so that the coins on its buy buttons are active and
        // following when the skin switches.
        Assert.True(f.Tap("ShopTab"));
        SkinManager.Instance!.ChangeSkin(1);
        Assert.Equal(1, f.Store.GetInt("SkinIndex"));
        // The list also holds coins that have not been shown yet; they are counted, but their
        // sprite is compared only once Awoken says they have joined.
        var coins = SceneManagerObjects<Skin>().Where(s => s.spriteType == SpriteType.Coin && s.uiType == UIType.Sprite).ToList();
        Assert.True(coins.Count >= 4, $"{coins.Count} coin images");
        Assert.All(coins.Where(Awoken), s => Assert.Same(Skins[1].coin, s.GetComponent<Image>()!.sprite));
        // Guards the check above against passing on an empty selection: at least one active coin
        // must be the one three levels below the damage card's buy button.
        Assert.Contains(coins, c => Awoken(c) && c.transform.parent!.parent!.parent!.name == "BuyDamage");
        Assert.True(f.Tap("WorldsTab"));
        AssertShows(1);
        // Native size: the art keeps its painted size and its holder's scale fits it.
        Assert.Equal(HomeArt.PlayFaceSize, PlayFace.rectTransform.sizeDelta);

        // Coins shown later show the new skin from their first frame: the HUD's, a flying gem.
        Assert.True(f.Tap("PlayButton"));
        f.Step(2);
        Assert.Same(Skins[1].coin, HudCoin.sprite);
        Assert.Equal(new Vector2(HomeArt.CoinPixels), HudCoin.rectTransform.sizeDelta);
        // The gem is created after ChangeSkin, so no change notice ever reached it; it has to take
        // the current skin by itself when it wakes.
        var gem = EngineObject.Instantiate(PickupTemplates.For(f.Engine).UiGem, Obj("HUDPanel").transform);
        f.Step();
        Assert.Same(Skins[1].coin, gem.transform.Find("CoinArt")!.gameObject.GetComponent<Image>()!.sprite);
    }

    /// <summary>Elements that have been shown once have joined the skin.</summary>
    private static bool Awoken(Skin s) => s.gameObject.activeInHierarchy;

    /// <summary>
    /// Yields at most one component per object. The Exists filter drops objects without a T as well
    /// as destroyed components, which is what makes the cast to a non-null T hold.
    /// </summary>
    private static IEnumerable<T> SceneManagerObjects<T>() where T : Component =>
        Platform.Scenes.SceneManager.GetActiveScene().AllObjects().Select(g => g.GetComponent<T>()).Where(c => c.Exists()).Cast<T>();

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]   // beyond the skins: the last one
    [InlineData(-3, 0)]
    public void TheStoredSkin_SurvivesASceneReload_BoundedToTheSkinsThereAre(int stored, int shown)
    {
        // The index is stored before the scene loads, because the manager has to meet it at
        // start-up.
        using var f = StartGame(("tutorialLevel", 1), ("SkinIndex", stored));
        OpenHome(f);
        AssertShows(shown);
        // The bounded index is written back too: with three skins a stored 7 becomes 2 and -3
        // becomes 0, so the reload below starts from a valid value.
        Assert.Equal(shown, f.Store.GetInt("SkinIndex"));

        Gm.SetState(Core.GameState.Replay);
        f.Step();
        OpenHome(f);
        AssertShows(shown);
        Assert.Equal(shown, f.Store.GetInt("SkinIndex"));
    }

    /// <summary>
    /// Counts the subscribers of the manager's private static delegate by reflection. The field is
    /// named in a string, so renaming it breaks this at run time and not at compile time; a null
    /// delegate would throw as well.
    /// </summary>
    private static int Followers() => ((Delegate)typeof(SkinManager).GetField("_onChange", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!).GetInvocationList().Length;

    [Fact]
    public void Reloads_LeaveNoElementOfAnOldSceneFollowingTheSkin()
    {
        using var f = StartGame(("tutorialLevel", 1));
        OpenHome(f);
        // Elements join when first shown, so the baseline is taken only after the skins page has
        // been visited. Each round below makes the same tour, or the counts could not be compared.
        Assert.True(f.Tap("SkinsTab"));
        Assert.True(f.Tap("WorldsTab"));
        int followers = Followers();
        Assert.True(followers > 3, $"{followers} followers");
        for (int i = 0; i < 3; i++)
        {
            Gm.SetState(Core.GameState.Replay);
            f.Step();
            OpenHome(f);
            Assert.True(f.Tap("SkinsTab"));
            Assert.True(f.Tap("WorldsTab"));
        }
        // One element left behind per reload would make this three higher than the baseline.
        Assert.Equal(followers, Followers());
        SkinManager.Instance!.ChangeSkin(2); // and raising it reaches only live elements
        AssertShows(2);
    }

    [Fact]
    public void AChoiceMadeOnTheSkinsPage_IsStillThereAfterARun()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        Assert.True(f.Tap("SkinsTab"));
        // Control names count from one and the stored index from zero, so Skin3 stores 2.
        Assert.True(f.Tap("Skin3"));
        Assert.Equal(2, f.Store.GetInt("SkinIndex"));
        Assert.Equal("SELECTED", LabelOf("Skin3"));
        Assert.Equal("SELECT", LabelOf("Skin1"));
        Gm.SetState(Core.GameState.Replay);
        f.Step();
        OpenHome(f);
        AssertShows(2);
    }

    private static string LabelOf(string control) => Obj(control).GetComponent<SkinSelect>()!.label!.text;

    [Fact]
    public void ATextSkin_NeverTouchesSprites_AndASecondManagerRemovesItself()
    {
        using var f = new EngineFixture();
        Skin element = null!;
        Image image = null!;
        var other = Sprite.Create(new Texture2D(8, 8, "other"));
        f.Load(() =>
        {
            // This test does not go through GameKit, which resets the statics, so it clears the
            // instance itself. One left by an earlier test would make the first manager here count
            // as the second.
            SkinManager.instance = null;
            var first = new GameObject("SkinManager").AddComponent<SkinManager>();
            first.skins.AddRange(Skins);
            new GameObject("SecondManager").AddComponent<SkinManager>().skins.AddRange(Skins);
            // The object carries both an Image and a Text, so an element that ignored its uiType
            // would have a sprite to overwrite.
            var go = new GameObject("Label");
            go.AddComponent<RectTransform>();
            image = go.AddComponent<Image>();
            image.sprite = other;
            go.AddComponent<Text>();
            element = go.AddComponent<Skin>();
            element.uiType = UIType.Text;
            element.colorType = ColorType.PlayButton;
        });
        f.Step(2);
        Assert.Null(Platform.Scenes.SceneManager.GetActiveScene().FindIncludingInactive("SecondManager"));
        SkinManager.Instance!.ChangeSkin(1);
        Assert.Same(other, image.sprite);
        Assert.Equal(Skins[1].playButtonColor, element.GetComponent<Text>()!.color);
        // Cleared again so that the static does not keep pointing into this engine once it is
        // disposed.
        SkinManager.instance = null;
    }

    // ---- the snapping list ------------------------------------------------------------------

    private static (swipe List, Scrollbar Bar, Transform Dots) BuildList(EngineFixture f, int items)
    {
        // Builds a row of items, a scrollbar and one dot per item. Dots and items are matched by
        // their child index, so both loops must create the same number in the same order.
        swipe list = null!;
        Scrollbar bar = null!;
        Transform dots = null!;
        f.Load(() =>
        {
            var canvas = UIBuild.Canvas("c");
            var content = UIBuild.Rect("list", canvas, Vector2.Zero, new Vector2(1000, 400));
            for (int i = 0; i < items; i++) UIBuild.Rect("item" + i, content, Vector2.Zero, new Vector2(100, 100));
            var barRect = UIBuild.Rect("bar", canvas, new Vector2(0, -400), new Vector2(1000, 40));
            bar = barRect.gameObject.AddComponent<Scrollbar>();
            dots = UIBuild.Rect("dots", canvas, new Vector2(0, -500), new Vector2(400, 40)).transform;
            for (int i = 0; i < items; i++) UIBuild.Image("dot" + i, dots.gameObject.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(20, 20));
            list = content.gameObject.AddComponent<swipe>();
            list.scrollbar = barRect.gameObject;
            list.imageContent = dots.gameObject;
            // The first colour is for the dots of items out of view, the second for the dot of the
            // selected item.
            list.colors = [Color.red, Color.green];
        });
        return (list, bar, dots);
    }

    [Fact]
    public void FiveItems_SitAtQuarterSteps_AndAScrollPositionOf0_3_SelectsTheSecond()
    {
        using var f = new EngineFixture();
        var (list, bar, dots) = BuildList(f, 5);
        f.Step();
        // Five items leave four gaps, so the spacing is 1 / 4. The position 0.3 used next is 0.05
        // from 0.25 and 0.2 from 0.5, which selects index 1.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], list.pos);

        list.scroll_pos = 0.3f;
        bar.value = 0.3f;
        // The bar eases over many frames and does not jump, so it gets 60 before it is compared to
        // three decimals.
        f.Step(60);
        Assert.Equal(0.25f, bar.value, 3); // let go, the bar eases onto the item
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i == 1 ? Color.green : Color.red, dots.GetChild(i).gameObject.GetComponent<Image>()!.color);
            Assert.Equal(i == 1 ? 1.2f : 0.8f, dots.GetChild(i).localScale.X, 2);
            Assert.Equal(i == 1 ? 1f : 0.8f, list.transform.GetChild(i).localScale.Y, 2);
        }
    }

    [Theory]
    [InlineData(0.125f, 0)]   // the edge between two items belongs to neither
    [InlineData(0.1249f, 0)]
    [InlineData(0.1251f, 1)]
    public void TheItemInView_IsTheOneWithinHalfASpacing(float scrollPos, int expected)
    {
        using var f = new EngineFixture();
        var (list, bar, dots) = BuildList(f, 5);
        list.scroll_pos = scrollPos;
        bar.value = scrollPos;
        f.Step();
        // 0.125 is half of the 0.25 spacing and exact in binary, so comparing floats with == is
        // sound here. On the edge no item claims the dots and they keep their white; that row's
        // expected index is not used.
        bool exactlyOnEdge = scrollPos == 0.125f;
        for (int i = 0; i < 5; i++)
            Assert.Equal(exactlyOnEdge ? Color.white : i == expected ? Color.green : Color.red, dots.GetChild(i).gameObject.GetComponent<Image>()!.color);
    }

    [Fact]
    public void WhileThePointerIsHeld_TheListFollowsTheBar_AndATappedItemScrollsIntoView()
    {
        using var f = new EngineFixture();
        var (list, bar, _) = BuildList(f, 3);
        f.Step();
        // While the pointer is down the list must take its position from the bar and not pull it
        // to an item.
        f.Pointer.Press(new Vector2(5, 5));
        bar.value = 0.8f;
        f.Step();
        Assert.Equal(0.8f, list.scroll_pos, 3);
        f.Pointer.Release();
        // Three items sit at 0, 0.5 and 1. Let go at 0.8, the bar is 0.2 from the last and 0.3
        // from the middle one, so it settles at 1.
        f.Step(90);
        Assert.Equal(1f, bar.value, 2);

        var first = list.transform.GetChild(0).gameObject.AddComponent<Button>();
        // The list finds the item by the button's place among its children, hence btnNumber 0.
        // runIt stays set while the scroll is under way and must clear itself within 1.2 s.
        list.WhichBtnClicked(first);
        Assert.Equal(0, list.btnNumber);
        Assert.True(list.runIt);
        f.StepSeconds(1.2);
        Assert.False(list.runIt);
        f.Step(60);
        Assert.Equal(0f, bar.value, 2);
    }

    [Fact]
    public void TappingASkinCard_BringsItToTheMiddle()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        Assert.True(f.Tap("SkinsTab"));
        Assert.True(f.Tap("SkinItem2"));
        // Longer than the 1.2 s allowed for a tapped item's scroll above, so the card has come to
        // rest before the centres are compared to the whole unit.
        f.StepSeconds(2);
        var view = Obj("SkinScroll").GetComponent<RectTransform>()!.GetScreenRect().center.X;
        var card = Obj("SkinList").transform.GetChild(1).gameObject.GetComponent<RectTransform>()!;
        Assert.Equal(view, card.GetScreenRect().center.X, 0);
        Assert.Equal(0, f.Store.GetInt("SkinIndex", 0)); // a tap on the card only looks; the select pill chooses
    }
}
