namespace Shellstep.Platform;

/// <summary>Base of the collider shapes.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
