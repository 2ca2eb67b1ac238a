using Shellstep.Game.Core;
using Shellstep.Platform.Core;

namespace Shellstep.Game.Level;

/// <summary>For scenes whose enemies are placed directly: completes the level once all of them are gone.</summary>
public class EnemiesController : Behaviour
{
    public List<GameObject> enemies = [];
    public bool callonce;

    public override void Update()
    {
        enemies.RemoveAll(e => !e.Exists());
        if (enemies.Count != 0 || callonce) return;
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        gm.SetState(GameState.Completed);
        var pm = gm.panelManager;
        pm.StartCoroutine(pm._ChangeState(pm.hudPanel, false, 1f));
        pm.StartCoroutine(pm._ChangeState(pm.levelCompletePanel, true, 1f));
        callonce = true;
    }
}
