/*
 * Drives the chest room from the opening of a chest to the payout, the offer of more keys and the
 * scene reload. Most tests get the scene from Room, open chests by ChooseChest or by a tap, and
 * then step to just before and just after a delay to pin its length. Openings must be spaced,
 * since every opening locks all chests for 0.5 s; OpenInTurn does this. The coin and key totals
 * are read from the store, while the room keeps its own count of unspent keys.
 */
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.UI;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Menus;

public sealed class ChestRoomTests : IDisposable
{
    /// <summary>
    /// The tests count time in steps of a sixtieth of a second and widen or narrow their waits by a
    /// few of these.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private readonly MenuRecorders _rec = new();

    public void Dispose() => _rec.Dispose();

    /// <summary>The game scene loaded with keys stored, so the chest room shows; with
    /// <paramref name="chests"/> below five the others are taken out before the room sets up.</summary>
    private static (EngineFixture F, ChestPanel Room) Room(int chests = 5, int coins = 100)
    {
        var f = StartGame(("tutorialLevel", 1), ("Key", 3), ("Coin", coins));
        var room = Obj("ChestPanel").GetComponent<ChestPanel>()!;
        // Runs from the end so that RemoveAt does not shift an index still to be visited: for
        // three chests it drops 4, then 3.
        for (int i = room.chests.Count - 1; i >= chests; i--)
        {
            room.chests[i].gameObject.SetActive(false);
            room.chests.RemoveAt(i);
        }
        f.Step();
        return (f, room);
    }

    private static int State(GameObject go) => go.GetComponent<Animator>()!.GetInteger("state");

    private static bool Interactable(ChestUI chest) => chest.GetComponent<Button>()!.interactable;

    private static Prize PrizeOf(ChestUI chest) => chest.prize!.GetComponent<Prize>()!;

    private static float KeyAlpha(ChestPanel room) => room.keysContainer!.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>Opens the first <paramref name="count"/> chests, each once the chests have unlocked
    /// after the one before; returns right after the last opening.</summary>
    private static void OpenInTurn(EngineFixture f, ChestPanel room, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // 0.6 s clears the 0.5 s lock that the opening before has set. The first chest needs
            // no wait, and none follows the last, so callers can time from that opening.
            if (i > 0) f.StepSeconds(0.6);
            room.ChooseChest(i);
        }
    }

    /// <summary>Spends the three keys on the first three chests and waits until the controls show.</summary>
    private static void SpendTheKeys(EngineFixture f, ChestPanel room)
    {
        OpenInTurn(f, room, 3);
        // The controls come 1 s after the third opening, so 1.1 s is just past it.
        f.StepSeconds(1.1);
    }

    [Fact]
    public void KeysStored_OpenTheRoomInPlaceOfTheHomeScreen_WithFiveChests_OneBestPrize_ThreeKeys()
    {
        var (f, room) = Room();
        using var _ = f;
        Assert.True(Obj("ChestPanel").activeSelf);
        Assert.False(Obj("HomePanel").activeSelf);
        Assert.Equal(GameState.Start, Gm.gameState);
        Assert.Equal(5, room.chests.Count);
        Assert.Equal(["Chest0", "Chest1", "Chest2", "Chest3", "Chest4"], room.chests.Select(c => c.name));
        // A position is 1 for the best prize and 0 for a normal one, so the sum counts the best
        // prizes.
        Assert.Equal(1, room.positions.Sum());
        Assert.Equal(3, room.keys.Count);
        Assert.Equal("100", room.coinText!.text);
        for (int i = 0; i < 5; i++)
        {
            var chest = room.chests[i];
            Assert.False(chest.prize!.activeSelf);
            Assert.Equal(room.positions[i] == 1 ? ChestUI.PrizeType.Best : ChestUI.PrizeType.Normal, PrizeOf(chest).type);
            Assert.Same(chest.container, chest.prize.transform.parent);
        }
        Assert.False(room.noThanksButton!.activeSelf);
        Assert.False(room.additionalKeyButton!.activeSelf);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void NoKeysStored_TheHomeScreenShows_AndTheRoomStaysShut()
    {
        using var f = StartGame(("tutorialLevel", 1), ("Key", 0));
        f.Step();
        Assert.True(Obj("HomePanel").activeSelf);
        Assert.False(Obj("ChestPanel").activeSelf);
    }

    [Fact]
    public void IdleCycle_WigglesTheChestsInTurn_0_15sApart_EachFor1s_AndRestartsFromTheFirst()
    {
        var (f, room) = Room();
        using var _ = f;
        // The first chest started on the room's first frame; the next follow one step apart.
        Assert.Equal(1, State(room.chests[0].gameObject));
        Assert.Equal(0, State(room.chests[1].gameObject));
        f.StepSeconds(0.15);
        Assert.Equal(1, State(room.chests[1].gameObject));
        Assert.Equal(0, State(room.chests[2].gameObject));
        // Now 0.6 s in, which is four steps of 0.15 s after the first chest, when the fifth
        // starts.
        f.StepSeconds(0.15 * 3);
        Assert.Equal(1, State(room.chests[4].gameObject));
        // After the last chest the cycle starts again at the first (0.75 s), before its first wiggle ended.
        f.StepSeconds(0.25);
        Assert.True(room.runIdle);
        Assert.Equal(1, State(room.chests[0].gameObject));
        // This lands about 1.85 s in, just past the end of the 1 s wiggle that began at 0.75 s.
        f.StepSeconds(1.0);
        Assert.Equal(0, State(room.chests[0].gameObject));
    }

    [Fact]
    public void OneOpening_LocksAtOnce_UnlocksAfter0_5s_ShowsThePrizeAfter1s_AndPaysItAfter2_9s()
    {
        var (f, room) = Room();
        using var _ = f;
        // A normal prize is needed here, as the best one sprays no coins and has a fixed amount.
        int normal = room.positions.IndexOf(0);
        var chest = room.chests[normal];
        room.ChooseChest(normal);
        Assert.True(chest.IsOpenned);
        Assert.Equal(2, State(chest.gameObject));
        Assert.Equal(2, room.keyCount);
        // Keys are spent from the end of the row, so the index of the key just used equals the new
        // keyCount: 2 after the first opening.
        Assert.Equal(1, State(room.keys[2]));
        Assert.Equal(0, State(room.keys[1]));
        Assert.False(room.runIdle);
        f.Step();
        Assert.All(room.chests, c => Assert.False(Interactable(c)));

        // With the frame stepped above, this makes 29 frames since the opening, one short of 0.5
        // s. The next two frames reach 31, so the unlocking is caught between them.
        f.StepSeconds(0.5 - 2 * Frame);
        Assert.False(Interactable(room.chests[0]));
        f.StepSeconds(2 * Frame);
        Assert.All(room.chests, c => Assert.True(Interactable(c)));

        // The same bracket around 1 s: 59 frames here with the prize still hidden, then 61 with it
        // shown.
        f.StepSeconds(0.5 - 2 * Frame);
        Assert.True(chest.chest!.activeSelf);
        Assert.False(chest.prize!.activeSelf);
        f.StepSeconds(2 * Frame);
        Assert.False(chest.chest.activeSelf);
        Assert.True(chest.prize.activeSelf);
        f.Step();
        int amount = PrizeOf(chest).coin;
        Assert.InRange(amount, PrizeOf(chest).minRange, PrizeOf(chest).maxRange - 1);
        Assert.Equal("+" + amount, PrizeOf(chest).coinText!.text);
        Assert.NotEmpty(All("UICoin"));
        Assert.All(All("UICoin"), c => Assert.Same(room.spreadTarget, c.GetComponent<UICoin>()!.spreadCollectable!.targetObject));

        // 62 frames have passed, and these 110 bring it to 172, or 2.87 s, with the coins still
        // unpaid. Three more reach 175, just past the 174 frames that make 2.9 s.
        f.StepSeconds(1.9 - 4 * Frame);
        Assert.Equal(100, f.Store.GetInt("Coin"));
        f.StepSeconds(3 * Frame);
        Assert.Equal(100 + amount, f.Store.GetInt("Coin"));
        Assert.Equal((100 + amount).ToString(), room.coinText!.text);
        Assert.True(room.runIdle);
    }

    [Fact]
    public void ThirdKeyOfFive_ShowsMoreKeysAndLeave1sLater_AndFadesTheKeyRowOver0_5s()
    {
        var (f, room) = Room();
        using var _ = f;
        OpenInTurn(f, room, 3);
        Assert.Equal(0, room.keyCount);
        Assert.Equal(1, State(room.keys[0]));
        f.Step();
        Assert.InRange(KeyAlpha(room), 0.9f, 1f);
        // The fade is linear enough to be near half by now: 16 of its 30 frames are done.
        f.StepSeconds(0.25);
        Assert.InRange(KeyAlpha(room), 0.4f, 0.6f);
        f.StepSeconds(0.25 + Frame);
        Assert.Equal(0f, KeyAlpha(room));

        // still locked: the two closed chests wait for keys
        Assert.All(room.chests, c => Assert.False(Interactable(c)));
        // Brings the count to 59 frames since the third opening; the two frames after it cross the
        // 1 s mark at which the controls replace the key row.
        f.StepSeconds(0.5 - 3 * Frame);
        Assert.False(room.additionalKeyButton!.activeSelf);
        Assert.True(room.keysContainer!.activeSelf);
        f.StepSeconds(2 * Frame);
        Assert.True(room.additionalKeyButton.activeSelf);
        Assert.True(room.noThanksButton!.activeSelf);
        Assert.False(room.keysContainer.activeSelf);
        Assert.All(room.keys, k => Assert.Equal(0, State(k)));

        f.StepSeconds(5);
        Assert.Same(Gm, GameManager.instance);
        // The stored value is still 3 though the room has spent all its keys. The tests that
        // reload find 0 there only once the old scene is gone.
        Assert.Equal(3, f.Store.GetInt("Key"));
    }

    [Fact]
    public void ThirdKeyOnTheLastOfThreeChests_ReloadsAfter2_5s_StoringKey0_WithoutTheControls()
    {
        var (f, room) = Room(chests: 3);
        using var _ = f;
        // Held from before the reload, because Gm gives the new scene's manager afterwards. Exists
        // turning false on this one is the sign that the old scene has been torn down.
        var gm = Gm;
        OpenInTurn(f, room, 3);
        // Stops two frames short of 2.5 s, so the wait below, at most three frames long, must see
        // the reload right on time.
        f.StepSeconds(2.5 - 2 * Frame);
        Assert.True(gm.Exists());
        Assert.Equal(3, f.Store.GetInt("Key"));
        Assert.False(room.noThanksButton!.activeSelf);
        Assert.False(room.additionalKeyButton!.activeSelf);
        Assert.True(f.StepUntil(() => !gm.Exists(), 3 * Frame));
        Assert.Equal(0, f.Store.GetInt("Key"));
        f.Step();
        Assert.True(Obj("HomePanel").activeSelf);
        Assert.False(Obj("ChestPanel").activeSelf);
    }

    [Fact]
    public void MoreKeysThanChests_TheRoomWaitsWithEveryChestOpen_AndNothingReloads()
    {
        // Two chests against three keys leave keyCount at 1, so the room never reaches zero keys,
        // which is what brings the controls or the reload in the other tests.
        var (f, room) = Room(chests: 2);
        using var _ = f;
        OpenInTurn(f, room, 2);
        Assert.Equal(1, room.keyCount);
        f.StepSeconds(0.5 + Frame);
        Assert.All(room.chests, c => Assert.True(Interactable(c)));
        f.StepSeconds(6);
        Assert.Same(Gm, GameManager.instance);
        Assert.False(room.noThanksButton!.activeSelf);
        Assert.False(room.additionalKeyButton!.activeSelf);
        Assert.Equal(3, f.Store.GetInt("Key"));
        // every chest paid once
        Assert.Equal(100 + room.chests.Sum(c => PrizeOf(c).coin), f.Store.GetInt("Coin"));
    }

    [Fact]
    public void TappingAnOpenedChest_SpendsNothing_AndPaysNothingMore()
    {
        var (f, room) = Room();
        using var _ = f;
        Assert.True(f.Tap("Chest0"));
        Assert.Equal(2, room.keyCount);
        f.StepSeconds(0.6);
        Assert.True(Interactable(room.chests[0]));
        // The tap still reaches the chest and reports true, so it is the unchanged key count that
        // shows it was ignored.
        Assert.True(f.Tap("Chest0"));
        Assert.Equal(2, room.keyCount);
        Assert.Equal(0, State(room.keys[1]));
        // With the 0.6 s before, this passes the 2.9 s payout, and a second payout would show in
        // the total.
        f.StepSeconds(3);
        Assert.Equal(100 + PrizeOf(room.chests[0]).coin, f.Store.GetInt("Coin"));
        Assert.True(f.Tap("Chest1"));
        Assert.Equal(1, room.keyCount);
    }

    [Fact]
    public void TheBestPrize_DrawsNoAmount_SpraysNoCoins_AndPaysItsTemplatesValue()
    {
        var (f, room) = Room();
        using var _ = f;
        int best = room.positions.IndexOf(1);
        var prize = PrizeOf(room.chests[best]);
        Assert.Equal(ChestUI.PrizeType.Best, prize.type);
        // Read before the opening and compared again after it, to show that opening does not draw
        // a new value.
        int value = prize.coin;
        // Above maxRange, so the value cannot have come from the draw that normal prizes use.
        Assert.True(value > prize.maxRange, $"the best prize pays {value}");
        Assert.Equal("+" + value, prize.coinText!.text);
        room.ChooseChest(best);
        f.StepSeconds(1.1);
        Assert.True(room.chests[best].prize!.activeSelf);
        Assert.Empty(All("UICoin"));
        Assert.Equal(value, prize.coin);
        // 3.1 s after the opening, beyond the 2.9 s at which a prize is paid.
        f.StepSeconds(2);
        Assert.Equal(100 + value, f.Store.GetInt("Coin"));
    }

    [Fact]
    public void CoinAmounts_RunFromMinRangeToOneBelowMaxRange()
    {
        var (f, room) = Room();
        using var _ = f;
        var prize = PrizeOf(room.chests[room.positions.IndexOf(0)]);
        // Ten possible values, 10 to 19, are few enough for 2000 draws to hit each one, so the set
        // shows both ends of the range exactly.
        prize.minRange = 10;
        prize.maxRange = 20;
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            prize.SetCoin();
            seen.Add(prize.coin);
        }
        Assert.Equal(Enumerable.Range(10, 10), seen.Order());
    }

    [Fact]
    public void TheBestPrize_LandsOnEveryChestAcrossRooms_AlwaysExactlyOnce()
    {
        var (f, room) = Room();
        using var _ = f;
        var where = new int[5];
        for (int i = 0; i < 500; i++)
        {
            // Set again on each round so that every layout asks for one best prize, whatever the
            // call before did to the field.
            room.bestPrizeCount = 1;
            room.PreparePosition();
            Assert.Equal(1, room.positions.Sum());
            where[room.positions.IndexOf(1)]++;
        }
        // An even draw gives 500 / 5 = 100 per chest with a standard deviation of about 9, so a
        // band of 40 either way holds unless the choice is skewed.
        Assert.All(where, n => Assert.InRange(n, 60, 140));
        room.bestPrizeCount = 2;
        room.PreparePosition();
        Assert.Equal(2, room.positions.Sum());
    }

    [Fact]
    public void Leaving_ReloadsAtOnce_StoresKey0_AndTheHomeScreenFollows()
    {
        var (f, room) = Room();
        using var _ = f;
        var gm = Gm;
        SpendTheKeys(f, room);
        Assert.True(f.Tap("NoThanksButton"));
        // Leaving by the button skips the 2.5 s that the last opening takes, hence the limit of
        // two frames.
        Assert.True(f.StepUntil(() => !gm.Exists(), 2 * Frame));
        Assert.Equal(0, f.Store.GetInt("Key"));
        f.Step();
        Assert.True(Obj("HomePanel").activeSelf);
        Assert.False(Obj("ChestPanel").activeSelf);
    }

    [Fact]
    public void MoreKeys_BringTheKeyRowBack_OneKeyPerClosedChest_AndTheLastOpeningReloads()
    {
        var (f, room) = Room();
        using var _ = f;
        var gm = Gm;
        SpendTheKeys(f, room);
        Assert.True(f.Tap("MoreKeysButton"));
        f.Step();
        Assert.False(room.additionalKeyButton!.activeSelf);
        Assert.False(room.noThanksButton!.activeSelf);
        Assert.True(room.keysContainer!.activeSelf);
        Assert.Equal(2, room.keyCount);
        // Three chests are open, so two keys come back for the two still closed. The key objects
        // all stay active; the first child of each shows whether that key is there.
        Assert.Equal([true, true, false], room.keys.Select(k => k.transform.Children[0].gameObject.activeSelf));
        Assert.All(room.keys, k => Assert.True(k.activeSelf));
        Assert.All(room.chests, c => Assert.True(Interactable(c)));
        f.StepSeconds(0.5);
        Assert.Equal(1f, KeyAlpha(room));

        Assert.True(f.Tap("Chest3"));
        // With two keys the second in the row goes first, by the same rule of spending from the
        // end.
        Assert.Equal(1, State(room.keys[1]));
        f.StepSeconds(0.6);
        Assert.True(f.Tap("Chest4"));
        Assert.Equal(0, room.keyCount);
        // Chest4 was the last one closed, so spending the final key on it leads to the reload
        // after 2.5 s instead of offering keys again.
        Assert.True(f.StepUntil(() => !gm.Exists(), 2.5 + 3 * Frame));
        Assert.Equal(0, f.Store.GetInt("Key"));
    }

    [Fact]
    public void WinningAWorld_StoresThreeKeys_AndTheClaimsReloadOpensTheRoom()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.StepSeconds(0.6);
        var world = Gm.levelManager.wrld!.GetComponent<World>()!;
        Bots(world.sections[^1])[0].Kill();
        // The keys are stored by the kill itself, before the panel shows or anything is claimed.
        Assert.Equal(3, f.Store.GetInt("Key"));
        Assert.True(f.StepUntil(() => Obj("LevelCompletePanel").activeSelf, 5));
        // The claim button appears 1 s after the panel, so an earlier tap would not find it ready.
        f.StepSeconds(1.1);
        var gm = Gm;
        Assert.True(f.Tap("ClaimButton"));
        Assert.True(f.StepUntil(() => !gm.Exists(), 5));
        f.Step();
        Assert.True(Obj("ChestPanel").activeSelf);
        Assert.False(Obj("HomePanel").activeSelf);
    }

    [Fact]
    public void TheTutorialsBoss_GivesNoKeys()
    {
        // With no tutorialLevel stored, the game starts in the tutorial.
        using var f = StartGame();
        f.StepSeconds(0.6);
        var tutorial = All("Tutorial")[0].GetComponent<World>()!;
        Bots(tutorial.sections[^1])[0].Kill();
        f.StepSeconds(1.5);
        Assert.Equal(GameState.Completed, Gm.gameState);
        // Asks whether the entry exists at all, since reading an integer could not tell a missing
        // key from a stored 0.
        Assert.False(f.Store.HasKey("Key"));
    }
}
