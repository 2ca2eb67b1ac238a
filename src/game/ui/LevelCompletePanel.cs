/*
 * Enabling the win screen fills the coin texts, starts the staggered reveals and writes the
 * progress keys at once, so progress does not depend on the claim. Earn then starts a chain in
 * which each step launches the next: SpreadCoins works out the payout, UpdateCoinText banks it and
 * counts it up, and Replay asks the game manager for the Replay state. With no level coins, Earn
 * goes straight to Replay.
 */
using System.Collections;
using System.Globalization;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// The win screen: shows the total and the level's coins, reveals title, coins and claim control
/// in turn, reports the finished level and moves the progress keys on. The claim pays the level's
/// coins once more (times the multiplier) with a coin burst and a counting total, then reloads.
/// </summary>
public class LevelCompletePanel : Behaviour
{
    public GameObject? levelCompleteText;
    public GameObject? replayButton;
    public GameObject? levelCollectable;
    public Text? totalCoinText;
    public Text? levelCoinText;
    public SpreadCollectable? spreadCollectable;

    /// <summary>The counter shows at most this many final steps.</summary>
    public const int CountSteps = 25;

    private static CoinManager? Wallet => GameManager.instance.Exists() ? GameManager.instance.coinManager : null;

    public override void OnEnable()
    {
        var cm = Wallet;
        if (cm.Exists())
        {
            if (totalCoinText.Exists()) totalCoinText.text = cm.GetTotalCoin().ToString(CultureInfo.InvariantCulture);
            if (levelCoinText.Exists()) levelCoinText.text = "+" + cm.levelCoin.ToString(CultureInfo.InvariantCulture);
        }
        StartCoroutine(WaitAndEnable(0f, levelCompleteText));
        StartCoroutine(WaitAndEnable(0.5f, levelCollectable));
        StartCoroutine(WaitAndEnable(1.0f, replayButton));

        int lastPlayed = Progress.LastPlayed;
        Analytics.GameFinished(lastPlayed.ToString(CultureInfo.InvariantCulture), true, 0f);

        // One win moves only one key: the tutorial win leaves "lastPlayed" alone. After that, a
        // win at 3 stores 4, while a win at 4 or above changes nothing.
        if (Progress.TutorialLevel == 0) PlayerPrefs.SetInt("tutorialLevel", 1);
        else if (lastPlayed <= 3) PlayerPrefs.SetInt("lastPlayed", lastPlayed + 1);
    }

    /// <summary>The claim control.</summary>
    public void Earn()
    {
        // Disabled before anything else, so a second press cannot start a second payout.
        if (replayButton.Exists() && replayButton.GetComponent<Button>() is { } b) b.interactable = false;
        var cm = Wallet;
        if (!cm.Exists() || cm.levelCoin <= 0)
        {
            Replay();
            return;
        }
        StartCoroutine(SpreadCoins());
    }

    public void Replay()
    {
        var gm = GameManager.instance;
        if (gm.Exists()) gm.SetState(GameState.Replay);
    }

    public IEnumerator WaitAndEnable(float _time, GameObject? _gameObject)
    {
        yield return new WaitForSeconds(_time);
        if (_gameObject.Exists()) _gameObject.SetActive(true);
    }

    public IEnumerator SpreadCoins()
    {
        yield return new WaitForSeconds(0.2f);
        var cm = Wallet;
        if (!cm.Exists()) yield break;
        int amount = cm.levelCoin * cm.multiplier;
        if (spreadCollectable.Exists()) spreadCollectable.Spawn();
        StartCoroutine(UpdateCoinText(amount));
    }

    public IEnumerator UpdateCoinText(int coin)
    {
        yield return new WaitForSeconds(1.5f);
        var cm = Wallet;
        if (!cm.Exists()) yield break;
        // Read before the payout is banked, so the count starts from the old total.
        int totalCoin = cm.GetTotalCoin();
        cm.UpdateCoin(coin, false, true);

        // Large payouts jump ahead and count only the last 25: for 100 coins, sub is 75, so the
        // text shows total + 75, then + 76 up to + 100. For 10 coins, sub stays 0 and it counts +
        // 1 to + 10.
        int additional = CountSteps, sub = 0;
        if (coin < CountSteps) additional = coin;
        else
        {
            sub = coin - CountSteps;
            Show(totalCoin + sub);
        }
        for (int i = 1; i <= additional; i++)
        {
            Show(totalCoin + sub + i);
            yield return new WaitForSeconds(0.01f);
        }
        yield return new WaitForSeconds(0.4f);
        // Comes last, so the count is finished before the state changes.
        Replay();
    }

    private void Show(int value)
    {
        if (totalCoinText.Exists()) totalCoinText.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
