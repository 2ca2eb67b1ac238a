namespace Shellstep.Game.Combat;

/// <summary>Pool of the player's bullets.</summary>
public class PlayerBulletPool : ObjectPool<PlayerBulletPool>
{
}
