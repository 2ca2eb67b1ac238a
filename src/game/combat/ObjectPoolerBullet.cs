namespace Shellstep.Game.Combat;

/// <summary>Pool of the boss's shots.</summary>
public class ObjectPoolerBullet : ObjectPool<ObjectPoolerBullet>
{
}
