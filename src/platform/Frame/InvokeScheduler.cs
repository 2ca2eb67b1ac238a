using System.Collections.Concurrent;
using System.Reflection;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Frame;

/// <summary>Delayed calls by method name. The method is looked up once per type and name.</summary>
internal sealed class InvokeScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Repeat;
        public int Frame;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _batch = [];

    public void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        if (target.destroyed) return;
        var method = Methods.GetOrAdd((target.GetType(), name), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null));
        if (method == null)
        {
            Debug.LogWarning($"Invoke: '{name}' is not a method of {target.GetType().Name} without parameters");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        if (!float.IsFinite(delay)) delay = 0f;
        _entries.Add(new Entry { Target = target, Name = name, Call = call, Due = Time.timeAsDouble + Math.Max(0f, delay), Repeat = repeat, Frame = Time.frameCount });
    }

    public void Cancel(Behaviour target, string? name)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Target == target && (name == null || e.Name == name))
            {
                e.Cancelled = true;
                _entries.RemoveAt(i);
            }
        }
    }

    public bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (e.Target == target && (name == null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Frame step 5, after the routines: every call whose time has come, in scheduling order.</summary>
    public void Process()
    {
        if (_entries.Count == 0) return;
        double now = Time.timeAsDouble;
        int frame = Time.frameCount;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target.destroyed) { _entries.RemoveAt(i--); continue; }
            if (e.Frame >= frame || e.Due > now + 1e-6) continue;
            _batch.Add(e);
            if (e.Repeat > 0f) { e.Due += e.Repeat; e.Frame = frame; }
            else _entries.RemoveAt(i--);
        }
        foreach (var e in _batch)
        {
            if (e.Cancelled && e.Repeat > 0f) continue;
            if (e.Target.destroyed) continue;
            try { e.Call(); }
            catch (Exception ex) { Lifecycle.Report(e.Target, e.Name, ex); }
        }
        _batch.Clear();
    }

    public void Clear() => _entries.Clear();
}
