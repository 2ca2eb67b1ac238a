using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Animation;

/// <summary>Calls animation events by method name. Each (type, name) is looked up and compiled once.</summary>
internal static class AnimationEventDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, AnimationEvent>?> Calls = new();

    private static readonly Type[][] Signatures = [Type.EmptyTypes, [typeof(int)], [typeof(float)], [typeof(string)], [typeof(AnimationEvent)]];

    public static Action<Behaviour, AnimationEvent>? For(Type type, string name)
        => Calls.GetOrAdd((type, name), static k => Build(k.Item1, k.Item2));

    /// <summary>Whether the call of <paramref name="name"/> on <paramref name="type"/> is compiled (tests).</summary>
    internal static bool IsReady(Type type, string name) => Calls.ContainsKey((type, name));

    // Controllers whose events were made ready ahead (once each).
    private static readonly HashSet<AnimatorController> Prepared = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Compiles, on a worker thread, the calls the events of <paramref name="controller"/>'s clips
    /// will make on <paramref name="receivers"/>' types, the first time an animator with that
    /// controller is bound: an event fires later (a hit, a step), and compiling its call where it
    /// first fires stopped that frame for 1.5–2.5 ms.
    /// </summary>
    public static void PrepareAhead(AnimatorController controller, List<Behaviour> receivers)
    {
        lock (Prepared)
            if (!Prepared.Add(controller)) return;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in controller.states)
            if (state.motion is { } clip)
                foreach (var e in clip.events)
                    if (!string.IsNullOrEmpty(e.functionName)) names.Add(e.functionName);
        if (names.Count == 0) return;
        var types = receivers.Select(static b => b.GetType()).Distinct().ToArray();
        ThreadPool.UnsafeQueueUserWorkItem(static work =>
        {
            foreach (var t in work.types)
                foreach (var n in work.names) For(t, n);
        }, (types, names: names.ToArray()), preferLocal: false);
    }

    private static Action<Behaviour, AnimationEvent>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var sig in Signatures)
        {
            var m = type.GetMethod(name, flags, null, sig, null);
            if (m == null) continue;
            var b = Expression.Parameter(typeof(Behaviour), "b");
            var e = Expression.Parameter(typeof(AnimationEvent), "e");
            var self = Expression.Convert(b, type);
            Expression[] args = sig.Length == 0 ? []
                : sig[0] == typeof(int) ? [Expression.Field(e, nameof(AnimationEvent.intParameter))]
                : sig[0] == typeof(float) ? [Expression.Field(e, nameof(AnimationEvent.floatParameter))]
                : sig[0] == typeof(string) ? [Expression.Field(e, nameof(AnimationEvent.stringParameter))]
                : [e];
            return Expression.Lambda<Action<Behaviour, AnimationEvent>>(Expression.Call(self, m, args), b, e).Compile();
        }
        return null;
    }
}
