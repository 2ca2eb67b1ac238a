namespace Shellstep.Game.Combat;

/// <summary>Pool of footprint marks.</summary>
public class ObjectPooler : ObjectPool<ObjectPooler>
{
}
