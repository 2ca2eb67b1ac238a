using System.Collections;
using Shellstep.Game.Core;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// STAND-IN for the home screen until its real behaviour exists: on a fresh install it starts the
/// tutorial run on its first frame; otherwise it reveals the play button after 0.8 s and starts the
/// run when the button is pressed.
/// </summary>
public class HomePanelStandIn : Behaviour
{
    public GameObject? button;

    public override void OnEnable()
    {
        if (button.Exists()) StartCoroutine(WaitAndEnable(0.8f, button));
    }

    public override void Start()
    {
        if (PlayerPrefs.GetInt("tutorialLevel", 0) != 0) return;
        var gm = GameManager.instance!;
        gm.panelManager.StartCoroutine(gm.panelManager._ChangeState(gm.panelManager.homePanel, false, 0f));
        gm.gameState = GameState.Play;
        gm.panelManager.StartCoroutine(gm.panelManager._ChangeState(gm.panelManager.hudPanel, true, 0f));
    }

    public void Play()
    {
        var gm = GameManager.instance!;
        gm.panelManager.StartCoroutine(gm.panelManager._ChangeState(gm.panelManager.homePanel, false, 1f));
        gm.gameState = GameState.Play;
        gm.panelManager.StartCoroutine(gm.panelManager._ChangeState(gm.panelManager.hudPanel, true, 0f));
    }

    public IEnumerator WaitAndEnable(float _time, GameObject _gameObject)
    {
        yield return new WaitForSeconds(_time);
        _gameObject.SetActive(true);
    }
}
