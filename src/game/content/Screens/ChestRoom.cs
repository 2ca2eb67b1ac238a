/*
 * Builds the chest-opening panel and the prize objects that its chests refer to. ChestRoom.Build
 * creates the UI from back to front, since later siblings draw over earlier ones, and stores each
 * object the panel must drive in a field or list of ChestPanel. Taps go back to the panel through
 * the button listeners: a chest passes its index, and the two pills call a method each.
 * ChestTemplates makes the prizes once per engine, and all chests of that engine share them.
 */
using System.Globalization;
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
/// The chest room panel: a deep-blue room with a title, the coin counter top right (where coin
/// bursts land), a row of chests on a shelf, the key row under it and, hidden until the keys run
/// out, the more-keys pill and the leave control.
/// </summary>
internal static class ChestRoom
{
    public const int ChestCount = 5;
    public const int KeyCount = 3;

    /// <summary>Coin prizes pay an amount in [MinCoins, MaxCoins); the best prize pays BestCoins.</summary>
    public const int MinCoins = 20;
    public const int MaxCoins = 60;
    public const int BestCoins = 250;

    private const float ChestSize = 196f;
    /// <summary>
    /// Distance between chest centres, not the space between chests: with chests 196 wide, 10 units
    /// stay free. Five chests take 4 × 206 + 196 = 1020 units and fit the 1060-wide row; a sixth
    /// would not.
    /// </summary>
    private const float ChestGap = 206f;

    /// <summary>
    /// Returns the panel fully wired. The chests parameter sets how many are built; zero gives an
    /// empty row.
    /// </summary>
    public static ChestPanel Build(Transform canvas, PickupTemplates pickups, int chests = ChestCount)
    {
        ChestArt.Register();
        var prizes = ChestTemplates.For(Engine.Current!, pickups);
        var rt = Ui.Stretched("ChestPanel", canvas);
        var panel = rt.gameObject.AddComponent<ChestPanel>();
        // This full-size image takes raycasts, so taps beside the buttons stop here and don't
        // reach UI behind the panel. The floor image over it lets them through to it.
        Ui.Image(Ui.Stretched("Back", rt.transform), ChestArt.Room).raycastTarget = true;
        var floor = Ui.Stretched("Floor", rt.transform);
        // The top anchor at 0.465 makes the floor cover the lower 46.5% of the panel at any screen
        // height.
        floor.anchorMax = new Vector2(1f, 0.465f);
        Ui.Image(floor, ChestArt.RoomDeep).raycastTarget = false;

        // The chip returns its coin and its total label. The coin gets the bump animator and is
        // also the panel's spreadTarget, so the animation plays on the object where bursts land.
        var (coin, total) = MenuUi.CoinChip("ChestCoins", rt.transform, new Vector2(1f, 1f), new Vector2(-225f, -110f), new Vector2(370f, 120f), 64);
        coin.gameObject.AddComponent<Animator>().runtimeAnimatorController = MenuAnimations.CoinBump();
        panel.spreadTarget = coin.gameObject;
        panel.coinText = total;

        var title = Ui.Node("Title", rt.transform, new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(1000f, 260f));
        // Added before the gold text and 10 units lower, so it shows beneath it as a shadow.
        MenuUi.Label("TitleShadow", title.transform, MenuUi.Center, new Vector2(0f, 30f), new Vector2(1000f, 150f), "TREASURE!", 130, RoomShadow);
        MenuUi.Label("TitleText", title.transform, MenuUi.Center, new Vector2(0f, 40f), new Vector2(1000f, 150f), "TREASURE!", 130, MenuArt.Gold);
        MenuUi.Label("Hint", title.transform, MenuUi.Center, new Vector2(0f, -70f), new Vector2(1000f, 70f), "Tap a chest to open it", 52, new Color(1f, 1f, 1f, 0.8f));

        var row = Ui.Node("Chests", rt.transform, MenuUi.Center, new Vector2(0f, 20f), new Vector2(1060f, 300f));
        // First child of the row, so the turning rays stay behind the chests.
        var glow = MenuUi.Icon("Rays", row.transform, MenuUi.Center, new Vector2(0f, 20f), new Vector2(900f, 900f), MenuArt.RaysSprite, new Color(1f, 0.85f, 0.4f, 0.22f));
        var spin = glow.gameObject.AddComponent<Spin>();
        spin.degreesPerSecond = 10f;
        spin.axis = new Vector3(0f, 0f, 1f);
        spin.space = Space.Self;
        for (int i = 0; i < chests; i++)
        {
            // Centres the row for any count. Five chests stand at -412, -206, 0, 206 and 412; four
            // would stand at -309, -103, 103 and 309.
            float x = (i - (chests - 1) * 0.5f) * ChestGap;
            panel.chests.Add(Chest(row.transform, i, x, panel, prizes));
        }

        var keys = Ui.Node("Keys", rt.transform, MenuUi.Center, new Vector2(0f, -330f), new Vector2(640f, 190f));
        keys.gameObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < KeyCount; i++)
        {
            // The same centring puts three slots at -200, 0 and 200. They enter panel.keys from
            // left to right.
            var slot = Ui.Node("Key" + i.ToString(CultureInfo.InvariantCulture), keys.transform, MenuUi.Center, new Vector2((i - (KeyCount - 1) * 0.5f) * 200f, 0f), new Vector2(170f, 170f));
            // The spent key leaves its slot behind; the slot's art is on the key object, the key is its first child.
            var icon = MenuUi.Icon("Icon", slot.transform, MenuUi.Center, Vector2.Zero, new Vector2(150f, 150f), ChestArt.KeySprite, Color.white);
            var slotImage = slot.gameObject.AddComponent<Image>();
            slotImage.sprite = SpriteLibrary.Get("circle");
            slotImage.color = ChestArt.Slot;
            slotImage.raycastTarget = false;
            slot.gameObject.AddComponent<Animator>().runtimeAnimatorController = ChestArt.Key();
            panel.keys.Add(slot.gameObject);
        }
        panel.keysContainer = keys.gameObject;

        // Almost the same place as the key row and the same size, so it can take the row's place
        // when it is shown. It starts inactive, and the panel keeps a reference because it has to
        // switch it on.
        var more = MenuUi.Pill("MoreKeysButton", rt.transform, MenuUi.Center, new Vector2(0f, -340f), new Vector2(640f, 190f), "+3 KEYS", MenuArt.Green, ChestArt.KeySprite, 70);
        // The panel is handed over as an argument, so the static lambda captures nothing.
        more.onClick.AddListener(panel, static p => p.CallbackHandler());
        more.gameObject.AddComponent<PopIn>();
        more.gameObject.SetActive(false);
        panel.additionalKeyButton = more.gameObject;

        var leave = MenuUi.Pill("NoThanksButton", rt.transform, MenuUi.Center, new Vector2(0f, -580f), new Vector2(460f, 130f), "NO THANKS", MenuArt.InkSoft, null, 54);
        leave.onClick.AddListener(panel, static p => p.NoThanks());
        leave.gameObject.AddComponent<PopIn>();
        leave.gameObject.SetActive(false);
        panel.noThanksButton = leave.gameObject;
        return panel;
    }

    private static readonly Color RoomShadow = new(0.05f, 0.05f, 0.15f, 0.6f);

    private static ChestUI Chest(Transform row, int index, float x, ChestPanel panel, ChestTemplates prizes)
    {
        var rt = Ui.Node("Chest" + index.ToString(CultureInfo.InvariantCulture), row, MenuUi.Center, new Vector2(x, 0f), new Vector2(ChestSize, ChestSize));
        // A clear face over the whole chest takes the tap.
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var button = rt.gameObject.AddComponent<Button>();
        button.transition = Button.Transition.None;
        // This lambda captures index, a parameter of its own for each call, so every chest reports
        // its own number. With the loop variable of Build, all chests would report the final
        // count.
        button.onClick.AddListener(panel, p => p.ChooseChest(index));

        var art = Ui.Node("Art", rt.transform, MenuUi.Center, Vector2.Zero, new Vector2(ChestSize, ChestSize));
        MenuUi.Icon("Glow", art.transform, MenuUi.Center, new Vector2(0f, 10f), new Vector2(ChestSize * 1.3f, ChestSize * 1.3f), MenuArt.RaysSprite, new Color(1f, 0.9f, 0.5f, 0.9f));
        ChestIcon("Body", art.transform, ChestArt.BodySprite);
        ChestIcon("Lid", art.transform, ChestArt.LidSprite);

        // A sibling of the art and not its child, so hiding or animating the art leaves the prize
        // alone.
        var container = Ui.Node("Prize", rt.transform, MenuUi.Center, Vector2.Zero, new Vector2(ChestSize, ChestSize));
        var chest = rt.gameObject.AddComponent<ChestUI>();
        chest.animator = rt.gameObject.AddComponent<Animator>();
        chest.animator.runtimeAnimatorController = ChestArt.Chest();
        chest.chest = art.gameObject;
        chest.container = container.transform;
        // Both entries point to the shared templates. A change made to one of them would show up
        // in every chest.
        chest.prizes.Add(new ChestUI.PrizePiece { type = ChestUI.PrizeType.Normal, prize = prizes.Coins });
        chest.prizes.Add(new ChestUI.PrizePiece { type = ChestUI.PrizeType.Best, prize = prizes.Best });
        return chest;
    }

    /// <summary>
    /// Body and lid fill the same centred square, so the two sprites must be drawn to line up
    /// within it.
    /// </summary>
    private static void ChestIcon(string name, Transform art, string sprite) =>
        MenuUi.Icon(name, art, MenuUi.Center, Vector2.Zero, new Vector2(ChestSize, ChestSize), sprite, Color.white);
}

/// <summary>The two prize templates, built once per engine: a coin pile with a burst, and the best prize's hoard.</summary>
internal sealed class ChestTemplates
{
    /// <summary>
    /// Keys are held weakly: an entry doesn't keep its engine alive and goes when the engine is
    /// collected.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, ChestTemplates> Cache = new();

    public GameObject Coins { get; }
    public GameObject Best { get; }

    private ChestTemplates(PickupTemplates pickups)
    {
        ChestArt.Register();
        Coins = BuildPrize("CoinPrize", ChestUI.PrizeType.Normal, MenuArt.CoinSprite, 120f, MenuArt.Gold, pickups);
        Best = BuildPrize("BestPrize", ChestUI.PrizeType.Best, ChestArt.HoardSprite, 190f, Color.FromHex("#7FE3FF"), null);
    }

    /// <summary>
    /// The pickups matter on the first call for an engine only; later calls return the cached
    /// templates and ignore the argument.
    /// </summary>
    public static ChestTemplates For(Engine engine, PickupTemplates pickups) => Cache.GetValue(engine, _ => new ChestTemplates(pickups));

    /// <summary>
    /// Builds one template. The type decides the strength and speed of the rays and how the amount
    /// is set; a null burst leaves the prize without a coin burst.
    /// </summary>
    private static GameObject BuildPrize(string name, ChestUI.PrizeType type, string sprite, float iconSize, Color textColor, PickupTemplates? burst)
    {
        var go = GameObject.CreateTemplate(name);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200f, 200f);
        go.AddComponent<PopIn>().duration = 0.35f;
        var prize = go.AddComponent<Prize>();
        prize.type = type;

        var rays = MenuUi.Icon("Rays", go.transform, MenuUi.Center, new Vector2(0f, 20f), new Vector2(iconSize * 1.9f, iconSize * 1.9f), MenuArt.RaysSprite, new Color(1f, 0.9f, 0.5f, type == ChestUI.PrizeType.Best ? 0.95f : 0.6f));
        var spin = rays.gameObject.AddComponent<Spin>();
        spin.degreesPerSecond = type == ChestUI.PrizeType.Best ? 40f : 20f;
        spin.axis = new Vector3(0f, 0f, 1f);
        spin.space = Space.Self;
        MenuUi.Icon("Icon", go.transform, MenuUi.Center, new Vector2(0f, 20f), new Vector2(iconSize, iconSize), sprite, Color.white);

        var back = Ui.Node("AmountBack", go.transform, MenuUi.Center, new Vector2(0f, -85f), new Vector2(180f, 70f));
        MenuUi.Sliced(back, "pill", new Color(0f, 0f, 0f, 0.45f));
        prize.coinText = MenuUi.Label("Amount", back.transform, MenuUi.Center, Vector2.Zero, new Vector2(180f, 70f), "", 54, textColor);
        if (type == ChestUI.PrizeType.Best)
        {
            // The best prize has a fixed amount, so its label can be written now as "+250". A
            // normal prize gets a range instead, 20 up to 59, and its label stays empty until an
            // amount is known.
            prize.coin = ChestRoom.BestCoins;
            prize.coinText.text = "+" + ChestRoom.BestCoins.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            prize.minRange = ChestRoom.MinCoins;
            prize.maxRange = ChestRoom.MaxCoins;
        }

        if (burst != null)
        {
            var node = Ui.Node("CoinBurst", go.transform, MenuUi.Center, new Vector2(0f, 20f), new Vector2(10f, 10f));
            var spread = node.gameObject.AddComponent<SpreadCollectable>();
            // No target is set, because the template serves every panel of the engine while the
            // counter coin belongs to one panel, which holds it in spreadTarget.
            spread.spawnObject = burst.BurstCoin;
            spread.spreadRangeX = 160;
            spread.spreadRangeY = 160;
            spread.startSize = 1f;
            spread.spawnCount = 7;
            prize.spreadCollectable = spread;
        }
        return go;
    }
}
