/*
 * While enabled, the panel listens to the wallet's static coin event and rewrites its total on
 * each call, and it lets go of the event when disabled.
 */
using System.Globalization;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>The coin display of the upgrade screen; opening it marks the upgrade hint as seen.</summary>
public class InventoryPanel : Behaviour
{
    public Text? coinText;
    public GameObject? tip;
    public CoinManager? coinManager;
    public bool hideTip;
    public GameObject? selectSkill;

    [NonSerialized] private Action? _onCoins;

    public override void OnEnable()
    {
        _onCoins ??= UpdateCoinText;
        CoinManager.UpdateCoinText += _onCoins;
        // Subscribing does not call the handler, so the current total is written here once.
        UpdateCoinText();
        PlayerPrefs.SetInt("handTip", 1);
    }

    public override void OnDisable()
    {
        // Pairs with OnEnable; without it, each reopening would add another call per coin change.
        if (_onCoins != null) CoinManager.UpdateCoinText -= _onCoins;
    }

    public void UpdateCoinText()
    {
        var gm = GameManager.instance;
        if (coinText.Exists() && gm.Exists()) coinText.text = gm.coinManager.GetTotalCoin().ToString(CultureInfo.InvariantCulture);
    }
}
