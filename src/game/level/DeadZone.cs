/*
 * Funnels trigger and solid contacts into one tag check, then ends the player's own game before
 * the run. Losing sets the game over state and swaps the HUD for the game over panel.
 */
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Level;

/// <summary>A volume that ends the run when the walking body or the ball touches it.</summary>
public class DeadZone : Behaviour
{
    public override void OnTriggerEnter(Collider other) => Touch(other.gameObject);

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject is { } go) Touch(go);
    }

    private void Touch(GameObject other)
    {
        if (!other.CompareTag("body") && !other.CompareTag("sphere")) return;
        // The search climbs the parents because the touched object may be a child; without a
        // health component the run is still lost.
        var health = other.GetComponentInParent<PlayerHealth>();
        health?.EndGame();
        Lose();
    }

    public void Lose()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        gm.SetState(GameState.GameOver);
        gm.panelManager.ChangeState(Panels.HUDPanel, false, 1f);
        gm.panelManager.ChangeState(Panels.GameOverPanel, true, 1f);
    }
}
