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

    /// <summary>Every part is built; the collection after the build is the next step (see
    /// <see cref="Step"/>'s collectApart).</summary>
    public bool CollectionDue { get; private set; }

    /// <summary>The scene it replaces is already torn down (a load in standing frames does that in
    /// frames of its own, just before the switch).</summary>
    public bool Replaced { get; set; }

    /// <summary>Where the teardown of the scene it replaces has got to, while that is done in pieces.</summary>
    public DestroyWalk? Teardown { get; set; }

    /// <summary>Where its wake has got to, once it has replaced the active scene and wakes over standing frames.</summary>
    public WakeWalk? Walk { get; set; }

    /// <summary>Parts built so far.</summary>
    public int StepsDone { get; private set; }

    /// <summary>Builds the next part; true once the last one is built. With
    /// <paramref name="collectApart"/>, the collection after the build (<see cref="Engine.CollectBuiltScene"/>)
    /// is a step of its own after the last part (<see cref="CollectionDue"/> until then), so that a
    /// caller can give it a frame of its own.</summary>
    public bool Step(bool collectApart = false)
    {
        if (Done) return true;
        if (CollectionDue)
        {
            long c0 = FrameProfile.Now();
            CollectionDue = false;
            Done = true;
            _engine.CollectBuiltScene();
            _engine.Profile?.Add("collect", typeof(StagedBuild), FrameProfile.Now() - c0);
            return true;
        }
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
                if (collectApart && _engine.CollectAfterLoad)
                {
                    Done = false;
                    CollectionDue = true;
                }
                else _engine.CollectBuiltScene();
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
        CollectionDue = false;
        Destroyer.Retire(Scene);
    }
}
