using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>The home screen: emblem and title at the top, the tab pages under them, the tab bar along the bottom.</summary>
internal static class HomeScreen
{
    /// <summary>Builds the home screen in parts (the title, the shop, the skins, the worlds); <paramref name="built"/>
    /// holds the panel from the first part on.</summary>
    public static IEnumerable<string> Build(Transform canvas, IReadOnlyList<GameObject> worldTemplates, StrongBox<HomePanel> built)
    {
        var rt = Ui.Stretched("HomePanel", canvas);
        var go = rt.gameObject;
        go.AddComponent<CanvasGroup>();
        go.AddComponent<GroupAlpha>();
        go.AddComponent<Animator>().runtimeAnimatorController = MenuAnimations.HomeFade();
        var home = go.AddComponent<HomePanel>();
        built.Value = home;

        // The home screen is a menu over the sky: the machine waiting behind it (at the middle of the
        // screen) is covered, or its feet peeked between the shop's cards.
        var backdrop = Ui.Stretched("Backdrop", rt.transform);
        Ui.Image(backdrop, MenuArt.HomeSky).raycastTarget = false;

        // a soft wash at the top keeps the title readable over any world colour
        var wash = Ui.Node("TopWash", rt.transform, new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(1400f, 1100f));
        Ui.Image(wash, new Color(1f, 1f, 1f, 0.35f)).sprite = SpriteLibrary.Get("glow");
        wash.GetComponent<Image>()!.raycastTarget = false;

        var title = Ui.Node("Title", rt.transform, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(1000f, 480f));
        var rays = MenuUi.Icon("Rays", title.transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(460f, 460f), MenuArt.RaysSprite, new Color(1f, 0.95f, 0.7f, 0.8f));
        var spin = rays.gameObject.AddComponent<Spin>();
        spin.degreesPerSecond = 12f;
        spin.axis = new Vector3(0f, 0f, 1f);
        spin.space = Space.Self;
        MenuUi.Icon("Emblem", title.transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(250f, 250f), MenuArt.EmblemSprite, Color.white);
        MenuUi.Label("TitleShadow", title.transform, new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(1000f, 140f), "SHELLSTEP", 124, MenuArt.Ink);
        MenuUi.Label("TitleText", title.transform, new Vector2(0.5f, 0f), new Vector2(0f, 122f), new Vector2(1000f, 140f), "SHELLSTEP", 124, Color.white);
        var tagline = Ui.Node("Tagline", title.transform, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(560f, 70f));
        MenuUi.Sliced(Ui.Stretched("Back", tagline.transform), "pill", MenuArt.Ink);
        MenuUi.Label("Text", tagline.transform, MenuUi.Center, Vector2.Zero, new Vector2(540f, 70f), "ROLL  ·  SHOOT  ·  SURVIVE", 36, Color.white);
        title.gameObject.AddComponent<PopIn>().duration = 0.45f;
        BuildSettingsButton(rt.transform);
        yield return "home title";

        var (tabs, pages, manager) = HomeTabs.Build(rt.transform);
        HomeTabs.AddPage(manager, ShopScreen.Build(pages.transform));
        yield return "home shop";

        var worlds = Ui.Stretched("WorldsPage", pages.transform);
        HomeTabs.AddPage(manager, worlds.gameObject);
        worlds.gameObject.SetActive(false);
        HomeTabs.AddPage(manager, SkinsScreen.Build(pages.transform, SkinAssets.All));
        BuildShopBadge(tabs.transform.Find("TabBar/Segments/ShopTab")!);
        yield return "home skins";

        // The play pill sits under the world pages; the panel reveals its area, the page in view shows the pill.
        var area = Ui.Node("PlayArea", worlds.transform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(620f, 210f));
        area.gameObject.AddComponent<PopIn>();
        var play = MenuUi.SkinnedPlay("PlayButton", area.transform, MenuUi.Center, Vector2.Zero, "PLAY");
        play.onClick.AddListener(home, static h => h.Play());
        area.gameObject.SetActive(false);
        WorldPages.Build(worlds.transform, worldTemplates, play.gameObject);
        // The tab shown first has its page built showing: shown by the tab bar's Start, it would
        // start a frame late, and the home screen's first picture would be the row as built (the
        // middle worlds' cards, every one locked, "0/0").
        manager.panels[TabManager.FirstTab].SetActive(true);

        // A small way into the training ground, out of the way of the title and the tabs.
        var training = MenuUi.Pill("TrainingButton", rt.transform, new Vector2(0f, 1f), new Vector2(165f, -85f), new Vector2(270f, 104f), "TRAINING", MenuArt.InkSoft, fontSize: 38);
        training.onClick.AddListener(home, static _ => SceneManager.LoadScene(Training.TrainingGround.SceneName));

        home.title = title.gameObject;
        home.button = area.gameObject;
        home.tabpanel = tabs;
    }

    /// <summary>The round button in the top-right corner that opens the player's settings (sound, window, FPS, reset).</summary>
    private static void BuildSettingsButton(Transform panel)
    {
        var rt = Ui.Node("SettingsButton", panel, new Vector2(1f, 1f), new Vector2(-95f, -95f), new Vector2(120f, 120f));
        var face = Ui.Image(rt, MenuArt.Ink);
        face.sprite = SpriteLibrary.Get("circle");
        for (int i = -1; i <= 1; i++)
        {
            var bar = Ui.Node("Bar", rt.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, i * 24f), new Vector2(60f, 12f));
            var image = Ui.Image(bar, Color.white);
            image.sprite = SpriteLibrary.Get("pill");
            image.type = Image.Type.Sliced;
            image.raycastTarget = false;
        }
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.9f;
        button.onClick.AddListener(static () => Application.OpenSettings());
    }

    /// <summary>The shop tab's badge (something is affordable) and the hand that points at it until the shop is first opened.</summary>
    private static void BuildShopBadge(Transform shopTab)
    {
        var checker = shopTab.gameObject.AddComponent<CanUpgradeChecker>();
        checker.upgradedatas = [.. ShopScreen.Cards.Select(c => c.Data)];
        var badge = MenuUi.Icon("UpgradeBadge", shopTab, MenuUi.Center, new Vector2(62f, 66f), new Vector2(64f, 64f), HomeArt.Badge, Color.white);
        badge.gameObject.AddComponent<PopIn>();
        badge.gameObject.SetActive(false);
        checker.upgradeIcon = badge.gameObject;
        var hand = MenuUi.Hand("ShopHand", shopTab, MenuUi.Center, new Vector2(30f, 160f), 130f, 180f, new Vector3(0f, 22f, 0f));
        hand.SetActive(false);
        checker.handIcon = hand;
    }
}
