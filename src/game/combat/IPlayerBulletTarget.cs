namespace Shellstep.Game.Combat;

/// <summary>
/// What a player bullet damages on an object tagged "enemy" or "enemyboss": every component of
/// the object implementing this takes the bullet's damage, in component order (the soldier's
/// behaviours and the boss implement it).
/// </summary>
public interface IPlayerBulletTarget
{
    void TakeDamage(float damage);
}
