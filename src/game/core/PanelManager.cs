using System.Collections;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Core;

/// <summary>
/// Shows and hides the five panel objects, each change after its own delay. The routines run on
/// this manager, not on the panel, so hiding a panel never cancels a change still pending for it.
/// </summary>
public class PanelManager : Behaviour
{
    public GameObject? homePanel;
    public GameObject? hudPanel;
    public GameObject? levelCompletePanel;
    public GameObject? gameOverPanel;
    public GameObject? chestPanel;

    public void ChangeState(Panels panel, bool state, float delay) => StartCoroutine(_ChangeState(FindPanel(panel), state, delay));

    public IEnumerator _ChangeState(GameObject? panel, bool state, float delay)
    {
        // A delay of 0 still waits a frame: nothing switches within the request.
        yield return new WaitForSeconds(delay);
        if (panel.Exists()) panel.SetActive(state);
    }

    public GameObject? FindPanel(Panels panel) => panel switch
    {
        Panels.HomePanel => homePanel,
        Panels.HUDPanel => hudPanel,
        Panels.LevelCompletePanel => levelCompletePanel,
        Panels.GameOverPanel => gameOverPanel,
        Panels.ChestPanel => chestPanel,
        _ => null,
    };
}
