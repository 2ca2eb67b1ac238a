using Shellstep.Platform.Input;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Hosting;

/// <summary>
/// What a <see cref="HostLoop"/> shows its frames in: a window, or nothing. The loop owns the
/// frame, the limits, screenshots, the per-frame callbacks and pause; a view only attaches its
/// input and screen, keeps itself responsive before each frame, and draws when asked.
/// </summary>
public interface IHostView
{
    /// <summary>False for a run without a window: <see cref="Draw"/> is never called and nothing can be captured.</summary>
    bool Draws { get; }

    /// <summary>The user asked to end the run (the window's close button).</summary>
    bool CloseRequested { get; }

    /// <summary>Before the first scene loads: plug in input and the screen.</summary>
    void Attach(HostSession session);

    /// <summary>Before every frame, also paused ones: window keys, screen size, pacing.</summary>
    void BeforeFrame(RunLimits limits);

    /// <summary>Draws the engine's current state; <paramref name="drawn"/> runs after the picture
    /// is complete and before it is shown (where captures read it).</summary>
    void Draw(Action drawn);

    /// <summary>Saves the picture being drawn as a PNG and says so in the log (or logs why not);
    /// call only from a <see cref="Draw"/> callback.</summary>
    bool Capture(string file);

    /// <summary>After the last frame.</summary>
    void Detach();
}

/// <summary>No window: the screen has the options' size, the run is in batch mode and nothing is drawn.</summary>
public sealed class HeadlessView : IHostView
{
    public bool Draws => false;

    public bool CloseRequested => false;

    public void Attach(HostSession session)
    {
        Screen.width = session.Options.Width;
        Screen.height = session.Options.Height;
        Application.isBatchMode = true;
    }

    public void BeforeFrame(RunLimits limits) { }

    public void Draw(Action drawn) { }

    public bool Capture(string file) => false;

    public void Detach() { }
}
