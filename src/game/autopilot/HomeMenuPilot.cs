using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Autopilot;

/// <summary>
/// What the automatic player does on the home screen before it presses Play: it buys the cheapest
/// upgrade the wallet can pay for (opening the shop tab first), goes back to the world pages and
/// brings the page of the next world it has not won into view, by tapping that page where it
/// peeks in or by swiping the row. Only then is Play its to press.
/// </summary>
internal sealed class HomeMenuPilot
{
    private const int SwipeFrames = 8;
    private const float SwipeShare = 0.3f;

    private int _swipeFrame = -1;
    private Vector2 _swipeFrom;
    private Vector2 _swipeTo;

    /// <summary>A swipe is under way: the finger belongs to it until it lifts.</summary>
    public bool Swiping => _swipeFrame >= 0;

    /// <summary>
    /// The next step on the home screen: a control to tap (<paramref name="tap"/> with its centre),
    /// or a swipe begun on <paramref name="finger"/>. False when the home screen is not up or there
    /// is nothing left to do but press Play.
    /// </summary>
    public bool Next(Finger finger, double time, out string? tap, out Vector2 centre)
    {
        tap = null;
        centre = default;
        var tabs = HomeTabs();
        if (tabs == null) return false;
        var gm = GameManager.instance;
        int coins = gm.Exists() && gm.coinManager.Exists() ? gm.coinManager.GetTotalCoin() : 0;

        var buy = CheapestAffordable(coins);
        if (buy != null)
        {
            if (tabs.segmentIndex != 0) return Ready("ShopTab", out tap, out centre);
            return Ready(buy, out tap, out centre);
        }
        if (tabs.segmentIndex != 1) return Ready("WorldsTab", out tap, out centre);

        var row = CurrentItemChange.instance;
        if (!row.Exists() || row.hss == null || row.activePages.Count == 0) return false;
        int target = Math.Clamp(Progress.WorldIdx - 1, 0, row.activePages.Count - 1);
        int current = row.hss.CurrentPage;
        if (current == target) return false;
        var page = "WorldPage" + (target + 1);
        if (GameView.ButtonReady(page, out centre) && OnScreen(centre))
        {
            tap = page;
            return true;
        }
        BeginSwipe(finger, time, row, target > current);
        return true;
    }

    /// <summary>One frame of the swipe under way: down, a drag across the row, up.</summary>
    public void Swipe(Finger finger, double time)
    {
        if (_swipeFrame < 0) return;
        if (_swipeFrame == 0)
        {
            if (finger.Down(_swipeFrom, time)) _swipeFrame = 1;
            return;
        }
        float k = Math.Min(1f, _swipeFrame / (float)SwipeFrames);
        finger.Move(Vector2.Lerp(_swipeFrom, _swipeTo, k));
        if (_swipeFrame++ > SwipeFrames && finger.Up(time)) _swipeFrame = -1;
    }

    private void BeginSwipe(Finger finger, double time, CurrentItemChange row, bool toNext)
    {
        var rt = row.GetComponent<RectTransform>();
        var mid = rt != null ? rt.GetScreenRect().center : new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        float reach = Screen.width * SwipeShare;
        // Swiping to the left brings the next page in.
        _swipeFrom = mid + new Vector2(toNext ? reach * 0.5f : -reach * 0.5f, 0f);
        _swipeTo = mid + new Vector2(toNext ? -reach * 0.5f : reach * 0.5f, 0f);
        _swipeFrame = 0;
        Swipe(finger, time);
    }

    private static TabManager? HomeTabs()
    {
        var home = GameObject.Find("HomePanel");
        if (home == null || !home.activeInHierarchy) return null;
        var gm = GameManager.instance;
        if (!gm.Exists() || gm.gameState != GameState.Start) return null;
        var go = GameObject.Find("TabPanel");
        return go != null && go.activeInHierarchy ? go.GetComponent<TabManager>() : null;
    }

    /// <summary>The buy control of the cheapest upgrade the wallet can pay for (the first of equals), or null.</summary>
    private static string? CheapestAffordable(int coins)
    {
        string? best = null;
        int bestPrice = int.MaxValue;
        foreach (var card in ShopScreen.Cards)
        {
            int price = UpgradeMoment.StoredPrice(card.Data);
            if (price > coins || price >= bestPrice) continue;
            best = card.Control;
            bestPrice = price;
        }
        return best;
    }

    private static bool Ready(string name, out string? tap, out Vector2 centre)
    {
        tap = GameView.ButtonReady(name, out centre) ? name : null;
        // While the control is not up yet, wait for it rather than press Play.
        return true;
    }

    private static bool OnScreen(Vector2 p) => p.X > 8f && p.X < Screen.width - 8f && p.Y > 8f && p.Y < Screen.height - 8f;
}
