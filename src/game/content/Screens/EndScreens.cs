/*
 * Builds the two end-of-level screens as UI trees and hands back their panel components. Both
 * follow one pattern: a scrim, a card that pops in, then a ribbon title and a pill that are built
 * inactive and stored in the panel's fields, so the panel can reveal them later. Scrim and Ribbon
 * hold the shared pieces. The level-complete screen adds a wallet counter and a coin burst that
 * flies to it.
 */
using System.Numerics;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>The level-complete and game-over screens: a dimmed world, a rounded card, a ribbon title and a big pill.</summary>
internal static class EndScreens
{
    public static LevelCompletePanel BuildLevelComplete(Transform canvas, PickupTemplates pickups)
    {
        var rt = Ui.Stretched("LevelCompletePanel", canvas);
        var panel = rt.gameObject.AddComponent<LevelCompletePanel>();
        // Has to come before the card, since later siblings draw on top and the scrim would
        // otherwise dim the card too.
        Scrim(rt.transform);

        var card = MenuUi.Card("Card", rt.transform, MenuUi.Center, new Vector2(0f, -40f), new Vector2(860f, 980f));
        card.gameObject.AddComponent<PopIn>().duration = 0.35f;

        // wallet total at the top of the card; its coin is where the burst lands
        var (coin, total) = MenuUi.CoinChip("TotalCoins", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(380f, 120f), 66);
        coin.gameObject.AddComponent<Animator>().runtimeAnimatorController = MenuAnimations.CoinBump();
        // Finds the chip's face by path, so it depends on the name "TotalCoins" given above and on
        // a child called "Face". If either is renamed, Find returns null and this line throws.
        card.transform.Find("TotalCoins/Face")!.GetComponent<Image>()!.color = MenuArt.CardTint;
        panel.totalCoinText = total;

        var title = Ribbon("LevelCompleteText", card.transform, "LEVEL COMPLETE!", MenuArt.Green, 1000f);
        // Children of the ribbon, so the stars are hidden and revealed together with the title.
        var stars = Ui.Node("Stars", title.transform, new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(420f, 120f));
        // Runs over -1, 0 and 1, which puts the stars at x = -130, 0 and 130. The middle one is
        // larger, 120 against 92, and sits 20 units higher.
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 120f : 92f;
            MenuUi.Icon("Star", stars.transform, MenuUi.Center, new Vector2(i * 130f, i == 0 ? 14f : -6f), new Vector2(size, size), "star", MenuArt.Gold);
        }
        panel.levelCompleteText = title;

        var level = Ui.Node("LevelCoins", card.transform, MenuUi.Center, new Vector2(0f, 20f), new Vector2(700f, 300f));
        var rays = MenuUi.Icon("Rays", level.transform, MenuUi.Center, new Vector2(-130f, 0f), new Vector2(420f, 420f), MenuArt.RaysSprite, new Color(1f, 0.85f, 0.35f, 0.7f));
        var spin = rays.gameObject.AddComponent<Spin>();
        spin.degreesPerSecond = 25f;
        spin.axis = new Vector3(0f, 0f, 1f);
        spin.space = Space.Self;
        MenuUi.CoinIcon("CoinIcon", level.transform, MenuUi.Center, new Vector2(-130f, 0f), 210f);
        var levelText = MenuUi.Label("LevelCoinText", level.transform, MenuUi.Center, new Vector2(190f, 0f), new Vector2(360f, 200f), "+0", 120, MenuArt.GoldDark);
        levelText.alignment = TextAnchor.MiddleLeft;
        panel.levelCoinText = levelText;

        var burst = Ui.Node("CoinBurst", level.transform, MenuUi.Center, new Vector2(-130f, 0f), new Vector2(10f, 10f));
        var spread = burst.gameObject.AddComponent<SpreadCollectable>();
        spread.spawnObject = pickups.BurstCoin;
        // The coin of the wallet chip, which also carries the bump animator. This screen can set
        // the target at once because burst and chip belong to the same panel.
        spread.targetObject = coin.gameObject;
        spread.spreadRangeX = 260;
        spread.spreadRangeY = 200;
        spread.startSize = 1.3f;
        spread.spawnCount = 9;
        panel.spreadCollectable = spread;
        level.gameObject.AddComponent<PopIn>();
        // Switched off once its children are in place. The burst is one of them, so it too is
        // inactive until the panel shows levelCollectable.
        level.gameObject.SetActive(false);
        panel.levelCollectable = level.gameObject;

        var claim = MenuUi.Pill("ClaimButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 190f), "CLAIM", MenuArt.Green, "check");
        claim.onClick.AddListener(panel, static p => p.Earn());
        claim.gameObject.AddComponent<PopIn>();
        claim.gameObject.SetActive(false);
        // The field is called replayButton, but here it holds the claim pill, whose click runs
        // Earn.
        panel.replayButton = claim.gameObject;
        return panel;
    }

    /// <summary>
    /// The same order as the level-complete screen, without coins, so it needs no pickup templates.
    /// Its pill runs Replay.
    /// </summary>
    public static GameOverPanel BuildGameOver(Transform canvas)
    {
        var rt = Ui.Stretched("GameOverPanel", canvas);
        var panel = rt.gameObject.AddComponent<GameOverPanel>();
        Scrim(rt.transform);

        var card = MenuUi.Card("Card", rt.transform, MenuUi.Center, new Vector2(0f, -40f), new Vector2(860f, 760f));
        card.gameObject.AddComponent<PopIn>().duration = 0.35f;

        var title = Ribbon("TryAgainText", card.transform, "GAME OVER", MenuArt.Red, 760f);
        // the machine, knocked over and greyed out
        var fallen = MenuUi.Icon("Fallen", card.transform, MenuUi.Center, new Vector2(0f, 110f), new Vector2(250f, 250f), MenuArt.EmblemSprite, new Color(0.75f, 0.78f, 0.85f, 1f));
        // A negative angle about Z tilts the icon clockwise by 25 degrees.
        fallen.transform.localRotation = Mathx.Euler(0f, 0f, -25f);
        MenuUi.Label("Line", card.transform, MenuUi.Center, new Vector2(0f, -55f), new Vector2(760f, 90f), "Don't give up!", 58, MenuArt.InkSoft);
        panel.tryAgainText = title;

        var retry = MenuUi.Pill("RetryButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(660f, 190f), "TRY AGAIN", MenuArt.Orange, "arrow", 66);
        retry.onClick.AddListener(panel, static p => p.Replay());
        retry.gameObject.AddComponent<PopIn>();
        retry.gameObject.SetActive(false);
        panel.replayButton = retry.gameObject;
        return panel;
    }

    private static void Scrim(Transform panel)
    {
        var img = Ui.Image(Ui.Stretched("Scrim", panel), MenuArt.Scrim);
        // The dimming image lets taps pass through, so it doesn't block input to what lies behind
        // it.
        img.raycastTarget = false;
    }

    /// <summary>A coloured banner across the top edge of a card, hidden until revealed.</summary>
    private static GameObject Ribbon(string name, Transform card, string text, Color color, float width)
    {
        var rt = Ui.Node(name, card, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(width, 170f));
        MenuUi.DropShadow(rt, 20f, 12f);
        MenuUi.Sliced(Ui.Stretched("Back", rt.transform), "rounded", color);
        // Multiplying by 0.6 darkens the ribbon's own colour and keeps its alpha, so the shadow
        // suits any ribbon. It is added before the white text and 6 units lower, to show beneath
        // it.
        MenuUi.Label("Shadow", rt.transform, MenuUi.Center, new Vector2(0f, -6f), new Vector2(width - 40f, 170f), text, 92, color * new Color(0.6f, 0.6f, 0.6f, 1f));
        MenuUi.Label("Text", rt.transform, MenuUi.Center, Vector2.Zero, new Vector2(width - 40f, 170f), text, 92, Color.white);
        rt.gameObject.AddComponent<PopIn>();
        // Returned inactive: the caller must keep the reference, as both screens do in a panel
        // field, or nothing can reveal it.
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
