using System.Collections;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Frame;

/// <summary>A running timed routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour Owner;
    internal IEnumerator Routine;
    // Started without a handle (RunRoutine): taken again for another routine once this one ends.
    internal bool Reusable;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Coroutine? Waiter;
    internal bool Queued;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    Condition,
    EndOfFrame,
    FixedUpdate,
    Child,
}
