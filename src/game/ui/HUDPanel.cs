using System.Globalization;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// The overlay of a run: wallet total, current and next level, the first-touch tip and the
/// joystick canvas (active only in Play). Every time it is shown it reports the level start.
/// </summary>
public class HUDPanel : Behaviour
{
    public Text? coinText;
    public Text? currentLevelText;
    public Text? nextLevelText;
    public GameObject? tip;
    public GameObject? rolltip;
    public GameObject? shieldtip;
    public bool hideTip;
    public GameObject? joycanvas;

    // One delegate for subscribe and unsubscribe.
    [NonSerialized] private Action? _onCoins;

    public override void OnEnable()
    {
        _onCoins ??= UpdateCoinText;
        CoinManager.UpdateCoinText += _onCoins;
        UpdateCoinText();

        _shownLevel = 0;
        ShowLevel();
        HideTipInTutorial();

        Analytics.GameStarted(Progress.LastPlayed.ToString(CultureInfo.InvariantCulture));
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        bool play = gm.CheckState(GameState.Play);
        HideTipInTutorial();
        if (play && Input.GetMouseButton(0) && !hideTip)
        {
            hideTip = true;
            if (tip.Exists()) tip.SetActive(false);
        }
        if (joycanvas.Exists() && joycanvas.activeSelf != play) joycanvas.SetActive(play);
        ShowLevel();
    }

    /// <summary>The tutorial's own drag hint teaches the drag: the tip would only say it twice.</summary>
    private void HideTipInTutorial()
    {
        if (!hideTip && Level.Tutorialist.instance.Exists() && tip.Exists() && tip.activeSelf) tip.SetActive(false);
    }

    [NonSerialized] private int _shownLevel;

    /// <summary>The number of the world being played (the one copied in, else the one chosen) and the next.</summary>
    private void ShowLevel()
    {
        var gm = GameManager.instance;
        var world = Level.World.instance;
        int level = world.Exists() && !world.gameObject.IsTemplate && world.worldidx > 0 ? world.worldidx
            : gm.Exists() && gm.levelManager.Exists() ? gm.levelManager.WorldIndex + 1 : 1;
        if (level == _shownLevel) return;
        _shownLevel = level;
        if (currentLevelText.Exists()) currentLevelText.text = level.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText.Exists()) nextLevelText.text = (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDisable()
    {
        if (_onCoins != null) CoinManager.UpdateCoinText -= _onCoins;
    }

    public void UpdateCoinText()
    {
        var gm = GameManager.instance;
        if (coinText.Exists() && gm.Exists()) coinText.text = gm.coinManager.GetTotalCoin().ToString(CultureInfo.InvariantCulture);
    }
}
