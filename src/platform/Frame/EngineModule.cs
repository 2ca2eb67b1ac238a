using Shellstep.Platform.Scenes;

namespace Shellstep.Platform.Frame;

/// <summary>
/// A subsystem plugged into the frame (physics, animation, particles, UI). The engine calls each
/// module at its fixed points of the frame, in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineModule
{
    public Engine Engine { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Just before input is sampled (frame step 2).</summary>
    protected internal virtual void OnBeforeInput() { }

    /// <summary>After input is sampled and before Start (frame step 2).</summary>
    protected internal virtual void OnFrameBegin() { }

    /// <summary>After FixedUpdate of one physics step: simulate and deliver callbacks (step 4).</summary>
    protected internal virtual void OnPhysicsStep(float dt) { }

    /// <summary>After Update and the routines: advance animators and fire their events (step 6).</summary>
    protected internal virtual void OnAnimate(float dt) { }

    /// <summary>After LateUpdate: particles, layout, anything that reads final poses (step 7).</summary>
    protected internal virtual void OnLateFrame(float dt) { }

    /// <summary>At the end of the frame, after the end-of-frame routines and pending destroys (step 8).</summary>
    protected internal virtual void OnEndOfFrame() { }

    /// <summary>Before the scene's objects are torn down for a load.</summary>
    protected internal virtual void OnSceneUnloading() { }

    /// <summary>After a new scene was built and its objects awoke.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene) { }

    /// <summary>When the engine shuts down.</summary>
    protected internal virtual void OnShutdown() { }
}
