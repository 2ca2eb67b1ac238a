/*
 * Checks on which frame coroutines, handle-less routines and by-name invokes resume, using an
 * engine stepped by hand. Each test starts work on the shared host, steps the fixture and compares
 * the host's log, whose entries end in the frame number. A frame lasts 0.1 s, so without time
 * scaling frame n falls at n × 0.1 s. The constructor builds a fresh host for each test case, and
 * Dispose releases the engine.
 */
using System.Collections;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineFixture _f = new(frameTime: 0.1);
    private Host _host = null!;

    public RoutineTests() => _f.Load(() => _host = new GameObject("host").AddComponent<Host>());

    public void Dispose() => _f.Dispose();

    public sealed class Host : Behaviour
    {
        public readonly List<string> Log = [];

        public void Mark(string s) => Log.Add($"{s}@{Time.frameCount}");

        public void Ping() => Mark("ping");
    }

    /// <summary>
    /// Marks name.0 before the first wait and name.i after the i-th. The factory is called on each
    /// pass, so the caller decides whether waits are new or shared.
    /// </summary>
    private IEnumerator Steps(Func<object?> wait, string name, int repeats = 1)
    {
        _host.Mark(name + ".0");
        for (int i = 1; i <= repeats; i++)
        {
            yield return wait();
            _host.Mark($"{name}.{i}");
        }
    }

    [Fact]
    public void RoutineRunsToFirstYieldAtOnceAndNullWaitsOneFrame()
    {
        _host.StartCoroutine(Steps(() => null, "n", 2));
        // No step has run yet, so this entry can only come from inside StartCoroutine.
        Assert.Equal(["n.0@0"], _host.Log);
        _f.Step();
        _f.Step();
        Assert.Equal(["n.0@0", "n.1@1", "n.2@2"], _host.Log);
    }

    [Theory]
    [InlineData(0f, 1)]    // zero seconds still defers to the next frame
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 3)] // 0.3 s is the first frame time at or past 0.25 s
    public void WaitForSecondsResumesAtTheFirstFrameAtOrPastItsTime(float seconds, int expectedFrame)
    {
        _f.Step(); // frame 1, t = 0.1
        _host.StartCoroutine(Steps(() => new WaitForSeconds(seconds), "w"));
        _f.Step(5);
        // The wait counts from the start at 0.1 s: 0.25 s falls due at 0.35 s, which frames 2 and
        // 3 (0.2 s, 0.3 s) miss and frame 4 reaches, hence 1 + 3.
        Assert.Equal($"w.1@{1 + expectedFrame}", _host.Log.Last());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 3)]
    public void ARoutineStartedWithoutAHandleResumesWhereAStartedOneDoes(float seconds, int expectedFrame)
    {
        _f.Step();
        // All three routines share this one instance, so one routine's waiting must not disturb
        // another's.
        var wait = new WaitForSeconds(seconds);
        _host.StartCoroutine(Steps(() => wait, "handle"));
        _host.RunRoutine(Steps(() => wait, "none"));
        _host.RunRoutine(Routines.After(wait, () => _host.Mark("after")));
        Assert.Equal(["handle.0@1", "none.0@1"], _host.Log);
        // Stops one frame short of the due one: two steps for 0.25 s, none for the shorter waits.
        _f.Step(expectedFrame - 1);
        Assert.Equal(2, _host.Log.Count); // still not yet just before
        _f.Step();
        Assert.Equal([$"handle.1@{1 + expectedFrame}", $"none.1@{1 + expectedFrame}", $"after@{1 + expectedFrame}"], _host.Log.Skip(2));
    }

    [Fact]
    public void RoutinesWithoutAHandleAreUsedAgain_OneStoppedOnTheWayNeverResumesInAnother()
    {
        // A footstep cooldown every frame, its call made once: in steady state nothing is allocated.
        int calls = 0;
        Action count = () => calls++;
        var wait = new WaitForSeconds(0.05f);
        // The wait is shorter than a frame, so each routine ends in the step after it starts.
        // These rounds warm up before allocations are measured.
        for (int i = 0; i < 5; i++) { _host.RunRoutine(Routines.After(wait, count)); _f.Step(); }
        AllocationAssert.NoneInSteadyState(() =>
        {
            for (int i = 0; i < 10; i++) { _host.RunRoutine(Routines.After(wait, count)); _f.Step(); }
        });
        _f.Step();
        // Five warm-up calls plus 30 measured ones, which means the helper runs its ten-call
        // action three times. The total changes if the helper's repeat count does.
        Assert.Equal(35, calls);

        // One stopped while it waits (its object deactivated) stays stopped, while the routines
        // started after it, which may take over what ended before, run once each at their time.
        var other = new GameObject("other").AddComponent<Host>();
        other.RunRoutine(Routines.After(new WaitForSeconds(0.2f), () => other.Mark("stopped one ran")));
        other.gameObject.SetActive(false);
        // Delays of 0 to 0.3 s are all due within the six steps below.
        for (int i = 0; i < 4; i++) _host.RunRoutine(Routines.After(new WaitForSeconds(0.1f * i), () => _host.Mark("late")));
        _f.Step(6);
        Assert.Empty(other.Log);
        Assert.Equal(4, _host.Log.Count(l => l.StartsWith("late", StringComparison.Ordinal)));
        other.gameObject.SetActive(true);
        _f.Step(4);
        Assert.Empty(other.Log);

        // One whose end hides its own object (a pooled mark going back): used again too.
        var mark = new GameObject("mark").AddComponent<Host>();
        // Runs as the routine's last act, so the object is deactivated while its own routine is
        // still finishing.
        Action hide = () => mark.gameObject.SetActive(false);
        void Show()
        {
            mark.gameObject.SetActive(true);
            mark.RunRoutine(Routines.After(wait, hide));
            _f.Step();
            Assert.False(mark.gameObject.activeSelf);
        }
        for (int i = 0; i < 3; i++) Show();
        AllocationAssert.NoneInSteadyState(() => { for (int i = 0; i < 5; i++) Show(); });
    }

    [Fact]
    public void RealtimeWaitIgnoresTimeScale()
    {
        Time.timeScale = 0f;
        _host.StartCoroutine(Steps(() => new WaitForSecondsRealtime(0.2f), "r"));
        _f.Step(3);
        // Two frames of 0.1 s make up the 0.2 s, although game time stays at zero.
        Assert.Contains("r.1@2", _host.Log);
        Assert.Equal(0f, Time.time);
    }

    [Fact]
    public void WaitUntilAndNestedRoutinesAndEndOfFrame()
    {
        bool flag = false;
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            _host.Mark("until");
            yield return Steps(() => null, "inner", 1);
            _host.Mark("after-inner");
            yield return new WaitForEndOfFrame();
            _host.Mark("eof");
        }
        _host.StartCoroutine(Outer());
        _f.Step(2);
        Assert.Empty(_host.Log);
        // Set between frames 2 and 3, so frame 3 is the first to see the condition hold.
        flag = true;
        _f.Step();
        _f.Step();
        // The inner routine starts in the frame that reaches its yield, and the outer one
        // continues in the frame the inner ends, so neither handover costs a frame.
        Assert.Equal(["until@3", "inner.0@3", "inner.1@4", "after-inner@4", "eof@4"], _host.Log);
    }

    [Fact]
    public void DeactivatingTheObjectStopsRoutinesButDisablingTheBehaviourDoesNot()
    {
        _host.StartCoroutine(Steps(() => null, "a", 10));
        _host.enabled = false;
        _f.Step();
        Assert.Contains("a.1@1", _host.Log);
        _host.enabled = true;
        _host.gameObject.SetActive(false);
        // Reactivated with no step in between, so the routine must be stopped by the deactivation
        // itself, not by a check on the next frame.
        _host.gameObject.SetActive(true);
        _f.Step(3);
        Assert.DoesNotContain(_host.Log, l => l.StartsWith("a.2"));
    }

    [Fact]
    public void StartingOnAnInactiveObjectWarnsAndDoesNothing()
    {
        _host.gameObject.SetActive(false);
        Assert.Null(_host.StartCoroutine(Steps(() => null, "x")));
        // Even x.0 is missing, so the routine's body was never entered.
        Assert.Empty(_host.Log);
        Assert.True(_f.Log.Contains("inactive"));
    }

    [Fact]
    public void StopCoroutineAndStopAll()
    {
        var a = _host.StartCoroutine(Steps(() => null, "a", 5));
        _host.StartCoroutine(Steps(() => null, "b", 5));
        // Routine a has already logged a.0 by now; only its resumption on frame 1 is prevented,
        // and b is unaffected.
        _host.StopCoroutine(a);
        _f.Step();
        Assert.Contains("b.1@1", _host.Log);
        Assert.DoesNotContain("a.1@1", _host.Log);
        _host.StopAllCoroutines();
        _f.Step();
        Assert.DoesNotContain("b.2@2", _host.Log);
    }

    [Fact]
    public void InvokeByNameRunsOnceAfterItsDelayAndCanBeCancelled()
    {
        _host.Invoke("Ping", 0f);
        Assert.True(_host.IsInvoking("Ping"));
        Assert.Empty(_host.Log);
        _f.Step();
        Assert.Equal(["ping@1"], _host.Log);
        Assert.False(_host.IsInvoking("Ping"));

        _host.Invoke("Ping", 0.25f);
        _host.Invoke("Ping", 0.25f);
        // One cancel removes both pending calls of that name. The single entry left below is the
        // ping from frame 1.
        _host.CancelInvoke("Ping");
        _f.Step(5);
        Assert.Single(_host.Log);
    }

    [Fact]
    public void InvokeOfAMissingMethodWarnsAndDestroyingTheObjectCancelsInvokes()
    {
        _host.Invoke("NoSuchMethod", 0f);
        // Checked before any step, so the warning comes from the Invoke call and not when the
        // delay runs out.
        Assert.True(_f.Log.Contains("NoSuchMethod"));
        _host.Invoke("Ping", 0.25f);
        EngineObject.Destroy(_host.gameObject); // gone at the end of this frame, before the call is due
        // Reaches frame 3 (0.3 s), where the ping due at 0.25 s would have run.
        _f.Step(3);
        Assert.Empty(_host.Log);
    }

    [Fact]
    public void InvokeRepeatingRepeatsAtItsIntervalAndKeepsGoing()
    {
        _host.InvokeRepeating("Ping", 0.1f, 0.2f);
        _f.Step(6); // t = 0.6: calls at 0.1, 0.3, 0.5
        Assert.Equal(["ping@1", "ping@3", "ping@5"], _host.Log);
        _f.Step(); // t = 0.7: the fourth, not a stop after the count seen so far
        Assert.Equal("ping@7", _host.Log.Last());
        _f.Step(); // t = 0.8: between two calls, nothing
        Assert.Equal(4, _host.Log.Count);
        _host.CancelInvoke("Ping");
        // Runs to 1.2 s, past the fifth call that would have been due at 0.9 s.
        _f.Step(4);
        Assert.Equal(4, _host.Log.Count);
    }
}
