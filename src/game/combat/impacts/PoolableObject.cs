using Shellstep.Platform.Core;

namespace Shellstep.Game.Combat.Impacts;

/// <summary>A member of an <see cref="ObjectPool"/>: going inactive puts it back into its pool.</summary>
public class PoolableObject : Behaviour
{
    [NonSerialized] public ObjectPool? Parent;

    public override void OnDisable() => Parent?.ReturnObjectToPool(this);
}
