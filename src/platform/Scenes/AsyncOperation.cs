namespace Shellstep.Platform.Scenes;

/// <summary>
/// A background scene load. It runs the scene's preparation steps one per frame, reporting
/// progress up to 0.9, holds there until <see cref="allowSceneActivation"/>, then switches at the
/// start of the next frame and reports done with progress 1. A scene without preparation, or whose
/// preparation is an empty collection of steps, is at 0.9 at once.
/// </summary>
public sealed class AsyncOperation
{
    private readonly IEnumerator<string>? _steps;
    private readonly int _estimatedSteps;
    private int _done;
    private bool _prepared;

    internal AsyncOperation(SceneDefinition scene)
    {
        Scene = scene;
        var steps = scene.Prepare?.Invoke();
        if (steps is ICollection<string> { Count: 0 }) steps = null;
        if (steps is ICollection<string> c) _estimatedSteps = Math.Max(1, c.Count);
        else _estimatedSteps = 4;
        _steps = steps?.GetEnumerator();
        if (_steps == null) { _prepared = true; progress = 0.9f; }
    }

    internal SceneDefinition Scene { get; }

    public float progress { get; private set; }

    public bool isDone { get; private set; }

    public bool allowSceneActivation { get; set; } = true;

    internal bool ReadyToActivate => _prepared && allowSceneActivation && !isDone;

    /// <summary>One step of preparation per frame.</summary>
    internal void Advance()
    {
        if (_prepared) return;
        if (_steps!.MoveNext())
        {
            _done++;
            progress = Math.Min(0.89f, 0.9f * _done / Math.Max(_estimatedSteps, _done + 1));
        }
        else
        {
            _steps.Dispose();
            _prepared = true;
            progress = 0.9f;
        }
    }

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
    }
}
