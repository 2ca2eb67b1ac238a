using Shellstep.Platform.Core;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Combat;

/// <summary>The boss bar under the HUD: its trailing fill follows the real one.</summary>
public class BossHealthControl : Behaviour
{
    public Image? bossHealthUI;
    public Image? bossHealthUIReal;

    public override void Update() => EnemyKit.TrailBar(bossHealthUI, bossHealthUIReal);
}
