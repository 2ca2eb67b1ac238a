using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;

namespace Shellstep.Game.Tests.Flow;

/// <summary>Pause as the host does it: the loop stops stepping the engine; on resume the run goes on exactly as if it had not stopped.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly HostRunScope _scope = new("pause");

    public void Dispose() => _scope.Dispose();

    /// <summary>A view without a window that pauses the loop for <paramref name="iterations"/> host frames
    /// from the frame the run's fight is on, and watches what the paused frames show.</summary>
    private sealed class PausingView(int pauseAtFrame, int iterations) : IHostView
    {
        private readonly HeadlessView _inner = new();
        private HostSession? _session;
        private int _left = -1;

        public HostLoop? Loop;
        public readonly List<(int Frame, double Time, string Dump)> Seen = [];

        public bool Draws => false;
        public bool CloseRequested => false;

        public void Attach(HostSession session)
        {
            _session = session;
            _inner.Attach(session);
        }

        public void BeforeFrame(RunLimits limits)
        {
            if (_left < 0 && Time.frameCount == pauseAtFrame)
            {
                _left = iterations;
                Loop!.Paused = true;
            }
            if (Loop!.Paused)
            {
                Seen.Add((Time.frameCount, Time.timeAsDouble, _session!.Dump()));
                if (--_left == 0) Loop.Paused = false;
            }
        }

        public void Draw(Action drawn) { }
        public bool Capture(string file) => false;
        public void Detach() { }
    }

    private string Run(string name, PausingView? view)
    {
        GameKit.ResetStatics();
        var dump = Path.Combine(_scope.Dir, name + ".json");
        // The automatic player fights (turret fire, enemy fire, physics, routines) from a fixed seed.
        var o = new HostOptions { Headless = true, Seconds = 14, Seed = 5, Autopilot = true, DataDir = Path.Combine(_scope.Dir, name), DumpFile = dump };
        using (var s = HostSession.Create(o, new SteppedClock(), GameSetup.Register))
        {
            if (view == null) HostLoop.RunHeadless(s);
            else
            {
                var loop = new HostLoop(s, view);
                view.Loop = loop;
                loop.Run();
            }
        }
        return File.ReadAllText(dump);
    }

    [Fact]
    public void WhilePausedNothingMovesOrCountsAndTheRunResumesExactly()
    {
        var straight = Run("straight", null);
        var view = new PausingView(pauseAtFrame: 500, iterations: 40);
        var paused = Run("paused", view);

        Assert.Equal(40, view.Seen.Count);
        // Game time, frames, every object, body and counter stand still while paused.
        Assert.All(view.Seen, s => Assert.Equal(view.Seen[0], s));
        Assert.Equal(500, view.Seen[0].Frame);
        Assert.Contains("\"gameState\": \"Play\"", view.Seen[0].Dump.Replace("\":\"", "\": \""));
        // And after it the run is the same run: positions, health, enemies, coins and the clock.
        Assert.Equal(straight, paused);
    }
}
