using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Game.Combat;

/// <summary>
/// The foot soldier with its own shot damage: every shot carries <see cref="sumDmg"/> plus 2 per
/// world index, health grows 15 per world index, and each volley is logged.
/// </summary>
public class EnemySoldier : SoldierBase
{
    public int sumDmg;
    public int givecoin;

    protected override int HealthPerWorld => 15;

    protected override int CoinCount => givecoin;

    protected override void OnVolley() => Debug.Log("attack");

    protected override void ArmShot(GameObject shot)
    {
        var bullet = shot.GetComponent<Bullet>();
        if (bullet != null) bullet.damage = sumDmg + 2 * EnemyKit.WorldIndex();
    }
}
