namespace Shellstep.Game.Core;

/// <summary>
/// Adding to and removing from a static event's handlers, kept in one delegate field that is
/// replaced as a whole, so raising it while a handler leaves is safe. The field starts with (and
/// falls back to) <see cref="Nothing"/>, so raising it never finds it empty.
/// </summary>
internal static class StaticEvent
{
    public static readonly Action Nothing = static () => { };

    public static void Add(ref Action handlers, Action handler)
    {
        Action current, next;
        do { current = handlers; next = (Action)Delegate.Combine(current, handler); }
        while (Interlocked.CompareExchange(ref handlers, next, current) != current);
    }

    public static void Remove(ref Action handlers, Action handler)
    {
        Action current, next;
        do { current = handlers; next = (Action?)Delegate.Remove(current, handler) ?? Nothing; }
        while (Interlocked.CompareExchange(ref handlers, next, current) != current);
    }
}
