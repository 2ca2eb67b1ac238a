using System.Collections;

namespace Shellstep.Platform.Frame;

/// <summary>
/// Small routines kept for reuse, for things done often (a cooldown per footstep): start them with
/// <see cref="Core.Behaviour.RunRoutine"/>. One that runs to its end is used again; one stopped on
/// the way (its object deactivated) is left to the collector.
/// </summary>
public static class Routines
{
    /// <summary>Waits on <paramref name="wait"/> (anything a routine may yield), then calls <paramref name="then"/>.</summary>
    public static IEnumerator After(object? wait, Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        var r = AfterRoutine.Free.Count > 0 ? AfterRoutine.Free.Pop() : new AfterRoutine();
        r.Wait = wait;
        r.Then = then;
        r.Step = 0;
        return r;
    }

    private sealed class AfterRoutine : IEnumerator
    {
        // Routines run on the main thread only.
        internal static readonly Stack<AfterRoutine> Free = new();

        internal object? Wait;
        internal Action? Then;
        internal int Step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                Current = Wait;
                return true;
            }
            var then = Then;
            Current = null;
            Wait = null;
            Then = null;
            if (Step == 1)
            {
                Step = 2;
                Free.Push(this);
                then?.Invoke();
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException("a pooled routine runs once");
    }
}
