using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

/// <summary>
/// A list of calls a UI control makes (a click, a value change). Listeners bound to a component
/// with <see cref="AddListener{TTarget}(TTarget, Action{TTarget})"/> follow template copies: the
/// copy calls the copied component. Plain actions are kept as they are. The lists are immutable
/// arrays replaced on change, so a listener may add or remove listeners while being called.
/// </summary>
public sealed class UIEvent : IDeepCloneable
{
    private Action[] _calls = [];
    private Binding[] _bound = [];

    private readonly record struct Binding(EngineObject Target, Action<EngineObject> Call);

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls = [.. _calls, call];
    }

    /// <summary>A call on a component or object; a copy of the owning template calls the copied target.</summary>
    public void AddListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _bound = [.. _bound, new Binding(target, o => call((TTarget)o))];
    }

    public void RemoveListener(Action call) => _calls = Array.FindAll(_calls, c => !c.Equals(call));

    public void RemoveAllListeners()
    {
        _calls = [];
        _bound = [];
    }

    public int ListenerCount => _calls.Length + _bound.Length;

    public void Invoke()
    {
        var calls = _calls;
        foreach (var c in calls) c();
        var bound = _bound;
        foreach (var b in bound)
            if (b.Target.Exists()) b.Call(b.Target);
    }

    public object DeepClone(CloneMap map)
    {
        var copy = new UIEvent { _calls = _calls };
        copy._bound = Array.ConvertAll(_bound, b => b with { Target = map.Remap(b.Target)! });
        return copy;
    }
}

/// <summary>A <see cref="UIEvent"/> that passes a value (a page index, a scroll position).</summary>
public sealed class UIEvent<T> : IDeepCloneable
{
    private Action<T>[] _calls = [];
    private Binding[] _bound = [];

    private readonly record struct Binding(EngineObject Target, Action<EngineObject, T> Call);

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls = [.. _calls, call];
    }

    public void AddListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _bound = [.. _bound, new Binding(target, (o, v) => call((TTarget)o, v))];
    }

    public void RemoveListener(Action<T> call) => _calls = Array.FindAll(_calls, c => !c.Equals(call));

    public void RemoveAllListeners()
    {
        _calls = [];
        _bound = [];
    }

    public int ListenerCount => _calls.Length + _bound.Length;

    public void Invoke(T value)
    {
        var calls = _calls;
        foreach (var c in calls) c(value);
        var bound = _bound;
        foreach (var b in bound)
            if (b.Target.Exists()) b.Call(b.Target, value);
    }

    public object DeepClone(CloneMap map)
    {
        var copy = new UIEvent<T> { _calls = _calls };
        copy._bound = Array.ConvertAll(_bound, b => b with { Target = map.Remap(b.Target)! });
        return copy;
    }
}
