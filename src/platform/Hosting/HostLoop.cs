using System.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Storage;
using Debug = Shellstep.Platform.Diagnostics.Debug;

namespace Shellstep.Platform.Hosting;

/// <summary>What the loop reports after each frame it stepped.</summary>
/// <param name="Frame">The engine's frame count after the frame.</param>
/// <param name="Dt">The frame time the engine advanced by.</param>
/// <param name="Cost">Wall-clock time the frame took (simulation and drawing).</param>
/// <param name="Standing">A frame in which the game stood still while a scene was built or switched in
/// (<see cref="Engine.LastFrameStood"/>): <paramref name="Frame"/> is the count of the frame before.</param>
public readonly record struct HostFrame(int Frame, double Dt, TimeSpan Cost, bool Standing = false);

/// <summary>
/// The one frame loop of a run, with or without a window (<see cref="IHostView"/>). It computes
/// the limits (<see cref="RunLimits"/>), steps the engine, saves the screenshots asked for, calls
/// <see cref="FrameEnded"/> after every stepped frame and <see cref="Drawn"/> inside every drawn
/// one, honours <see cref="Paused"/>, and at the end flushes progress and writes the dump.
/// The run stops at a limit, when the view is closed, or when the game quits.
/// </summary>
public sealed class HostLoop
{
    private readonly HostSession _session;
    private readonly IHostView _view;
    private readonly List<(int Frame, string File)> _screenshots;
    private int _nextShot;

    public HostLoop(HostSession session, IHostView view)
    {
        _session = session;
        _view = view;
        Limits = RunLimits.For(session.Options);
        _screenshots = session.Options.Screenshots.OrderBy(s => s.Frame).ToList();
    }

    public RunLimits Limits { get; }

    /// <summary>Whether the engine collects each scene load's new objects on the frame after the load
    /// (<see cref="Engine.CollectAfterLoad"/>) instead of leaving them to a collection in play. On
    /// unless turned off before <see cref="Run"/> (benchmarks comparing the two).</summary>
    public bool CollectAfterLoad { get; set; } = true;

    /// <summary>Whether scenes whose builders come in parts are built a part per frame
    /// (<see cref="Engine.BuildScenesAcrossFrames"/>). On unless turned off before <see cref="Run"/>.</summary>
    public bool BuildScenesAcrossFrames { get; set; } = true;

    /// <summary>
    /// While set, the loop does not step the engine: game time and the frame count stand still (so
    /// paused time counts toward no limit), the view keeps drawing the current state and stays
    /// responsive, and <see cref="FrameEnded"/> is not called. Closing or quitting still ends the run.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>After every stepped frame (timing, recording).</summary>
    public event Action<HostFrame>? FrameEnded;

    /// <summary>Inside every drawn frame, once its picture is complete and before it is shown; the
    /// argument is the engine's frame count. Never called for a view that does not draw.</summary>
    public event Action<int>? Drawn;

    /// <summary>A headless run ended with progress it could not save.</summary>
    public const int ExitNotSaved = 5;

    /// <summary>Runs a session without a window; returns the process exit code, which is
    /// <see cref="ExitNotSaved"/> when progress is left unsaved at the end (nobody sees a notice).
    /// <paramref name="attach"/> may subscribe to the loop's events before it runs.</summary>
    public static int RunHeadless(HostSession session, Action<HostLoop>? attach = null)
    {
        var loop = new HostLoop(session, new HeadlessView());
        attach?.Invoke(loop);
        var code = loop.Run();
        // The run has flushed: anything still unsaved is lost when the process ends.
        if (code == 0 && session.SaveProblem is { } problem)
        {
            Debug.LogError($"progress was not saved: {problem}");
            return ExitNotSaved;
        }
        return code;
    }

    /// <summary>Plays the session until it ends; returns the process exit code.</summary>
    public int Run()
    {
        var engine = _session.Engine;
        _view.Attach(_session);
        using var recorder = _session.Options.RecordFile is { } record ? InputRecorder.ToFile(engine.Input.Source, record) : null;
        if (recorder != null) engine.Input.Source = recorder;
        Application.isQuitRequested = false;
        Application.isSettingsRequested = false;
        if (!_view.Draws && _screenshots.Count > 0)
            Debug.LogWarning("a run without a window draws nothing: no screenshot is saved");
        engine.Render = _view.Draws ? DrawFrame : null;
        engine.CollectAfterLoad = CollectAfterLoad;
        engine.BuildScenesAcrossFrames = BuildScenesAcrossFrames;
        var fault = FaultInjection.FromEnvironment();
        Exception? crash = null;
        var clock = new Stopwatch();
        try
        {
            _session.Begin();
            // Before the first frame: what the start built is moved out of the young generations.
            engine.CollectStartup();
            while (!_view.CloseRequested && !Limits.Reached(Time.frameCount, Time.timeAsDouble))
            {
                _view.BeforeFrame(Limits);
                if (Paused)
                {
                    engine.SkipRealTime();
                    if (_view.Draws) DrawFrame();
                    else Thread.Sleep(1);
                }
                else
                {
                    clock.Restart();
                    engine.Frame(Limits.FixedDt);
                    FrameEnded?.Invoke(new HostFrame(Time.frameCount, Time.unscaledDeltaTime, clock.Elapsed, engine.LastFrameStood));
                    fault?.AfterFrame(Time.frameCount);
                }
                // A stop signal may have come before the loop began, when the quit request was cleared.
                if (Application.isQuitRequested || StopSignals.Requested) break;
            }
        }
        catch (Exception e)
        {
            // Nothing in the frame caught it: report it and end the run with what is saved.
            crash = e;
        }
        finally
        {
            engine.Render = null;
            _view.Detach();
        }
        if (crash != null) return _session.ReportCrash(crash);
        if (_view.Draws && _nextShot < _screenshots.Count)
            Debug.LogWarning($"the run ended at frame {Time.frameCount} before the screenshot of frame {_screenshots[_nextShot].Frame}");
        Finish(_session);
        return 0;
    }

    /// <summary>Flushes progress and writes the dump if one was asked for.</summary>
    public static void Finish(HostSession session)
    {
        session.Store.Flush();
        if (session.Options.DumpFile != null) StateDump.TryWrite(session.Options.DumpFile, session.Dump());
    }

    private void DrawFrame() => _view.Draw(AfterDraw);

    private void AfterDraw()
    {
        int frame = Time.frameCount;
        while (_nextShot < _screenshots.Count && frame >= _screenshots[_nextShot].Frame)
        {
            _view.Capture(_screenshots[_nextShot++].File);
        }
        Drawn?.Invoke(frame);
    }
}
