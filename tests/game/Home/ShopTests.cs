/*
 * Drives the home screen's upgrade cards by taps on named controls and checks that three things
 * agree: the texts on a card, the keys in the store and the values the next run plays with. Most
 * tests enter through OpenShop, which seeds integer keys before the game scene loads and then
 * opens the shop tab. Float keys cannot be passed that way, so tests write them to the store
 * afterwards; a card that is already showing must be switched off and on again before it displays
 * them. A purchase goes the other way, from the tap to the store and back onto the card.
 */
using System.Numerics;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Home;

/// <summary>The upgrade shop of the home screen, through its named controls.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// Hands over a running engine with the shop page showing; the caller disposes it. StartGame
    /// stores the pairs in order and tutorialLevel comes first, so a test that passes tutorialLevel
    /// itself overrides the 1 given here.
    /// </summary>
    private static EngineFixture OpenShop(params (string Key, int Value)[] ints)
    {
        var f = StartGame([("tutorialLevel", 1), .. ints]);
        f.StepSeconds(1);
        Assert.True(f.Tap("ShopTab"));
        return f;
    }

    /// <summary>
    /// The child is a slash-separated path below the card, which keeps names that repeat on every
    /// card, such as Body/Value, apart. An unknown card throws with its name in the message; an
    /// unknown child fails as a plain null reference.
    /// </summary>
    private static string TextIn(string card, string child) => Obj(card).transform.Find(child)!.gameObject.GetComponent<Text>()!.text;

    private static UpgradeMoment Card(string name) => Obj(name).GetComponent<UpgradeMoment>()!;

    /// <summary>
    /// No upgrade key is stored here, so each text comes from the defaults. Range starts at 0.0
    /// because its figure is what purchases add, while damage and shield begin at 10 and 3.
    /// </summary>
    [Theory]
    [InlineData("DamageCard", "Body/Value", "Harm +10.0")]
    [InlineData("RangeCard", "Body/Value", "Radius +0.0 m")]
    [InlineData("ShieldCard", "Body/Value", "Duration +3.0 sec")]
    public void FirstVisit_ShowsLevelOne_TheStartingValue_AndThePrice(string card, string valueLine, string value)
    {
        using var f = OpenShop();
        Assert.Equal("LV.1", TextIn(card, "Body/Level/LevelText"));
        Assert.Equal(value, TextIn(card, valueLine));
        Assert.Equal("50", Card(card).pricetext!.text);
    }

    // The value line sits left of the price pill; a long one ("Duration +3.0 sec" at the full size,
    // or a value many purchases on) must shrink to stay clear of the pill rather than run under it.
    [Theory]
    [InlineData("DamageCard", "damage", 10f, "Harm +10.0")]
    [InlineData("RangeCard", "range", 0f, "Radius +0.0 m")]
    [InlineData("ShieldCard", "shield", 3f, "Duration +3.0 sec")]
    [InlineData("ShieldCard", "shield", 103f, "Duration +103.0 sec")]
    [InlineData("DamageCard", "damage", 1005f, "Harm +1005.0")]
    public void EveryLineOfACard_FitsLeftOfThePricePill(string card, string key, float stored, string shown)
    {
        using var f = OpenShop();
        f.Store.SetFloat(key, stored);
        // The store was written behind the card's back, so the card has to be re-enabled to read
        // the new value; the step after it gives the text a frame to be laid out.
        Card(card).gameObject.SetActive(false);
        Card(card).gameObject.SetActive(true);
        f.Step();
        Assert.Equal(shown, TextIn(card, "Body/Value"));
        // Taken after the step, in screen coordinates, so that it can be compared with text boxes
        // wherever they sit in the hierarchy.
        var pill = Card(card).pricebutton!.GetComponent<RectTransform>()!.GetScreenRect();
        foreach (var line in new[] { "Body/Title", "Body/Value" })
        {
            var text = Obj(card).transform.Find(line)!.gameObject.GetComponent<Text>()!;
            // The width is measured at the font size really drawn, so shrinking counts. Both
            // checks are needed: a text may fit a box that itself runs under the pill, and a clear
            // box may hold a text that spills out of it.
            Assert.True(text.MeasureAt(text.GetDrawFontSize()).X <= text.rectTransform.rect.width, $"{line} \"{text.text}\" is wider than its box");
            Assert.True(text.rectTransform.GetScreenRect().xMax <= pill.xMin, $"{line}'s box reaches under the price pill");
        }
    }

    /// <summary>
    /// Each purchase charges the price shown before it and then raises that price by 10: 200 - 50 =
    /// 150, then 150 - 60 = 90, and the third would cost 70.
    /// </summary>
    [Fact]
    public void TwoPurchases_RaiseLevelValueAndPrice_AndPayEachOldPrice()
    {
        using var f = OpenShop(("Coin", 200));
        Assert.True(f.Tap("BuyDamage"));
        Assert.Equal(150, f.Store.GetInt("Coin"));
        Assert.True(f.Tap("BuyDamage"));

        // Damage grows by 5 a purchase, 10 to 15 to 20, while the level goes from 1 to 3.
        Assert.Equal(20f, f.Store.GetFloat("damage"));
        Assert.Equal(3, f.Store.GetInt("damage_level"));
        Assert.Equal(70f, f.Store.GetFloat("damagebaseprice"));
        Assert.Equal(200 - 110, f.Store.GetInt("Coin"));
        // Still 1 after two purchases: the key marks that something was bought and does not count.
        Assert.Equal(1, f.Store.GetInt("selectSkill"));
        Assert.Equal("LV.3", TextIn("DamageCard", "Body/Level/LevelText"));
        Assert.Equal("Harm +20.0", TextIn("DamageCard", "Body/Value"));
        Assert.Equal("70", Card("DamageCard").pricetext!.text);
        Assert.Equal("90", Obj("ShopCoins").transform.Find("CoinText")!.gameObject.GetComponent<Text>()!.text);
        // the other cards are untouched
        Assert.False(f.Store.HasKey("range_level"));
        Assert.Equal("LV.1", TextIn("RangeCard", "Body/Level/LevelText"));
    }

    [Fact]
    public void StoredProgress_IsWhatACardShows_AfterAReload()
    {
        using var f = OpenShop(("Coin", 100), ("shield_level", 4));
        f.Store.SetFloat("shield", 4.5f);
        f.Store.SetFloat("shieldbaseprice", 80f);
        Card("ShieldCard").gameObject.SetActive(false);
        Card("ShieldCard").gameObject.SetActive(true); // re-enabling reloads from the store
        Assert.Equal("LV.4", TextIn("ShieldCard", "Body/Level/LevelText"));
        Assert.Equal("Duration +4.5 sec", TextIn("ShieldCard", "Body/Value"));
        Assert.Equal("80", Card("ShieldCard").pricetext!.text);
        // Buying continues from the stored figures and not from the defaults: 100 - 80 leaves 20
        // coins, the shield goes from 4.5 to 5, and the price from 80 to 90.
        Assert.True(f.Tap("BuyShield"));
        Assert.Equal(5f, f.Store.GetFloat("shield"));
        Assert.Equal(20, f.Store.GetInt("Coin"));
        Assert.Equal(90f, f.Store.GetFloat("shieldbaseprice"));
    }

    // A price below the first, NaN or absurd (a hand-edited file) must not sell for nothing or pay
    // the buyer: it reads as the first price; a level purchases cannot reach reads as 1.
    [Theory]
    [InlineData(float.NaN, 0, "50", "LV.1")]
    [InlineData(-1e30f, -5, "50", "LV.1")]
    [InlineData(1e30f, 100_000, "50", "LV.1")]
    [InlineData(49f, 0, "50", "LV.1")]
    [InlineData(100_050f, 10_001, "100050", "LV.10001")]   // the most purchases can reach
    public void StoredPricesAndLevelsPurchasesCannotReach_ReadAsTheFirst(float price, int level, string shownPrice, string shownLevel)
    {
        // With 60 coins the remainder tells which price was charged: 10 is left after paying 50,
        // and 60 stays when the price is 100050. That last row is 10000 purchases on: 50 + 10 x
        // 10000, at level 1 + 10000.
        using var f = OpenShop(("Coin", 60), ("damage_level", level));
        f.Store.SetFloat("damagebaseprice", price);
        Card("DamageCard").gameObject.SetActive(false);
        Card("DamageCard").gameObject.SetActive(true);
        Assert.Equal(shownPrice, Card("DamageCard").pricetext!.text);
        Assert.Equal(shownLevel, TextIn("DamageCard", "Body/Level/LevelText"));
        f.Tap("BuyDamage");
        Assert.Equal(shownPrice == "50" ? 10 : 60, f.Store.GetInt("Coin")); // paid the first price, or could not pay
    }

    [Theory]
    [InlineData(49, 0, false, false)]
    [InlineData(50, 0, true, true)]   // a total equal to the price is enough
    [InlineData(51, 0, true, true)]
    [InlineData(50, 1, true, false)]  // bought once before: no first-purchase hint
    public void Affordability_LightsTheCard_OrGreysIt(int coins, int boughtBefore, bool affordable, bool hint)
    {
        // selectSkill is seeded to stand for an earlier purchase, which is the only difference
        // between the second and the fourth row.
        using var f = OpenShop(("Coin", coins), ("selectSkill", boughtBefore));
        f.Step();
        var card = Card("DamageCard");
        Assert.Equal(affordable, card.purchaseButton!.interactable);
        Assert.Equal(affordable, card.bgLight!.activeSelf);
        Assert.Equal(!affordable, card.blankbg!.activeSelf);
        Assert.Equal(hint, card.selectSkill!.activeSelf);

        // The tap has to land in every row, the greyed card included, so the refusal shows only in
        // the store: 49 coins stay 49, and damage_level has no key and reads as the default 1.
        Assert.True(f.Tap("BuyDamage"));
        Assert.Equal(affordable ? coins - 50 : coins, f.Store.GetInt("Coin"));
        Assert.Equal(affordable ? 2 : 1, f.Store.GetInt("damage_level", 1));
        f.Step();
        Assert.False(card.selectSkill.activeSelf); // once bought, the hint is gone for good
    }

    [Fact]
    public void APurchase_ThrowsTheBurstOffThePricePill_ForOneSecond_AndPlaysTheCardAnimations()
    {
        using var f = OpenShop(("Coin", 60));
        var card = Card("RangeCard");
        Assert.True(f.Tap("BuyRange"));
        var burst = card.pricebutton!.transform.Find("MagicBuff");
        Assert.NotNull(burst);
        Assert.All(card.animatorlist, a => Assert.True(a.IsInState("")));
        // The two waits bracket the second: at 0.85 s the burst must still be there, at 1.05 s it
        // must be gone. The reference was taken before it went, and Exists tells a destroyed
        // object from a live one.
        f.StepSeconds(0.85);
        Assert.True(burst.gameObject.Exists());
        f.StepSeconds(0.2);
        Assert.False(burst.gameObject.Exists());
    }

    [Fact]
    public void Badge_LightsForOneAffordableUpgradeAmongSeveral_AndTheHandOnlyUntilTheShopIsOpened()
    {
        // Starts without OpenShop, because opening the shop stores handTip and the hand would be
        // gone before it could be checked.
        using var f = StartGame(("tutorialLevel", 1), ("Coin", 60));
        f.Store.SetFloat("damagebaseprice", 100f);
        f.Store.SetFloat("shieldbaseprice", 100f);
        f.Step(2);
        var badge = Obj("UpgradeBadge");
        var hand = Obj("ShopHand");
        Assert.True(badge.activeSelf); // only the range upgrade (50) is affordable
        Assert.True(hand.activeSelf);

        Assert.True(f.Tap("ShopTab"));
        Assert.Equal(1, f.Store.GetInt("handTip"));
        f.Step();
        Assert.False(hand.activeSelf);
        Assert.True(f.Tap("BuyRange"));
        f.Step();
        Assert.False(badge.activeSelf); // 10 coins buy nothing

        // The hand keeps its state while nothing is affordable; with coins again it stays hidden.
        f.Store.SetInt("handTip", 0);
        // handTip is back to 0, but the 10 coins left buy nothing, so the hand does not return
        // yet. The coins added next bring it back within a frame.
        f.Step();
        Assert.False(hand.activeSelf);
        Gm.coinManager.UpdateCoin(200, false, true);
        f.Step();
        Assert.True(hand.activeSelf);
        // Storing 1 hides the hand again while the badge stays lit, which shows that the badge
        // does not follow handTip.
        f.Store.SetInt("handTip", 1);
        f.Step();
        Assert.False(hand.activeSelf);
        Assert.True(badge.activeSelf);
    }

    [Fact]
    public void BoughtValues_AreWhatTheNextRunPlaysWith()
    {
        // 100 coins pay for exactly one purchase on each of two cards at the first price of 50.
        using var f = OpenShop(("Coin", 100));
        Assert.True(f.Tap("BuyDamage"));
        Assert.True(f.Tap("BuyRange"));
        Assert.True(f.Tap("WorldsTab"));
        Assert.True(f.Tap("PlayButton"));
        f.Step(3);
        var turret = Shellstep.Game.Combat.FieldOfVIew.instance!;
        // One purchase on top of the starting values: 10 + 5 for damage and 0 + 1 for range.
        Assert.Equal(15f, turret.damagee);
        Assert.Equal(1f, turret.range);
    }
}
