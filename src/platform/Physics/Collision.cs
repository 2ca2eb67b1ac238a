namespace Shellstep.Platform;

/// <summary>What a collision-enter callback receives.</summary>
public sealed class Collision
{
    public Collider? collider { get; internal set; }
    public GameObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;
}
