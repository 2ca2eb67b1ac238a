using System.Collections;
using System.Globalization;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

/// <summary>
/// The order of one engine frame as behaviours see it: Start, the physics steps with the fixed
/// frame time, Update with the frame's own time restored, routines resumed after Update, delayed
/// calls, LateUpdate, end-of-frame routines; and a routine's <c>yield return null</c> resuming in
/// the next frame, not the same one.
/// </summary>
public sealed class FrameOrderTests : IDisposable
{
    // 0.05 s frames over 0.02 s physics steps: 2 steps, then 3, then 2 (the remainder carries over).
    private readonly EngineFixture _f = new(frameTime: 0.05);
    private static readonly List<string> Journal = [];

    public void Dispose() => _f.Dispose();

    private static string Dt() => Time.deltaTime.ToString("0.00", CultureInfo.InvariantCulture);

    private sealed class Recorder : Behaviour
    {
        public override void Start()
        {
            Journal.Add($"{Time.frameCount}:Start");
            StartCoroutine(EveryFrame());
            StartCoroutine(AtTheEnd());
            Invoke(nameof(Called), 0f);
        }

        public override void FixedUpdate() => Journal.Add($"{Time.frameCount}:Fixed dt={Dt()} step={Time.inFixedTimeStep}");

        public override void Update() => Journal.Add($"{Time.frameCount}:Update dt={Dt()} step={Time.inFixedTimeStep}");

        public override void LateUpdate() => Journal.Add($"{Time.frameCount}:Late dt={Dt()}");

        public void Called() => Journal.Add($"{Time.frameCount}:Invoke");

        private IEnumerator EveryFrame()
        {
            Journal.Add($"{Time.frameCount}:routine started");
            while (true)
            {
                yield return null;
                Journal.Add($"{Time.frameCount}:routine dt={Dt()}");
            }
        }

        private IEnumerator AtTheEnd()
        {
            yield return new WaitForEndOfFrame();
            Journal.Add($"{Time.frameCount}:end of frame");
        }
    }

    [Fact]
    public void OneFrameRunsItsPartsInOrderAndRestoresTheFrameTimeAfterThePhysicsSteps()
    {
        Journal.Clear();
        _f.Load(() => new GameObject("r").AddComponent<Recorder>());
        _f.Step(3);
        Assert.Equal(
        [
            "1:Start", "1:routine started",
            "1:Fixed dt=0.02 step=True", "1:Fixed dt=0.02 step=True",
            "1:Update dt=0.05 step=False",
            "1:Late dt=0.05",
            "1:end of frame",
            "2:Fixed dt=0.02 step=True", "2:Fixed dt=0.02 step=True", "2:Fixed dt=0.02 step=True",
            "2:Update dt=0.05 step=False",
            "2:routine dt=0.05",   // the null the routine yielded in frame 1's Start, resumed a frame later, after Update
            "2:Invoke",            // a call with no delay also waits for the next frame, and follows the routines
            "2:Late dt=0.05",
            "3:Fixed dt=0.02 step=True", "3:Fixed dt=0.02 step=True",
            "3:Update dt=0.05 step=False",
            "3:routine dt=0.05",
            "3:Late dt=0.05",
        ], Journal);
        Assert.Equal(0.15, Time.timeAsDouble, 9);
        Assert.Equal(0.14, Time.fixedTime, 5); // 7 steps of 0.02 s: never ahead of the frame's time
    }
}
