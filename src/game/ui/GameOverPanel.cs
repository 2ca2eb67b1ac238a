/*
 * Enabling the loss screen starts two timed reveals and reports the run as failed under the stored
 * "lastPlayed" value, and the retry button then hands control to the game manager.
 */
using System.Collections;
using System.Globalization;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.UI;

/// <summary>The loss screen: reveals its title and retry button and reports the failed level. Writes no key.</summary>
public class GameOverPanel : Behaviour
{
    public GameObject? tryAgainText;
    public GameObject? replayButton;

    public override void OnEnable()
    {
        StartCoroutine(WaitAndEnable(0f, tryAgainText));
        // Both coroutines run side by side, so each delay counts from the moment of enabling.
        StartCoroutine(WaitAndEnable(1.0f, replayButton));
        Analytics.GameFinished(Progress.LastPlayed.ToString(CultureInfo.InvariantCulture), false, 0f);
    }

    /// <summary>The retry button.</summary>
    public void Replay()
    {
        var gm = GameManager.instance;
        if (gm.Exists()) gm.Replay();
    }

    public IEnumerator WaitAndEnable(float _time, GameObject? _gameObject)
    {
        yield return new WaitForSeconds(_time);
        // Checked after the wait, since the object may be unassigned or destroyed by then.
        if (_gameObject.Exists()) _gameObject.SetActive(true);
    }
}
