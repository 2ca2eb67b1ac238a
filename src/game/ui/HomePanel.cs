using System.Collections;
using Shellstep.Game.Core;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.UI;

/// <summary>
/// The start screen: reveals the play button after 0.8 s; the button fades the screen out and
/// starts the run. Before the tutorial has been completed it skips itself on its first frame and
/// starts the tutorial run in the ball form.
/// </summary>
public class HomePanel : Behaviour
{
    public GameObject? title;
    public GameObject? button;
    public GameObject? tabpanel;
    /// <summary>The player's range ring; kept for the scene's wiring, nothing here acts on it.</summary>
    public Behaviour? rangeController;

    public const float ButtonDelay = 0.8f;

    public override void OnEnable()
    {
        if (button.Exists()) StartCoroutine(WaitAndEnable(ButtonDelay, button));
    }

    public override void Start()
    {
        if (Progress.TutorialLevel != 0) return;
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        var pm = gm.panelManager;
        pm.StartCoroutine(pm._ChangeState(pm.homePanel, false, 0f));
        gm.gameState = GameState.Play;
        pm.StartCoroutine(pm._ChangeState(pm.hudPanel, true, 0f));
        if (tabpanel.Exists()) tabpanel.SetActive(false);
        PlayerLink.SitDown();
        // The switcher's "no delay" still waits a frame; the home screen must not show over the
        // tutorial in that frame, so it goes now.
        gameObject.SetActive(false);
    }

    /// <summary>The play button.</summary>
    public void Play()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Play("FadeOut");
        var pm = gm.panelManager;
        pm.StartCoroutine(pm._ChangeState(pm.homePanel, false, 1f));
        gm.gameState = GameState.Play;
        pm.StartCoroutine(pm._ChangeState(pm.hudPanel, true, 0f));
        if (tabpanel.Exists()) tabpanel.SetActive(false);
    }

    public IEnumerator WaitAndEnable(float _time, GameObject _gameObject)
    {
        yield return new WaitForSeconds(_time);
        if (_gameObject.Exists()) _gameObject.SetActive(true);
    }
}
