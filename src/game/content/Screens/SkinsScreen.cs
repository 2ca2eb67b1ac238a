/*
 * Builds the skins page from a list of skins and returns it inactive. Build creates the scroll
 * view, the content strip, the scrollbar and the dots, and hands the scrollbar and dots to the
 * swipe component that sits on the strip. BuildCard then adds one card per skin to the strip, in
 * list order, and wires its buttons to that swipe and to a SkinSelect. The strip's width, the card
 * positions and the dots all depend on the same skin count and Spacing, so they have to change
 * together.
 */
using System.Numerics;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// The skins page: one card per skin in a snapping row (drag it, or tap a card to bring it to the
/// middle), a scrollbar and dots under it, and on each card a preview of its play button and coin
/// with a select pill (<c>Skin1</c>, <c>Skin2</c>, …).
/// </summary>
internal static class SkinsScreen
{
    /// <summary>
    /// Distance between the centres of neighbouring cards. With a CardWidth of 440 it leaves 60
    /// units between them.
    /// </summary>
    public const float Spacing = 500f;
    public const float ViewWidth = 1080f;
    public const float CardWidth = 440f;
    public const float CardHeight = 600f;

    public static readonly Color DotIdle = new(0.62f, 0.67f, 0.76f, 1f);

    public static GameObject Build(Transform pages, IReadOnlyList<SkinData> skins)
    {
        var page = Ui.Stretched("SkinsPage", pages);
        var title = Ui.Node("Heading", page.transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(600f, 90f));
        MenuUi.Sliced(Ui.Stretched("Back", title.transform), "pill", MenuArt.Ink);
        MenuUi.Label("Text", title.transform, MenuUi.Center, new Vector2(0f, 1f), new Vector2(580f, 90f), "CHOOSE YOUR STYLE", 44, Color.white);

        var view = Ui.Node("SkinScroll", page.transform, MenuUi.Center, new Vector2(0f, 40f), new Vector2(ViewWidth, CardHeight + 80f));
        // A fully transparent image gives the view a surface that can receive drags between the
        // cards.
        Ui.Image(view, Color.clear);
        int n = skins.Count;
        // One view width plus one Spacing per extra card, so the scroll range is exactly the
        // distance from the first card's centre to the last. Three skins give 1080 + 2 * 500 =
        // 2080, a range of 1000. Math.Max keeps an empty list at one view width.
        var content = Ui.Node("SkinList", view.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(ViewWidth + Spacing * Math.Max(0, n - 1), CardHeight + 80f));
        // The pivot on the left edge makes the strip start flush with the view's left side and
        // extend to the right.
        content.pivot = new Vector2(0f, 0.5f);
        var list = content.gameObject.AddComponent<swipe>();
        // The first colour is the one the dots are created with below.
        list.colors = [DotIdle, MenuArt.Orange];

        var bar = Ui.Node("SkinScrollbar", page.transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 22f));
        MenuUi.Sliced(bar, "pill", new Color(MenuArt.Ink.r, MenuArt.Ink.g, MenuArt.Ink.b, 0.15f));
        var handle = Ui.Stretched("Handle", bar.transform);
        MenuUi.Sliced(handle, "pill", MenuArt.InkSoft);
        var scrollbar = bar.gameObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = handle;
        list.scrollbar = bar.gameObject;

        var dots = Ui.Node("Indicators", page.transform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(60f * n, 40f));
        for (int i = 0; i < n; i++)
        {
            // Each dot sits in the middle of its own 60-unit cell, at 30, 90, 150 and so on, which
            // fills the row's width of 60 * n exactly.
            var dot = Ui.Node("Dot" + (i + 1), dots.transform, new Vector2(0f, 0.5f), new Vector2(30f + 60f * i, 0f), new Vector2(30f, 30f));
            Ui.Image(dot, DotIdle).sprite = SpriteLibrary.Get("circle");
            dot.GetComponent<Image>()!.raycastTarget = false;
        }
        list.imageContent = dots.gameObject;

        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        scroll.inertia = false; // the list snaps by itself once let go
        scroll.horizontalScrollbar = scrollbar;

        // Cards are the strip's only children and are added in order, so a card's child index
        // equals its skin index.
        for (int i = 0; i < n; i++) BuildCard(content.transform, skins[i], i, list);
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    private static void BuildCard(Transform content, SkinData skin, int index, swipe list)
    {
        // The first card's centre is at 540, the middle of the view, and the next ones follow at
        // 1040 and 1540. With three skins the last is 540 short of the strip's end, so it can be
        // centred too.
        var item = Ui.Node("SkinItem" + (index + 1), content, new Vector2(0f, 0.5f), new Vector2(ViewWidth * 0.5f + Spacing * index, 0f), new Vector2(CardWidth, CardHeight));
        var hit = Ui.Image(item, Color.clear);
        var tap = item.gameObject.AddComponent<Button>();
        tap.targetGraphic = hit;
        tap.transition = Button.Transition.None;
        // The lambda captures tap, the card's own button, which tells the swipe which card was
        // pressed.
        tap.onClick.AddListener(list, (l) => l.WhichBtnClicked(tap));

        MenuUi.DropShadow(item);
        MenuUi.Sliced(Ui.Stretched("Face", item.transform), "panel", MenuArt.Card);
        MenuUi.Label("Name", item.transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(CardWidth - 40f, 80f), skin.skinName, 54, MenuArt.Ink);

        // the play button as this skin draws it, at half size
        var preview = Ui.Node("Preview", item.transform, MenuUi.Center, new Vector2(0f, 80f), HomeArt.PlayFaceSize);
        // The scale applies to the face and its label together, so the 96-point label appears at
        // about 60.
        preview.localScale = new Vector3(0.62f, 0.62f, 1f);
        var face = preview.gameObject.AddComponent<Image>();
        face.sprite = skin.playButton;
        face.raycastTarget = false;
        MenuUi.Label("Label", preview.transform, MenuUi.Center, new Vector2(0f, 8f), HomeArt.PlayFaceSize, "PLAY", 96, skin.playButtonColor);

        var coins = Ui.Node("Coins", item.transform, MenuUi.Center, new Vector2(0f, -60f), new Vector2(300f, 100f));
        for (int c = 0; c < 3; c++)
        {
            var coin = Ui.Node("PreviewCoin", coins.transform, MenuUi.Center, new Vector2((c - 1) * 86f, c == 1 ? 8f : -4f), new Vector2(HomeArt.CoinPixels, HomeArt.CoinPixels));
            // The rectangle keeps the coin's full CoinPixels size and the scale brings it down to
            // 96 units for the middle coin and 80 for the outer two.
            float k = (c == 1 ? 96f : 80f) / HomeArt.CoinPixels;
            coin.localScale = new Vector3(k, k, 1f);
            var img = coin.gameObject.AddComponent<Image>();
            img.sprite = skin.coin;
            img.raycastTarget = false;
        }

        var select = MenuUi.Pill("Skin" + (index + 1), item.transform, new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(340f, 120f), "SELECT", MenuArt.Green, fontSize: 46);
        var choice = select.gameObject.AddComponent<SkinSelect>();
        // The index is zero-based, while the object names count from 1: "Skin1" selects index 0.
        choice.index = index;
        // These lookups depend on the child names MenuUi.Pill creates: Face, Face/Label and Rim.
        choice.label = select.transform.Find("Face/Label")!.GetComponent<Text>();
        choice.face = select.transform.Find("Face")!.GetComponent<Image>();
        choice.rim = select.transform.Find("Rim")!.GetComponent<Image>();
        choice.selectedColor = MenuArt.InkSoft;
        choice.idleColor = MenuArt.Green;
        select.onClick.AddListener(choice, static c => c.Select());
        // Passes the card's button and not the pill, so the swipe receives the same button as for
        // a tap on the card itself.
        select.onClick.AddListener(list, (l) => l.WhichBtnClicked(tap));
    }
}
