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
