using System.Numerics;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>The home screen: emblem and title at the top, the big play pill (revealed by the panel) near the bottom.</summary>
internal static class HomeScreen
{
    public static HomePanel Build(Transform canvas)
    {
        var rt = Ui.Stretched("HomePanel", canvas);
        var go = rt.gameObject;
        go.AddComponent<CanvasGroup>();
        go.AddComponent<GroupAlpha>();
        go.AddComponent<Animator>().runtimeAnimatorController = MenuAnimations.HomeFade();
        var home = go.AddComponent<HomePanel>();

        // a soft wash at the top keeps the title readable over any world colour
        var wash = Ui.Node("TopWash", rt.transform, new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(1400f, 1100f));
        Ui.Image(wash, new Color(1f, 1f, 1f, 0.35f)).sprite = SpriteLibrary.Get("glow");
        wash.GetComponent<Image>()!.raycastTarget = false;

        var title = Ui.Node("Title", rt.transform, new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(1000f, 640f));
        var rays = MenuUi.Icon("Rays", title.transform, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(640f, 640f), MenuArt.RaysSprite, new Color(1f, 0.95f, 0.7f, 0.8f));
        var spin = rays.gameObject.AddComponent<Spin>();
        spin.degreesPerSecond = 12f;
        spin.axis = new Vector3(0f, 0f, 1f);
        spin.space = Space.Self;
        MenuUi.Icon("Emblem", title.transform, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(340f, 340f), MenuArt.EmblemSprite, Color.white);
        MenuUi.Label("TitleShadow", title.transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1000f, 170f), "SHELLSTEP", 150, MenuArt.Ink);
        MenuUi.Label("TitleText", title.transform, new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(1000f, 170f), "SHELLSTEP", 150, Color.white);
        var tagline = Ui.Node("Tagline", title.transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(620f, 80f));
        MenuUi.Sliced(Ui.Stretched("Back", tagline.transform), "pill", MenuArt.Ink);
        MenuUi.Label("Text", tagline.transform, MenuUi.Center, Vector2.Zero, new Vector2(600f, 80f), "ROLL  ·  SHOOT  ·  SURVIVE", 40, Color.white);
        title.gameObject.AddComponent<PopIn>().duration = 0.45f;

        var play = MenuUi.Pill("PlayButton", rt.transform, new Vector2(0.5f, 0f), new Vector2(0f, 470f), new Vector2(600f, 200f), "PLAY", MenuArt.Orange, "play");
        play.onClick.AddListener(home, static h => h.Play());
        play.gameObject.AddComponent<PopIn>();
        play.gameObject.SetActive(false);

        // The tab bar and its pages arrive with the upgrade and skin screens; the run hides it.
        var tabs = Ui.Node("TabPanel", rt.transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1000f, 160f));

        home.title = title.gameObject;
        home.button = play.gameObject;
        home.tabpanel = tabs.gameObject;
        return home;
    }
}
