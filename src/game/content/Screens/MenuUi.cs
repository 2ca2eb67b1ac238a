using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>Builders for the menus' look: rounded cards with soft shadows, pill buttons, bold labels, icons.</summary>
internal static class MenuUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static Image Sliced(RectTransform rt, string sprite, Color color)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite.StartsWith("menu-", StringComparison.Ordinal) ? MenuArt.Get(sprite) : SpriteLibrary.Get(sprite);
        img.type = Image.Type.Sliced;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    public static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color color)
    {
        var rt = Ui.Node(name, parent, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite.StartsWith("menu-", StringComparison.Ordinal) ? MenuArt.Get(sprite) : SpriteLibrary.Get(sprite);
        img.color = color;
        img.raycastTarget = false;
        img.preserveAspect = true;
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, Color color, bool bold = true)
    {
        var t = Ui.Text(Ui.Node(name, parent, anchor, position, size), text, fontSize);
        t.color = color;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A soft shadow under an element, as the element's first child so it draws first.</summary>
    public static void DropShadow(RectTransform owner, float spread = 26f, float drop = 12f, string sprite = MenuArt.ShadowSprite)
    {
        var rt = new GameObject("Shadow", owner.transform).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(spread * 2f, spread * 2f);
        rt.anchoredPosition = new Vector2(0f, -drop);
        Sliced(rt, sprite, MenuArt.Shadow);
    }

    /// <summary>A white rounded card with a shadow: a container whose first children are the shadow and the face.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var rt = Ui.Node(name, parent, anchor, position, size);
        DropShadow(rt);
        Sliced(Ui.Stretched("Face", rt.transform), "panel", color ?? MenuArt.Card);
        return rt;
    }

    /// <summary>
    /// A big pill button: shadow, coloured face with a lighter top band, bold white label; it
    /// squeezes while held. The container carries the button so a tap on any part presses it.
    /// </summary>
    public static Button Pill(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, Color color, string? icon = null, int fontSize = 0)
    {
        var rt = Ui.Node(name, parent, anchor, position, size);
        DropShadow(rt, 22f, 14f, MenuArt.PillShadowSprite);
        var rim = Ui.Stretched("Rim", rt.transform);
        Sliced(rim, "pill", color * new Color(0.78f, 0.78f, 0.78f, 1f));
        var face = Ui.Stretched("Face", rt.transform);
        face.offsetMin = new Vector2(0f, 10f);
        var faceImage = Sliced(face, "pill", color);
        faceImage.raycastTarget = true;
        var band = Ui.Stretched("Shine", face.transform);
        band.anchorMin = new Vector2(0f, 0.55f);
        band.offsetMin = new Vector2(24f, 0f);
        band.offsetMax = new Vector2(-24f, -10f);
        Sliced(band, "pill", new Color(1f, 1f, 1f, 0.22f));

        float textShift = 0f;
        if (icon != null)
        {
            float s = size.Y * 0.5f;
            Icon("Icon", face.transform, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.62f, 0f), new Vector2(s, s), icon, Color.white);
            textShift = s * 0.45f;
        }
        var text = Label("Label", face.transform, Center, new Vector2(textShift, 2f), new Vector2(size.X - 40f, size.Y), label, fontSize > 0 ? fontSize : (int)(size.Y * 0.42f), Color.white);
        text.resizeTextForBestFit = false;

        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImage;
        button.pressedScale = 0.93f;
        button.defaultFocus = true; // a pill is its panel's main action
        return button;
    }

    /// <summary>A number beside a gold coin on a rounded white chip (coin counters).</summary>
    public static (Image Coin, Text Count) CoinChip(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        var chip = Card(name, parent, anchor, position, size);
        var coin = CoinIcon("CoinIcon", chip.transform, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f + 6f, 2f), size.Y * 0.95f);
        var count = Label("CoinText", chip.transform, new Vector2(0.5f, 0.5f), new Vector2(size.Y * 0.45f, 0f), new Vector2(size.X - size.Y - 20f, size.Y), "0", fontSize, MenuArt.Ink);
        count.alignment = TextAnchor.MiddleCenter;
        return (coin, count);
    }

    /// <summary>A pointing hand that bobs along <paramref name="bob"/>: the image moves inside a fixed
    /// holder, so the bobbing starts from the laid-out place.</summary>
    public static GameObject Hand(string name, Transform parent, Vector2 anchor, Vector2 position, float size, float degrees, Vector3 bob)
    {
        var holder = Ui.Node(name, parent, anchor, position, new Vector2(size, size));
        var hand = Icon("Hand", holder.transform, Center, Vector2.Zero, new Vector2(size, size), MenuArt.HandSprite, Color.white);
        hand.transform.localRotation = Mathx.Euler(0f, 0f, degrees);
        var motion = hand.gameObject.AddComponent<Bob>();
        motion.amplitude = bob;
        motion.period = 0.9f;
        return holder.gameObject;
    }

    /// <summary>
    /// A coin image that follows the skin: a holder of the given size (it carries no picture; size
    /// it, animate it, fly things to it) with the skinned art inside. Skins set their coin at its
    /// native size, so the art is scaled to fit the holder.
    /// </summary>
    public static Image CoinIcon(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var holder = Ui.Node(name, parent, anchor, position, new Vector2(size, size));
        var image = Ui.Image(holder, Color.clear);
        image.raycastTarget = false;
        AddCoinArt(holder.transform, size);
        return image;
    }

    /// <summary>The skinned coin art inside <paramref name="holder"/>, scaled to <paramref name="size"/>.</summary>
    public static void AddCoinArt(Transform holder, float size)
    {
        var art = Ui.Node("CoinArt", holder, Center, Vector2.Zero, new Vector2(HomeArt.CoinPixels, HomeArt.CoinPixels));
        float k = size / HomeArt.CoinPixels;
        art.localScale = new Vector3(k, k, 1f);
        var img = art.gameObject.AddComponent<Image>();
        img.sprite = SkinAssets.All[0].coin;
        img.raycastTarget = false;
        var skin = art.gameObject.AddComponent<UI.Skin>();
        skin.uiType = UI.UIType.Sprite;
        skin.spriteType = UI.SpriteType.Coin;
    }

    /// <summary>
    /// The play pill in the selected skin: its face art (at the skin's native size) and the label
    /// colour follow the skin; it squeezes while held.
    /// </summary>
    public static Button SkinnedPlay(string name, Transform parent, Vector2 anchor, Vector2 position, string label)
    {
        var size = HomeArt.PlayFaceSize;
        var rt = Ui.Node(name, parent, anchor, position, size + new Vector2(0f, 10f));
        DropShadow(rt, 22f, 14f, MenuArt.PillShadowSprite);
        var face = Ui.Node("Face", rt.transform, Center, Vector2.Zero, size);
        var faceImage = face.gameObject.AddComponent<Image>();
        faceImage.sprite = SkinAssets.All[0].playButton;
        var faceSkin = face.gameObject.AddComponent<UI.Skin>();
        faceSkin.uiType = UI.UIType.Sprite;
        faceSkin.spriteType = UI.SpriteType.PlayButton;
        var text = Label("Label", rt.transform, Center, new Vector2(0f, 8f), new Vector2(size.X - 40f, size.Y), label, 96, Color.white);
        text.resizeTextForBestFit = false;
        var textSkin = text.gameObject.AddComponent<UI.Skin>();
        textSkin.uiType = UI.UIType.Text;
        textSkin.colorType = UI.ColorType.PlayButton;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImage;
        button.pressedScale = 0.93f;
        button.defaultFocus = true;
        return button;
    }
}
