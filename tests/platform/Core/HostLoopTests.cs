/*
 * Checks how a run ends and what it does on a turn, by driving HostLoop with a scripted view in
 * place of a window. Two tests question RunLimits directly; the others create a HostSession, most
 * of them through Session(), and then look at what was counted, logged or written. The view's
 * BeforeFrame hook lets a test act from inside the loop to pause, quit or throw. The frame count,
 * screen size and log sinks are static state shared with the engine, so a test reads them after
 * the run and Dispose puts the console sink back.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Input;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Tests.Core;

/// <summary>The one host loop: limits, pause, per-frame callbacks and screenshots, with or without a window.</summary>
public sealed class HostLoopTests : IDisposable
{
    /// <summary>
    /// Receives what is logged once Session() has installed it; the tests on warnings and crash
    /// reports search it.
    /// </summary>
    private readonly CaptureLogSink _log = new();

    /// <summary>
    /// The sinks are static, so without this a later test would go on logging into this test's
    /// capture.
    /// </summary>
    public void Dispose() => Debug.SetSinks(new ConsoleLogSink());

    /// <summary>
    /// Unpaced is true in just the rows that end up with both a fixed step and a frame limit.
    /// Seconds become a frame count as soon as a step is known: 2.0 s at 1/60 gives 120 frames, and
    /// 2.0 s at 0.02 gives 100. A window without a step cannot be counted that way, so its 2.0
    /// stays a time limit and the frame limit stays null.
    /// </summary>
    [Theory]
    // headless, frames, seconds, dt  ->  fixed dt, frame limit, time limit, unpaced
    [InlineData(true, null, null, null, 1 / 60.0, null, null, false)]
    [InlineData(true, 30, null, null, 1 / 60.0, 30, null, true)]
    [InlineData(true, null, 2.0, null, 1 / 60.0, 120, null, true)]
    [InlineData(true, null, 1.0, 0.3, 0.3, 4, null, true)]          // 3.33 frames round up to 4
    [InlineData(true, null, 0.9, 0.3, 0.3, 3, null, true)]          // exactly 3 frames: no fourth
    [InlineData(false, null, 2.0, null, null, null, 2.0, false)]    // a window on real time: game-time limit
    [InlineData(false, null, 2.0, 0.02, 0.02, 100, null, true)]
    [InlineData(false, 10, null, null, null, 10, null, false)]
    [InlineData(false, null, null, 0.02, 0.02, null, null, false)]  // fixed step without a limit keeps the window's pace
    public void LimitsAreComputedOnceForBothKindsOfRun(bool headless, int? frames, double? seconds, double? dt,
        double? fixedDt, int? frameLimit, double? timeLimit, bool unpaced)
    {
        var l = RunLimits.For(new HostOptions { Headless = headless, Frames = frames, Seconds = seconds, Dt = dt });
        Assert.Equal(fixedDt, l.FixedDt);
        Assert.Equal(frameLimit, l.FrameLimit);
        Assert.Equal(timeLimit, l.TimeLimit);
        Assert.Equal(unpaced, l.Unpaced);
    }

    [Fact]
    public void ATimeLimitIsReachedAtExactlyItsValueAndNotJustBefore()
    {
        // The arguments are fixed step, frame limit and time limit. With no frame limit the 1000
        // frames count for nothing, and reaching the limit is enough: 1.99 goes on, 2.0 stops.
        var l = new RunLimits(null, null, 2.0);
        Assert.False(l.Reached(1000, 1.99));
        Assert.True(l.Reached(1000, 2.0));
        // Here the frame count alone decides, since the time limit is null: 4 of 5 frames goes on,
        // the fifth ends the run.
        var f = new RunLimits(0.1, 5, null);
        Assert.False(f.Reached(4, 0.4));
        Assert.True(f.Reached(5, 0.5));
    }

    /// <summary>A window stand-in: counts what the loop asks of it and can pause the loop from inside a frame.</summary>
    private sealed class FakeView : IHostView
    {
        public bool Draws { get; init; } = true;
        /// <summary>
        /// With CloseAfterFrames left null the pattern does not match, so the view never asks to
        /// close and something else has to end the run.
        /// </summary>
        public bool CloseRequested => CloseAfterFrames is { } n && Time.frameCount >= n;
        public int? CloseAfterFrames { get; init; }
        public int Before, Drawn, Attached, Detached;
        /// <summary>
        /// Stores the engine's frame count at the moment of the call, so a test can tell on which
        /// frame a capture really happened and not just which file was asked for.
        /// </summary>
        public readonly List<(int Frame, string File)> Captures = [];
        /// <summary>
        /// Runs inside the loop's own turn, before a frame is stepped. Time.frameCount therefore
        /// still holds the number of frames already done, and an exception thrown here comes out
        /// through the loop.
        /// </summary>
        public Action? OnBefore;

        public void Attach(HostSession session) { Attached++; Screen.width = 100; Screen.height = 200; }
        public void BeforeFrame(RunLimits limits) { Before++; OnBefore?.Invoke(); }
        /// <summary>
        /// Counts the request and then runs the loop's callback before returning, so drawing is
        /// finished within the same turn.
        /// </summary>
        public void Draw(Action drawn) { Drawn++; drawn(); }
        public bool Capture(string file) { Captures.Add((Time.frameCount, file)); return true; }
        public void Detach() => Detached++;
    }

    /// <summary>
    /// Builds a session with a one-object scene; the caller disposes it. The sinks are swapped
    /// after Create because creating a session sets up its own log, which would otherwise take the
    /// place of _log.
    /// </summary>
    private HostSession Session(HostOptions o)
    {
        var s = HostSession.Create(o, new SteppedClock(), s => s.Engine.Scenes.Register("One", 0, () => new GameObject("thing")));
        Debug.SetSinks(_log);
        return s;
    }

    [Fact]
    public void EveryStepIsReportedAndDrawnAndTheRunStopsAtItsLimit()
    {
        using var s = Session(new HostOptions { Headless = true, Frames = 5 });
        var view = new FakeView();
        var loop = new HostLoop(s, view);
        var frames = new List<HostFrame>();
        var drawn = new List<int>();
        loop.FrameEnded += frames.Add;
        loop.Drawn += drawn.Add;
        Assert.Equal(0, loop.Run());
        Assert.Equal([1, 2, 3, 4, 5], frames.Select(f => f.Frame));
        Assert.All(frames, f => Assert.Equal(1 / 60.0, f.Dt, 6));
        Assert.Equal([1, 2, 3, 4, 5], drawn);
        // Five BeforeFrame calls for five frames mean that the limit is checked before a further
        // turn begins. One attach is matched by one detach.
        Assert.Equal((1, 1, 5), (view.Attached, view.Detached, view.Before));
        Assert.Null(s.Engine.Render); // the loop unplugs its drawing when it ends
    }

    [Fact]
    public void TheFirstSceneWaitsForTheStartUpWorkBeforeAnyFrame_AndAFailedPieceDoesNotStopTheRun()
    {
        int finished = 0;
        bool builtAfterWork = false;
        var s = HostSession.Create(new HostOptions { Headless = true, Frames = 2 }, new SteppedClock(), s =>
        {
            // The lambda is only stored here and runs when the scene is built, so it records how
            // much of the start-up work was done at that moment. A build that did not wait would
            // see 0 or 1, because the tasks sleep for 80 and 40 ms.
            s.Engine.Scenes.Register("One", 0, () => builtAfterWork = Volatile.Read(ref finished) == 2);
            s.AddStartupWork(Task.Run(() => { Thread.Sleep(80); Interlocked.Increment(ref finished); }));
            // Counts itself before it throws, so the total can still reach 2 and the test can tell
            // "failed but waited for" from "not waited for".
            s.AddStartupWork(Task.Run(() => { Thread.Sleep(40); Interlocked.Increment(ref finished); throw new InvalidOperationException("broken"); }));
        });
        using (s)
        {
            var frames = new List<int>();
            var loop = new HostLoop(s, new FakeView());
            loop.FrameEnded += f => frames.Add(f.Frame);
            Assert.Equal(0, loop.Run());
            Assert.True(builtAfterWork, "the scene was built before the start-up work was done");
            Assert.Equal([1, 2], frames);
        }

        // A session let go without a run still waits for its work: nothing of it outlives the engine.
        int late = 0;
        var unused = HostSession.Create(new HostOptions { Headless = true }, new SteppedClock(), s =>
        {
            s.Engine.Scenes.Register("One", 0, () => { });
            s.AddStartupWork(Task.Run(() => { Thread.Sleep(80); late = 1; }));
        });
        // Has to block until the sleeping task has ended. If Dispose returned at once, late would
        // still be 0 on the next line.
        unused.Dispose();
        Assert.Equal(1, Volatile.Read(ref late));
    }

    [Fact]
    public void WhilePausedNoFrameIsSteppedButTheViewKeepsDrawingAndClosingStillEnds()
    {
        using var s = Session(new HostOptions { Headless = true, Frames = 100 });
        var view = new FakeView();
        var loop = new HostLoop(s, view);
        int reported = 0;
        loop.FrameEnded += _ => reported++;
        int pausedTurns = 0;
        // BeforeFrame is also called on paused turns, which is what lets this hook count them. On
        // the fourth turn the frame count is 3, so it pauses, and the same call already counts
        // paused turn 1. The tenth paused turn asks to quit but is still drawn, giving 3 + 10
        // draws. The limit of 100 frames cannot end this run, since no frame is counted while
        // paused.
        view.OnBefore = () =>
        {
            if (Time.frameCount == 3 && pausedTurns == 0) loop.Paused = true;
            if (loop.Paused && ++pausedTurns == 10) Application.Quit();
        };
        loop.Run();
        Assert.Equal(3, Time.frameCount);      // nothing advanced while paused
        Assert.Equal(3, reported);
        Assert.Equal(3 + 10, view.Drawn);      // the paused turns still drew the current state
    }

    [Fact]
    public void ScreenshotsAreTakenAtTheirFramesAndAMissedOneIsReported()
    {
        var o = new HostOptions { Headless = true, Frames = 4 };
        // Listed out of order on purpose: the captures must come in frame order, 2 then 3. Frame 9
        // lies beyond the limit of 4, so it can only end in a warning.
        o.Screenshots.AddRange([(3, "c.png"), (2, "b.png"), (9, "late.png")]);
        using var s = Session(o);
        var view = new FakeView();
        new HostLoop(s, view).Run();
        Assert.Equal([(2, "b.png"), (3, "c.png")], view.Captures);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("before the screenshot of frame 9"));
    }

    [Fact]
    public void ARunWithoutAWindowDrawsNothingAndSaysScreenshotsAreNotSaved()
    {
        var o = new HostOptions { Headless = true, Frames = 3 };
        o.Screenshots.Add((1, "a.png"));
        using var s = Session(o);
        // A view that does not draw must get no Draw or Capture call, yet the three frames are
        // still stepped.
        var view = new FakeView { Draws = false };
        var loop = new HostLoop(s, view);
        int drawn = 0;
        loop.Drawn += _ => drawn++;
        loop.Run();
        Assert.Equal((0, 0), (drawn, view.Drawn));
        Assert.Empty(view.Captures);
        Assert.Equal(3, Time.frameCount);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("no screenshot is saved"));
    }

    [Fact]
    public void ClosingTheViewEndsTheRunBeforeTheNextFrame()
    {
        // A step without a frame or time limit leaves the run open-ended, so the close request is
        // what stops it. It turns true once seven frames are done and must be seen before the
        // eighth is stepped.
        using var s = Session(new HostOptions { Headless = false, Dt = 0.02 });
        var view = new FakeView { CloseAfterFrames = 7 };
        new HostLoop(s, view).Run();
        Assert.Equal(7, Time.frameCount);
    }

    [Fact]
    public void AnErrorNobodyCaughtEndsTheRunWithACrashReportAndTheProgressSaved()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-crash-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Declared inside the try block so that the session is disposed before the finally
            // block deletes its folder.
            using var s = Session(new HostOptions { Headless = true, Frames = 100, DataDir = dir });
            Debug.AddSink(CrashReport.RecentLines); // a session's log has it; Session() replaced the sinks
            var view = new FakeView();
            var loop = new HostLoop(s, view);
            // The hook sees frame counts 0, 1, 2 and so on. It throws on the eighth turn, before
            // that turn's step, which is why the count stays at 7. The value is stored and the
            // line logged ahead of the throw, so both must turn up in what the crash leaves
            // behind.
            view.OnBefore = () =>
            {
                PlayerPrefs.SetInt("Coin", Time.frameCount);
                Debug.Log($"about to fail at frame {Time.frameCount}");
                if (Time.frameCount == 7) throw new InvalidOperationException("the view broke");
            };
            // The exception does not escape from Run; it comes back as an exit code, after the
            // view has been detached and the drawing unplugged.
            Assert.Equal(CrashReport.ExitCrashed, loop.Run());
            Assert.Equal(7, Time.frameCount);
            Assert.Equal(1, view.Detached);
            Assert.Null(s.Engine.Render);

            // The value set just before the failure is on disk, not only handed to the writer.
            using (var reread = new PrefsStore(Path.Combine(dir, DataFolder.PrefsFileName), "reading"))
                Assert.Equal(7, reread.GetInt("Coin"));
            var report = Assert.Single(Directory.GetFiles(dir, CrashReport.FilePrefix + "*.txt"));
            var text = File.ReadAllText(report);
            Assert.Contains("System.InvalidOperationException: the view broke", text);
            Assert.Contains("thread: main", text);
            Assert.Contains("[I] about to fail at frame 7", text);
            Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == $"a crash report is in {report}");

            // One crash is reported once, however often it is handed in.
            Assert.Equal(CrashReport.ExitCrashed, s.ReportCrash(new Exception("again")));
            Assert.Single(Directory.GetFiles(dir, CrashReport.FilePrefix + "*.txt"));
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that a clean-up error does not
            // hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
