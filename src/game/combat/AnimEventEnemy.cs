using Shellstep.Platform.Core;

namespace Shellstep.Game.Combat;

/// <summary>
/// Sits on an enemy's animated model and receives the events of its attack animation; the volley
/// itself belongs to the enemy above it.
/// </summary>
public class AnimEventEnemy : Behaviour
{
    public bool isAttacking;
    public bool beforeAttack;

    public void AttackPrepare() => beforeAttack = true;

    public void Attack()
    {
        var soldier = GetComponentInParent<EnemySoldier>();
        if (soldier != null) soldier.Attack();
        var enemy = GetComponentInParent<Enemy>();
        if (enemy != null) enemy.Attack();
    }

    /// <summary>Raises the attack flag: an enemy that streams its shots fires while it is up.</summary>
    public void StartAttack() => isAttacking = true;

    public void StopAttack()
    {
        isAttacking = false;
        beforeAttack = false;
    }
}
