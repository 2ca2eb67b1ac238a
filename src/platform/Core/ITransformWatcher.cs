namespace Shellstep.Platform.Core;

/// <summary>What a component on the same object hears of its transform: a UI element's layout
/// depends on the local position and the parent, and is redone only when they change.</summary>
internal interface ITransformWatcher
{
    void LocalPositionChanged();

    void ParentChanged();

    /// <summary>The object became active in the hierarchy.</summary>
    void Activated();
}
