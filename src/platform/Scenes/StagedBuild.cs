using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Scenes;

/// <summary>
/// A scene built one part at a time beside the active one. Its objects exist but nothing of them
/// wakes, registers or runs (no Awake, no OnEnable, nothing drawn, found or simulated) until it
/// replaces the active scene; then they wake together, in the order a build in one go wakes them.
/// </summary>
internal sealed class StagedBuild
{
    private readonly Engine _engine;
    private IEnumerator<string>? _steps;

    public StagedBuild(Engine engine, SceneDefinition definition)
    {
        _engine = engine;
        Definition = definition;
        Scene = new Scene(definition.Name, definition.BuildIndex);
    }

    public SceneDefinition Definition { get; }

    public Scene Scene { get; }

    /// <summary>Every part is built (or the builder failed, and what it made is what the scene has),
    /// and what the engine collects after a build is collected.</summary>
    public bool Done { get; private set; }

    /// <summary>The scene it replaces is already torn down (a load in standing frames does that in
    /// frames of its own, just before the switch).</summary>
    public bool Replaced { get; set; }

    /// <summary>Where the teardown of the scene it replaces has got to, while that is done in pieces.</summary>
    public DestroyWalk? Teardown { get; set; }

    /// <summary>Where its wake has got to, once it has replaced the active scene and wakes over standing frames.</summary>
    public WakeWalk? Walk { get; set; }

    /// <summary>Where the ahead parts of its Starts (<see cref="Core.IStartsAhead"/>) have got to in
    /// the start queue, once the scene is awake, and whether they have all run.</summary>
    public int StartsAheadNext { get; set; }

    public bool StartsAheadDone { get; set; }

    /// <summary>Parts built so far.</summary>
    public int StepsDone { get; private set; }

    /// <summary>Builds the next part; true once the last one is built.</summary>
    public bool Step()
    {
        if (Done) return true;
        var registry = _engine.Scenes;
        registry.Building = Scene;
        _engine.Lifecycle.BeginDeferred();
        long t0 = FrameProfile.Now();
        try
        {
            _steps ??= Definition.BuildSteps!().GetEnumerator();
            if (_steps.MoveNext())
            {
                StepsDone++;
                // Timed under the part's own name (the builder's text for it).
                _engine.Profile?.Add(_steps.Current, typeof(StagedBuild), FrameProfile.Now() - t0);
            }
            else
            {
                Finish();
                // What is still young of the build is collected at the start of a frame of its
                // own: the next one behind a loading screen, or once the scene it replaces is torn
                // down in standing frames (that scene's young objects are dead by then).
                _engine.RequestCollection();
                _engine.Profile?.Add("last part", typeof(StagedBuild), FrameProfile.Now() - t0);
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"building scene '{Definition.Name}' failed: {e}");
            Finish();
        }
        finally
        {
            _engine.Lifecycle.LeaveDeferred();
            registry.Building = null;
        }
        return Done;
    }

    private void Finish()
    {
        Done = true;
        _steps?.Dispose();
    }

    /// <summary>Drops a build that will not be switched to: its objects never woke, so they go without hooks.</summary>
    public void Discard()
    {
        if (!Done) Finish();
        Destroyer.Retire(Scene);
    }
}
