/*
 * Builds the shop page in code and hands it back inactive. Build makes the page root and its
 * wallet chip, then calls BuildCard for each entry of Cards and stacks the results from top to
 * bottom. BuildCard creates a card's visual parts and stores references to them in an
 * UpgradeMoment component; a press on the price pill goes to that component's UpgradeItem. The
 * purchase burst comes from HomeTemplates, which is cached per engine, so an engine must be
 * current while the page is built.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// The upgrade shop page: the wallet at the top and one card per upgrade (damage, range, shield).
/// A card shows its icon, name, value line and level, and a price pill that buys one level; it
/// glows while affordable and greys out while not.
/// </summary>
internal static class ShopScreen
{
    /// <summary>
    /// The order here decides the place on the page, first entry on top, and how long each card's
    /// pop-in lasts. Control becomes the object name of the buy button.
    /// </summary>
    public static readonly (UpgradeData Data, string Title, string Control, string Icon, Color Color)[] Cards =
    [
        (UpgradeAssets.Damage, "DAMAGE", "BuyDamage", HomeArt.Bullet, MenuArt.Orange),
        (UpgradeAssets.Range, "RANGE", "BuyRange", HomeArt.Target, Color.FromHex("#3FA9F5")),
        (UpgradeAssets.Shield, "SHIELD", "BuyShield", "shield", MenuArt.Green),
    ];

    public const float CardHeight = 250f;
    public const float CardGap = 40f;

    public static GameObject Build(Transform pages)
    {
        var page = Ui.Stretched("ShopPage", pages);
        var inventory = page.gameObject.AddComponent<InventoryPanel>();

        var (_, count) = MenuUi.CoinChip("ShopCoins", page.transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(340f, 110f), 62);
        inventory.coinText = count;

        // The height fits exactly three cards and two gaps: 3 * 250 + 2 * 40 = 830. It does not
        // follow Cards.Length.
        var list = Ui.Node("Cards", page.transform, MenuUi.Center, new Vector2(0f, -40f), new Vector2(940f, 3 * CardHeight + 2 * CardGap));
        for (int i = 0; i < Cards.Length; i++)
        {
            var card = BuildCard(list.transform, i);
            // Centres three cards on the list: with a step of 290 they land at y = 290, 0 and
            // -290. A fourth entry would land at -580, outside the list's rectangle, so a change
            // to the number of cards needs a change here and in the height above.
            card.anchoredPosition = new Vector2(0f, (1 - i) * (CardHeight + CardGap));
        }
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    private static RectTransform BuildCard(Transform parent, int index)
    {
        var (data, title, control, icon, color) = Cards[index];
        // Turns the title into an object name with only its first letter in capitals, so "DAMAGE"
        // gives "DamageCard". The slice needs a title of at least one character.
        var rt = Ui.Node(title[..1] + title[1..].ToLowerInvariant() + "Card", parent, MenuUi.Center, Vector2.Zero, new Vector2(940f, CardHeight));
        var card = rt.gameObject.AddComponent<UpgradeMoment>();
        card.upgradeData = data;
        var pop = rt.gameObject.AddComponent<PopIn>();
        // Later cards take longer to settle, 0.3, 0.38 and 0.46 seconds, so the stack comes to
        // rest from top to bottom.
        pop.duration = 0.3f + 0.08f * index;
        pop.fromScale = 0.85f;

        // glow first, so it draws behind the card
        var glow = Ui.Node("BgLight", rt.transform, MenuUi.Center, Vector2.Zero, new Vector2(1060f, CardHeight + 120f));
        var glowImage = Ui.Image(glow, new Color(color.r, color.g, color.b, 0.55f));
        glowImage.sprite = SpriteLibrary.Get("glow");
        // The glow reaches 60 units past the card on each side while the gap between cards is 40,
        // so it spills onto its neighbours. As a raycast target it could take presses meant for
        // them.
        glowImage.raycastTarget = false;
        card.bgLight = glow.gameObject;

        // the parts that squeeze at a purchase
        var body = Ui.Stretched("Body", rt.transform);
        // The animator sits on Body because PopIn writes the card root's localScale while it runs.
        // Keeping them on separate transforms stops one from overwriting the other.
        var squeeze = body.gameObject.AddComponent<Animator>();
        squeeze.runtimeAnimatorController = HomeAnimations.CardSqueeze();
        MenuUi.DropShadow(body);
        MenuUi.Sliced(Ui.Stretched("Face", body.transform), "panel", MenuArt.Card);
        var stripe = Ui.Node("Stripe", body.transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(16f, CardHeight - 60f));
        MenuUi.Sliced(stripe, "pill", color);

        var chip = Ui.Node("IconChip", body.transform, new Vector2(0f, 0.5f), new Vector2(140f, 14f), new Vector2(170f, 170f));
        Ui.Image(chip, color).sprite = SpriteLibrary.Get("circle");
        chip.GetComponent<Image>()!.raycastTarget = false;
        var iconImage = MenuUi.Icon("Icon", chip.transform, MenuUi.Center, Vector2.Zero, new Vector2(120f, 120f), icon, Color.white);
        var iconPop = iconImage.gameObject.AddComponent<Animator>();
        iconPop.runtimeAnimatorController = HomeAnimations.IconPop();
        card.upgradeIcon = chip.gameObject;

        // Shares the icon chip's x and overlaps its lower edge by a few units. It is created after
        // the chip, so it draws on top.
        var level = Ui.Node("Level", body.transform, new Vector2(0f, 0.5f), new Vector2(140f, -92f), new Vector2(150f, 56f));
        MenuUi.Sliced(level, "pill", MenuArt.Ink);
        card.leveltext = MenuUi.Label("LevelText", level.transform, MenuUi.Center, new Vector2(0f, 1f), new Vector2(150f, 56f), "LV.1", 34, Color.white);

        var name = MenuUi.Label("Title", body.transform, new Vector2(0f, 0.5f), new Vector2(440f, 40f), new Vector2(380f, 80f), title, 62, MenuArt.Ink);
        name.alignment = TextAnchor.MiddleLeft;
        FitWidth(name, 62, 40);
        // "Duration +3.0 sec" is wider than the room left of the price pill at the full size
        var value = MenuUi.Label("Value", body.transform, new Vector2(0f, 0.5f), new Vector2(440f, -40f), new Vector2(380f, 70f), "", 44, MenuArt.InkSoft);
        value.alignment = TextAnchor.MiddleLeft;
        FitWidth(value, 44, 26);
        // The description picks which UpgradeMoment field receives the value label. Only the
        // matching field is set, and a description outside these three leaves the label empty and
        // unreferenced.
        switch (data.description)
        {
            case "damage": card.damageText = value; break;
            case "range": card.rangeText = value; break;
            case "shield": card.shieldText = value; break;
        }

        // the price pill: a coin and the price; the whole pill buys
        var buy = MenuUi.Pill(control, body.transform, new Vector2(1f, 0.5f), new Vector2(-160f, 0f), new Vector2(250f, 130f), "", MenuArt.Green, fontSize: 56);
        // Relies on the child path that MenuUi.Pill creates. The label is then moved right and
        // narrowed to leave room for the coin at the left end.
        var label = buy.transform.Find("Face/Label")!.GetComponent<Text>()!;
        label.rectTransform.anchoredPosition = new Vector2(30f, 2f);
        label.rectTransform.sizeDelta = new Vector2(150f, 130f);
        MenuUi.CoinIcon("CoinIcon", buy.transform.Find("Face")!, new Vector2(0f, 0.5f), new Vector2(56f, 2f), 70f);
        // The card is passed as the listener's argument, so the static lambda captures nothing.
        buy.onClick.AddListener(card, static c => c.UpgradeItem());
        card.purchaseButton = buy;
        card.pricebutton = buy.gameObject;
        card.pricetext = label;
        card.magicbuff = HomeTemplates.For(Engine.Current!).MagicBuff;

        // greyed over everything while the wallet cannot pay
        var blank = Ui.Stretched("BlankBg", rt.transform);
        // The cover hangs on the card root, created after Body, so it draws over the whole card
        // and does not move with the squeeze.
        MenuUi.Sliced(blank, "panel", new Color(0.86f, 0.88f, 0.92f, 0.62f));
        card.blankbg = blank.gameObject;

        // the first-purchase hint: a hand tapping at the price
        var hint = MenuUi.Hand("SelectSkill", rt.transform, new Vector2(1f, 0.5f), new Vector2(-110f, -95f), 110f, 20f, new Vector3(-10f, 14f, 0f));
        // Created last so that the hand draws above the grey cover, and hidden until other code
        // activates it.
        hint.SetActive(false);
        card.selectSkill = hint;

        card.animatorlist = [squeeze, iconPop];
        return rt;
    }

    /// <summary>Shrinks a label's font, down to <paramref name="min"/>, so its line stays inside its rectangle.</summary>
    private static void FitWidth(Text label, int max, int min)
    {
        // With best fit on, the size is chosen between min and max, so max should equal the size
        // the label was created with.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = max;
        label.resizeTextMinSize = min;
    }
}

/// <summary>The home screen's templates: the purchase burst. Built once per engine.</summary>
internal sealed class HomeTemplates
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its engine alive, and a new engine gets its
    /// own templates.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, HomeTemplates> Cache = new();

    private HomeTemplates() => MagicBuff = BuildMagicBuff();

    /// <summary>Stars and a ring thrown off the price pill at a purchase.</summary>
    public GameObject MagicBuff { get; }

    public static HomeTemplates For(Engine engine) => Cache.GetValue(engine, static _ => new HomeTemplates());

    private static GameObject BuildMagicBuff()
    {
        var go = GameObject.CreateTemplate("MagicBuff");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(10f, 10f);
        var ring = Ui.Node("Ring", go.transform, MenuUi.Center, Vector2.Zero, new Vector2(150f, 150f));
        var ringImage = Ui.Image(ring, MenuArt.Gold);
        ringImage.sprite = SpriteLibrary.Get("ring");
        ringImage.raycastTarget = false;
        // UiSparkle grows the ring and removes it after 0.45 seconds. It also marks the ring as
        // something StarBurst must skip when it places the stars.
        var sparkle = ring.gameObject.AddComponent<UiSparkle>();
        sparkle.life = 0.45f;
        sparkle.growTo = 2.4f;
        var burst = go.AddComponent<StarBurst>();
        // Eight matches StarBurst, which spaces its children by a full turn divided by 8. More
        // stars would land on top of earlier ones, and fewer would leave a gap in the ring.
        for (int i = 0; i < 8; i++)
        {
            var star = Ui.Node("Star", go.transform, MenuUi.Center, Vector2.Zero, new Vector2(54f, 54f));
            var img = Ui.Image(star, i % 2 == 0 ? MenuArt.Gold : Color.white);
            img.sprite = SpriteLibrary.Get("star");
            img.raycastTarget = false;
        }
        burst.distance = 190f;
        return go;
    }
}
