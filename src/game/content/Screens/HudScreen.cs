using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// The in-play overlay: coin counter top right (its icon is where flying coins land), the
/// first-touch tip and hints, and the joystick canvas; the progress bar with the level numbers at
/// its ends is the game scene's.
/// The shield countdown is the machine's own (<see cref="PlayerHud.BuildShield"/>).
/// </summary>
internal static class HudScreen
{
    public const float BarY = -200f;
    public const float BarWidth = 700f;

    public static HUDPanel Build(Transform canvas, CoinManager wallet)
    {
        var rt = Ui.Stretched("HUDPanel", canvas);
        var hud = rt.gameObject.AddComponent<HUDPanel>();

        // joystick first, so everything else draws over its ring
        hud.joycanvas = BuildJoystick(rt.transform);

        var (coin, count) = MenuUi.CoinChip("CoinCounter", rt.transform, new Vector2(1f, 1f), new Vector2(-200f, -80f), new Vector2(300f, 104f), 60);
        coin.gameObject.AddComponent<Animator>().runtimeAnimatorController = MenuAnimations.CoinBump();
        hud.coinText = count;
        wallet.coinTarget = coin.rectTransform;

        hud.tip = BuildTip(rt.transform);
        hud.rolltip = Hint("RollTip", rt.transform, "LIFT TO ROLL INTO A BALL");
        hud.shieldtip = Hint("ShieldTip", rt.transform, "THE BALL SHIELDS YOU");
        return hud;
    }

    /// <summary>A round level number badge centred <paramref name="x"/> from the middle of <paramref name="parent"/>.</summary>
    internal static Text LevelBadge(string name, Transform parent, float x, Color color)
    {
        var badge = Ui.Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(110f, 110f));
        var shadow = Ui.Node("Shadow", badge.transform, MenuUi.Center, new Vector2(0f, -8f), new Vector2(118f, 118f));
        Ui.Image(shadow, MenuArt.Shadow).sprite = SpriteLibrary.Get("circle");
        shadow.GetComponent<Image>()!.raycastTarget = false;
        var ring = Ui.Image(Ui.Stretched("Ring", badge.transform), Color.white);
        ring.sprite = SpriteLibrary.Get("circle");
        ring.raycastTarget = false;
        var face = Ui.Node("Face", badge.transform, MenuUi.Center, Vector2.Zero, new Vector2(90f, 90f));
        Ui.Image(face, color).sprite = SpriteLibrary.Get("circle");
        face.GetComponent<Image>()!.raycastTarget = false;
        return MenuUi.Label("Text", badge.transform, MenuUi.Center, new Vector2(0f, 2f), new Vector2(110f, 110f), "1", 54, Color.white);
    }

    private static GameObject BuildTip(Transform parent)
    {
        var tip = Ui.Node("Tip", parent, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(760f, 300f));
        var hand = MenuUi.Icon("Hand", tip.transform, new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(150f, 150f), MenuArt.HandSprite, Color.white);
        var bob = hand.gameObject.AddComponent<Bob>();
        bob.amplitude = new Vector3(110f, 0f, 0f);
        bob.period = 1.6f;
        var label = Ui.Node("Label", tip.transform, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(640f, 96f));
        MenuUi.Sliced(Ui.Stretched("Back", label.transform), "pill", new Color(MenuArt.Ink.r, MenuArt.Ink.g, MenuArt.Ink.b, 0.8f));
        MenuUi.Label("Text", label.transform, MenuUi.Center, Vector2.Zero, new Vector2(620f, 96f), "DRAG TO MOVE", 50, Color.white);
        return tip.gameObject;
    }

    private static GameObject Hint(string name, Transform parent, string text)
    {
        var rt = Ui.Node(name, parent, new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(760f, 96f));
        MenuUi.Sliced(Ui.Stretched("Back", rt.transform), "pill", new Color(MenuArt.Ink.r, MenuArt.Ink.g, MenuArt.Ink.b, 0.8f));
        MenuUi.Label("Text", rt.transform, MenuUi.Center, Vector2.Zero, new Vector2(740f, 96f), text, 46, Color.white);
        rt.gameObject.AddComponent<PopIn>();
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    private static void Outline(Transform parent, string name, float grow, Color color)
    {
        var rt = Ui.Stretched(name, parent);
        rt.offsetMin = new Vector2(-grow * 0.5f, -grow * 0.5f);
        rt.offsetMax = new Vector2(grow * 0.5f, grow * 0.5f);
        var image = Ui.Image(rt, color);
        image.sprite = SpriteLibrary.Get("ring");
        image.raycastTarget = false;
    }

    /// <summary>A nested canvas over the whole screen: the ring appears under the finger.</summary>
    internal static GameObject BuildJoystick(Transform parent)
    {
        var canvas = UIBuild.Canvas("JoyCanvas", 0, 0f, parent);
        var crt = canvas.GetComponent<RectTransform>()!;
        crt.StretchToParent();
        var area = Ui.Stretched("Joystick", canvas.transform);
        Ui.Image(area, Color.clear);
        var ring = Ui.Node("Ring", area.transform, MenuUi.Center, Vector2.Zero, new Vector2(300f, 300f));
        // Outlines only, white over a thin dark edge so they read on pale floors too: nothing
        // filled that could hide the machine or a shot passing under the thumb.
        Ui.Image(ring, Color.clear).raycastTarget = false;
        Outline(ring.transform, "EdgeShade", 8f, new Color(MenuArt.Ink.r, MenuArt.Ink.g, MenuArt.Ink.b, 0.3f));
        Outline(ring.transform, "Edge", 0f, new Color(1f, 1f, 1f, 0.7f));
        var knob = Ui.Node("Knob", ring.transform, MenuUi.Center, Vector2.Zero, new Vector2(110f, 110f));
        Ui.Image(knob, Color.clear).raycastTarget = false;
        Outline(knob.transform, "KnobShade", 8f, new Color(MenuArt.Ink.r, MenuArt.Ink.g, MenuArt.Ink.b, 0.3f));
        Outline(knob.transform, "KnobEdge", 0f, new Color(1f, 1f, 1f, 0.8f));
        var joy = area.gameObject.AddComponent<DynamicJoystick>();
        joy.background = ring;
        joy.handle = knob;
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
