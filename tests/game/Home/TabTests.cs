/*
 * Checks the home screen's tab bar and the Scroller paging control. Tests on the game scene switch
 * tabs by taps or through TabManager and then call AssertShown, which compares every page and tab
 * with the one index expected to be selected. One of them runs the shipped content at several
 * window shapes and projects points of the machine onto the screen. The last two build a single
 * UITab or Scroller on a bare engine, to check its behaviour without the rest of the home screen.
 */
using System.Numerics;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Home;

/// <summary>The home screen's tab bar and the small paging control.</summary>
public sealed class TabTests
{
    /// <summary>
    /// The two arrays run in parallel and in the order of the manager's segmentIndex: 0 shop, 1
    /// worlds, 2 skins. AssertShown relies on that order.
    /// </summary>
    private static readonly string[] Pages = ["ShopPage", "WorldsPage", "SkinsPage"];
    private static readonly string[] TabNames = ["ShopTab", "WorldsTab", "SkinsTab"];

    /// <summary>
    /// Goes over all three tabs and not only the selected one, so a page or icon left on from the
    /// previous tab fails too.
    /// </summary>
    private static void AssertShown(int tab)
    {
        for (int i = 0; i < Pages.Length; i++)
        {
            Assert.Equal(i == tab, Obj(Pages[i]).activeSelf);
            var t = Obj(TabNames[i]).GetComponent<UITab>()!;
            Assert.Equal(i == tab, t.text!.activeSelf);
            Assert.Equal(i == tab, t.icon!.activeSelf);
            Assert.Equal(i != tab, t.deactiveIcon!.activeSelf);
            Assert.Equal(i == tab ? 1.5f : 0.73f, t.icon.transform.localScale.X, 3);
            // The label has size 35 whether the tab is selected or not; only the icon's scale
            // changes.
            Assert.Equal(35, t.text.GetComponent<Text>()!.fontSize);
        }
    }

    [Fact]
    public void HomeOpensOnTheWorldsTab_TapsSwitchPages_AndTheShopMarksTheHandTip()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        var manager = Obj("TabPanel").GetComponent<TabManager>()!;
        Assert.Equal(1, manager.segmentIndex);
        AssertShown(1);
        // Asks for the key and not its value, since a missing key and a stored 0 would read alike.
        // Only opening the shop may write it.
        Assert.False(f.Store.HasKey("handTip"));

        Assert.True(f.Tap("SkinsTab"));
        AssertShown(2);
        Assert.False(f.Store.HasKey("handTip"));
        Assert.True(f.Tap("ShopTab"));
        AssertShown(0);
        Assert.Equal(1, f.Store.GetInt("handTip"));
        Assert.True(f.Tap("WorldsTab"));
        AssertShown(1);
    }

    /// <summary>The machine waits in the scene behind the home screen, at the screen's middle: on
    /// every tab and at every window shape, an opaque part of the home screen covers each of its
    /// feet and its body (its rear feet peeked, dark, between the shop's range and shield cards).</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(400, 600)]
    public void OnEveryTabTheHomeScreenCoversTheMachineWaitingBehindIt(int width, int height)
    {
        using var f = StartShipped(null, 1, ("tutorialLevel", 1), ("Coin", 50));
        // The size is changed after the scene has loaded, so the second that follows is also the
        // time the home screen has to lay itself out for the new shape.
        Platform.Input.Screen.width = width;
        Platform.Input.Screen.height = height;
        f.StepSeconds(1.0);
        var body = Shellstep.Game.Player.SpiderController.instance!.body!;
        var cam = Platform.Rendering.Camera.main!;
        var home = Obj("HomePanel");
        foreach (var tab in TabNames)
        {
            Assert.True(f.Tap(tab));
            f.StepSeconds(1.0);
            // One point for the tip of each leg and one for the body's position; each is checked
            // separately, so the message can say where the machine shows.
            var points = body.GetComponent<Shellstep.Game.Player.LegController>()!.legs.Select(l => l.TipPos).Append(body.transform.position);
            foreach (var p in points)
            {
                var s = cam.WorldToScreenPoint(p);
                // A point counts as covered when it lies within the screen rectangle of an active
                // image with an alpha of at least 0.99, so a translucent panel does not count.
                bool covered = home.GetComponentsInChildren<Image>().Any(i => i.gameObject.activeInHierarchy && i.color.a >= 0.99f
                    && i.rectTransform.GetScreenRect() is var r && s.X >= r.xMin && s.X <= r.xMax && s.Y >= r.yMin && s.Y <= r.yMax);
                // Screen y runs upwards, so it is turned round for the message: at a height of
                // 960, a y of 400 is reported as 560 from the top.
                Assert.True(covered, $"{width}x{height}, {tab}: the machine shows at ({s.X:0}, {height - s.Y:0}) from the top left");
            }
        }
    }

    [Fact]
    public void SelectingTheTabAlreadyShown_DoesNothing()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        var manager = Obj("TabPanel").GetComponent<TabManager>()!;
        Obj("WorldsPage").SetActive(false); // a page hidden behind the manager's back stays hidden
        // Tab 1 is already selected, so the call must return without touching the pages; applying
        // the state again would switch the hidden page back on.
        manager.ChangeTabs(1);
        Assert.False(Obj("WorldsPage").activeSelf);
        manager.ChangeTabs(0);
        AssertShown(0);
    }

    [Fact]
    public void ChangeTabAndScroll_AlwaysGoesToTheShop_UnlessTheBarIsHidden()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        var manager = Obj("TabPanel").GetComponent<TabManager>()!;
        // The argument is 2, the skins tab, yet the shop opens. The manager, the segmented control
        // and the segment each hold the selection, so all three are checked.
        manager.ChangeTabAndScroll(2);
        AssertShown(0);
        Assert.Equal(0, manager.segmentedControl!.selectedSegmentIndex);
        Assert.True(manager.segments[0].isSelected);

        manager.ChangeTabs(1);
        manager.gameObject.SetActive(false);
        // With the bar inactive the call has no effect, and the index keeps the 1 set just before.
        manager.ChangeTabAndScroll(0);
        Assert.Equal(1, manager.segmentIndex);
    }

    [Fact]
    public void ARunHidesTheBarAndEveryPage_AndTheNextHomeScreenBringsThemBack()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.StepSeconds(1);
        // Leaves the default tab first, so that finding the worlds tab after the reload shows that
        // the new home screen starts afresh and does not remember the shop.
        Assert.True(f.Tap("ShopTab"));
        Obj("HomePanel").GetComponent<HomePanel>()!.Play();
        // No frame is stepped after Play, so the bar and the pages have to be hidden within the
        // call itself.
        Assert.False(Obj("TabPanel").activeSelf);
        Assert.All(Pages, p => Assert.False(Obj(p).activeSelf));

        Gm.SetState(Core.GameState.Replay);
        f.Step(2);
        Assert.True(Obj("TabPanel").activeInHierarchy);
        AssertShown(1);
    }

    [Fact]
    public void ATabWithoutADimmedIcon_OnlyChangesItsIconAndLabel()
    {
        using var f = new EngineFixture();
        UITab tab = null!;
        f.Load(() =>
        {
            var go = new GameObject("Tab");
            // deactiveIcon is left null, and both ChangeState calls have to cope with that.
            tab = go.AddComponent<UITab>();
            tab.icon = new GameObject("Icon", go.transform);
            tab.text = new GameObject("Text", go.transform);
            // Starts at a size other than 35, so the later check proves that ChangeState set it.
            tab.text.AddComponent<Text>().fontSize = 12;
        });
        tab.ChangeState(false);
        Assert.False(tab.icon!.activeSelf);
        Assert.False(tab.text!.activeSelf);
        Assert.Equal(0.73f, tab.icon.transform.localScale.Y, 3);
        tab.ChangeState(true);
        Assert.True(tab.icon.activeSelf);
        Assert.True(tab.text.activeSelf);
        Assert.Equal(35, tab.text.GetComponent<Text>()!.fontSize);
        Assert.Equal(new Vector3(1.5f), tab.icon.transform.localScale);
    }

    [Fact]
    public void Scroller_StepsThroughThreeItemsAt0_Half_And1_AndStopsAtTheEnds()
    {
        using var f = new EngineFixture();
        Scroller scroller = null!;
        f.Load(() =>
        {
            var canvas = UIBuild.Canvas("c");
            var view = UIBuild.Rect("view", canvas, Vector2.Zero, new Vector2(1000, 400));
            // The content is anchored and pivoted at its left edge and is 3000 wide in a view of
            // 1000, which leaves 2000 to scroll. Bringing item i into view moves it by 1000 x i,
            // so the normalized positions are 0, 0.5 and 1.
            var content = UIBuild.Rect("content", view, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(3000, 400), new Vector2(0, 0.5f));
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.vertical = false;
            scroller = view.gameObject.AddComponent<Scroller>();
            scroller.scrollRect = scroll;
            scroller.contentItems = [.. Enumerable.Range(0, 3).Select(i => UIBuild.Rect("item" + i, content, new Vector2(500 + 1000 * i, 0), new Vector2(1000, 400)))];
        });
        f.Step();
        var seen = new List<float>();
        // Already at the first item, so this must stay at 0. Of the three Next calls below, the
        // last has nowhere to go and stays at 1.
        scroller.Prev();
        seen.Add(scroller.scrollRect!.horizontalNormalizedPosition);
        for (int i = 0; i < 3; i++)
        {
            scroller.Next();
            seen.Add(scroller.scrollRect.horizontalNormalizedPosition);
        }
        // Goes straight back to 0.5, which shows that the extra Next did not push the index beyond
        // the last item.
        scroller.Prev();
        seen.Add(scroller.scrollRect.horizontalNormalizedPosition);
        Assert.Equal([0f, 0.5f, 1f, 1f, 0.5f], seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1, scroller.currentItemIndex);
    }
}
