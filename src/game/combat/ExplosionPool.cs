namespace Shellstep.Game.Combat;

/// <summary>Pool of the bullets' hit effects.</summary>
public class ExplosionPool : ObjectPool<ExplosionPool>
{
}
