namespace Shellstep.Platform.Frame;

/// <summary>Base of the values a timed routine may yield. Instances hold no per-wait state and may be cached.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits this many seconds of game time (0 still waits until the next frame).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame was drawn, before pending destroys.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Resumes once the condition holds, checked every frame after Update.</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes once the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}
