namespace Shellstep.Platform.Scenes;

/// <summary>
/// A background scene load. It runs the scene's preparation steps one per frame, then (when the
/// scene is built across frames) its build one part per frame, reporting progress up to 0.9, holds
/// there until <see cref="allowSceneActivation"/>, then switches at the start of the next frame and
/// reports done with progress 1. A scene without preparation or staged build, or whose preparation
/// is an empty collection of steps, is at 0.9 at once.
/// </summary>
public sealed class AsyncOperation
{
    /// <summary>Parts a staged build is counted at for the progress shown before it is done.</summary>
    private const int EstimatedBuildParts = 8;

    private readonly IEnumerator<string>? _steps;
    private readonly int _estimatedSteps;
    private int _done;
    private bool _prepared;

    internal AsyncOperation(SceneDefinition scene, StagedBuild? staged)
    {
        Scene = scene;
        Staged = staged;
        var steps = scene.Prepare?.Invoke();
        if (steps is ICollection<string> { Count: 0 }) steps = null;
        if (steps is ICollection<string> c) _estimatedSteps = Math.Max(1, c.Count);
        else _estimatedSteps = steps == null ? 0 : 4;
        _steps = steps?.GetEnumerator();
        if (_steps == null) _prepared = true;
        if (staged != null) _estimatedSteps += EstimatedBuildParts;
        if (Built) progress = 0.9f;
    }

    internal SceneDefinition Scene { get; }

    /// <summary>The scene built across frames by this load, when it is.</summary>
    internal StagedBuild? Staged { get; }

    private bool Built => _prepared && (Staged == null || Staged.Done);

    public float progress { get; private set; }

    public bool isDone { get; private set; }

    public bool allowSceneActivation { get; set; } = true;

    internal bool ReadyToActivate => Built && allowSceneActivation && !isDone;

    /// <summary>One step of preparation, or one part of the build, per frame.</summary>
    internal void Advance()
    {
        if (Built) return;
        bool step = true;
        if (!_prepared)
        {
            step = false;
            if (_steps!.MoveNext()) _done++;
            else
            {
                _steps.Dispose();
                _prepared = true;
                // The frame that found the preparation over builds the first part.
                step = Staged != null;
            }
        }
        if (step && !Staged!.Step()) _done++;
        progress = Built ? 0.9f : Math.Min(0.89f, 0.9f * _done / Math.Max(_estimatedSteps, _done + 1));
    }

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
    }
}
