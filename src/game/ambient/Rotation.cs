/*
 * Turns its object in place by an angle scaled to frame time, and also keeps turning when there is
 * no GameManager.
 */
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Ambient;

/// <summary>Spins its object about its own axes at a steady rate until the run ends.</summary>
public class Rotation : Behaviour
{
    public bool x;
    public bool y;
    public bool z;
    public bool reverse;
    public int speed;

    public override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm.Exists() && (gm.CheckState(GameState.Completed) || gm.CheckState(GameState.GameOver))) return;
        float angle = speed * Time.deltaTime * (reverse ? -1f : 1f);
        var t = transform;
        // Each axis is read after the turn before it, so with several flags set the order x, y, z
        // affects the result.
        if (x) t.RotateAround(t.position, t.right, angle);
        if (y) t.RotateAround(t.position, t.up, angle);
        if (z) t.RotateAround(t.position, t.forward, angle);
    }
}
