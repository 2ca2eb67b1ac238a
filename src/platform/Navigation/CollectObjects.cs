namespace Shellstep.Platform.Navigation;

/// <summary>Which colliders a <see cref="NavMeshSurface"/> bakes.</summary>
public enum CollectObjects
{
    /// <summary>Every collider of the active scene.</summary>
    All,

    /// <summary>The colliders on the surface's own object and its children.</summary>
    Children,
}
