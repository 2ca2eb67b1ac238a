/*
 * Reflects over a behaviour type to learn which hooks it overrides, so that Lifecycle can keep a
 * behaviour off the per-frame lists, and skip the call, for a hook its type leaves to Behaviour.
 * For returns the cached answer and runs Build when the type has none yet. The order found here
 * becomes the upper half of HookList's sort key.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Frame;

/// <summary>Which lifecycle hooks a behaviour type overrides, and its execution order; looked up once per type.</summary>
internal sealed class HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> Cache = new();

    public bool Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy;
    public bool OnTriggerEnter, OnTriggerExit, OnCollisionEnter;
    public int Order;

    public static HookInfo For(Type type) => Cache.GetOrAdd(type, Build);

    private static HookInfo Build(Type type)
    {
        // Reflection reports the class that declares the method, so a hook counts as overridden
        // when that class is not Behaviour itself, even if it is an intermediate base of the type.
        bool Overrides(string name, params Type[] args)
        {
            var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, null, args, null);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }

        return new HookInfo
        {
            Awake = Overrides(nameof(Behaviour.Awake)),
            OnEnable = Overrides(nameof(Behaviour.OnEnable)),
            Start = Overrides(nameof(Behaviour.Start)),
            Update = Overrides(nameof(Behaviour.Update)),
            LateUpdate = Overrides(nameof(Behaviour.LateUpdate)),
            FixedUpdate = Overrides(nameof(Behaviour.FixedUpdate)),
            OnDisable = Overrides(nameof(Behaviour.OnDisable)),
            OnDestroy = Overrides(nameof(Behaviour.OnDestroy)),
            OnTriggerEnter = Overrides(nameof(Behaviour.OnTriggerEnter), typeof(Collider)),
            OnTriggerExit = Overrides(nameof(Behaviour.OnTriggerExit), typeof(Collider)),
            OnCollisionEnter = Overrides(nameof(Behaviour.OnCollisionEnter), typeof(Collision)),
            Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
        };
    }
}
