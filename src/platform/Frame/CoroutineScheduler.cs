/*
 * Runs timed routines step by step: Start takes the first step at once, Schedule files the routine
 * by the value it yielded, and the engine's calls to ProcessFixed, ProcessFrame and
 * ProcessEndOfFrame step those whose wait is over. A routine waiting for a child sits in none of
 * the lists; the child's Finish steps it. Stopping clears IsRunning and the owner's entry, and a
 * later pass drops what is still queued. A step may itself start or stop routines, so IsRunning is
 * checked again after each one.
 */
using System.Collections;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Frame;

/// <summary>
/// Resumes timed routines at their points of the frame. A routine runs to its first yield inside
/// StartCoroutine; after that it never resumes in the frame it yielded in.
/// </summary>
internal sealed class CoroutineScheduler
{
    /// <summary>
    /// Each list has a swap partner that is empty between passes, so routines can be queued while
    /// the old list is walked.
    /// </summary>
    private List<Coroutine> _frame = [];
    private List<Coroutine> _frameSwap = [];
    private List<Coroutine> _endOfFrame = [];
    private List<Coroutine> _endSwap = [];
    private List<Coroutine> _fixed = [];
    private List<Coroutine> _fixedSwap = [];

    /// <summary>
    /// Includes routines waiting for a child, so it can exceed what the lists hold.
    /// </summary>
    public int RunningCount { get; private set; }

    /// <summary>When set, each routine step's time is added to it by the routine's type.</summary>
    public FrameProfile? Profile { get; set; }

    // Ended routines that were started without a handle, ready for the next such start.
    private readonly Stack<Coroutine> _free = new();

    /// <param name="reusable">No handle is given out: once the routine ends, its bookkeeping serves
    /// the next routine started this way (one that is stopped is simply dropped).</param>
    public Coroutine? Start(Behaviour owner, IEnumerator? routine, bool reusable = false)
    {
        if (routine == null) return null;
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"a routine cannot start on '{owner.gameObject.name}': the object is inactive");
            return null;
        }
        Coroutine co;
        if (reusable && _free.Count > 0)
        {
            co = _free.Pop();
            co.Owner = owner;
            co.Routine = routine;
            co.IsRunning = true;
        }
        else co = new Coroutine(owner, routine) { Reusable = reusable };
        (owner.coroutines ??= []).Add(co);
        // Counted and entered with the owner before the first step, because that step may already
        // end or stop the routine, which undoes both.
        RunningCount++;
        Step(co);
        // The routine may have ended by now; a reusable one may even be back in _free with its
        // Owner cleared.
        return co;
    }

    /// <summary>
    /// A queued routine stays in its list until Process skips it, so it is not recycled here:
    /// reused too early, it would be stepped through the old entry as well.
    /// </summary>
    public void Stop(Coroutine co)
    {
        if (!co.IsRunning) return;
        co.IsRunning = false;
        RunningCount--;
        co.Owner.coroutines?.Remove(co);
    }

    /// <summary>
    /// Does not go through Stop, which would remove entries from the list being enumerated.
    /// </summary>
    public void StopAll(Behaviour owner)
    {
        var list = owner.coroutines;
        if (list == null || list.Count == 0) return;
        foreach (var co in list)
        {
            if (!co.IsRunning) continue;
            co.IsRunning = false;
            RunningCount--;
        }
        list.Clear();
    }

    private void Step(Coroutine co)
    {
        if (!co.IsRunning) return;
        bool more;
        long t0 = Profile != null ? FrameProfile.Now() : 0;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Lifecycle.Report(co.Owner, "routine", e);
            // A routine that throws counts as ended, so one waiting for it still goes on.
            more = false;
        }
        Profile?.Add("routine", co.Routine.GetType(), FrameProfile.Now() - t0);
        if (!co.IsRunning)
        {
            // Stopped itself (deactivated its own object): in no list, so one without a handle can serve again.
            if (co.Reusable) Recycle(co);
            return;
        }
        if (!more) { Finish(co); return; }
        Schedule(co, co.Routine.Current);
    }

    private void Finish(Coroutine co)
    {
        co.IsRunning = false;
        RunningCount--;
        co.Owner.coroutines?.Remove(co);
        // Taken before Recycle clears it; the waiter then goes on at once, not a frame later.
        var waiter = co.Waiter;
        co.Waiter = null;
        // In no list now (one being walked has passed it), and nobody holds it.
        if (co.Reusable) Recycle(co);
        if (waiter != null && waiter.IsRunning) Step(waiter);
    }

    private void Recycle(Coroutine co)
    {
        co.Owner = null!;
        co.Routine = null!;
        co.Condition = null;
        co.Waiter = null;
        _free.Push(co);
    }

    private void Schedule(Coroutine co, object? value)
    {
        co.YieldFrame = Time.frameCount;
        co.Condition = null;
        switch (value)
        {
            case null:
                co.Wait = WaitKind.NextFrame;
                _frame.Add(co);
                break;
            case WaitForSeconds s:
                co.Wait = WaitKind.Seconds;
                co.ResumeAt = Time.timeAsDouble + s.Seconds;
                _frame.Add(co);
                break;
            case WaitForSecondsRealtime r:
                co.Wait = WaitKind.RealSeconds;
                co.ResumeAt = Time.realtimeSinceStartupAsDouble + r.Seconds;
                _frame.Add(co);
                break;
            case WaitUntil u:
                co.Wait = WaitKind.Condition;
                co.Condition = u.Predicate;
                co.ConditionValue = true;
                _frame.Add(co);
                break;
            case WaitWhile w:
                co.Wait = WaitKind.Condition;
                co.Condition = w.Predicate;
                co.ConditionValue = false;
                _frame.Add(co);
                break;
            case WaitForEndOfFrame:
                co.Wait = WaitKind.EndOfFrame;
                _endOfFrame.Add(co);
                break;
            case WaitForFixedUpdate:
                co.Wait = WaitKind.FixedUpdate;
                _fixed.Add(co);
                break;
            // The handle of an ended routine fails this guard and falls to the default: resume
            // next frame.
            case Coroutine child when child.IsRunning:
                co.Wait = WaitKind.Child;
                child.Waiter = co;
                break;
            case IEnumerator nested:
                // The nested routine takes its first step here. If it ends in that step or cannot
                // start, nothing would wake the parent later, so the parent waits a frame instead.
                var started = Start(co.Owner, nested);
                if (started != null && started.IsRunning)
                {
                    co.Wait = WaitKind.Child;
                    started.Waiter = co;
                }
                else
                {
                    co.Wait = WaitKind.NextFrame;
                    _frame.Add(co);
                }
                break;
            default:
                co.Wait = WaitKind.NextFrame;
                _frame.Add(co);
                break;
        }
    }

    private static bool Ready(Coroutine co)
    {
        // Yielded in frame 10, even a wait of zero seconds is ready in frame 11 at the earliest.
        if (Time.frameCount <= co.YieldFrame) return false;
        switch (co.Wait)
        {
            // The tolerance absorbs rounding in summed frame times: due at 1.0, a clock at
            // 0.9999999 is ready.
            case WaitKind.Seconds: return Time.timeAsDouble >= co.ResumeAt - 1e-6;
            case WaitKind.RealSeconds: return Time.realtimeSinceStartupAsDouble >= co.ResumeAt - 1e-6;
            case WaitKind.Condition:
                // A condition that throws counts as not met, so it is asked again next frame.
                try { return co.Condition!() == co.ConditionValue; }
                catch (Exception e) { Lifecycle.Report(co.Owner, "routine condition", e); return false; }
            default: return true;
        }
    }

    /// <summary>Frame step 5, after Update: routines waiting on a frame, on seconds or on a condition.</summary>
    public void ProcessFrame() => Process(ref _frame, ref _frameSwap, true);

    /// <summary>
    /// No readiness check: a routine that yielded WaitForEndOfFrame earlier in this frame resumes
    /// in this same frame.
    /// </summary>
    public void ProcessEndOfFrame() => Process(ref _endOfFrame, ref _endSwap, false);

    /// <summary>
    /// Runs once per physics step, so a routine can resume several times in one frame, or not at
    /// all.
    /// </summary>
    public void ProcessFixed() => Process(ref _fixed, ref _fixedSwap, false);

    private void Process(ref List<Coroutine> list, ref List<Coroutine> swap, bool checkReady)
    {
        if (list.Count == 0) return;
        (list, swap) = (swap, list);
        // The old list; whatever yields or is not ready goes to the other one and waits for the
        // next pass.
        var current = swap;
        for (int i = 0; i < current.Count; i++)
        {
            var co = current[i];
            if (!co.IsRunning) continue;
            if (checkReady && !Ready(co)) { list.Add(co); continue; }
            Step(co);
        }
        current.Clear();
    }

    /// <summary>
    /// The swap lists are already empty between passes, and _free is kept for later starts.
    /// </summary>
    public void Clear()
    {
        _frame.Clear();
        _endOfFrame.Clear();
        _fixed.Clear();
        RunningCount = 0;
    }
}
