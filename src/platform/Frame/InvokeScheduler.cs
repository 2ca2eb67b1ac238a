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
        public Behaviour Target = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Repeat;
        public int Frame;
        public bool Cancelled;
        public bool InBatch;
    }

    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _batch = [];
    // Entries done with, taken again by the next Schedule: a pooled object that re-arms its timer
    // every time it is enabled allocates nothing for it.
    private readonly Stack<Entry> _spare = new();

    private Entry Take() => _spare.Count > 0 ? _spare.Pop() : new Entry();

    private void Release(Entry e)
    {
        e.Target = null!;
        e.Call = null!;
        e.Name = "";
        e.Cancelled = false;
        e.InBatch = false;
        _spare.Push(e);
    }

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
        var call = target.InvokeDelegate(name, method);
        if (!float.IsFinite(delay)) delay = 0f;
        var e = Take();
        e.Target = target;
        e.Name = name;
        e.Call = call;
        e.Due = Time.timeAsDouble + Math.Max(0f, delay);
        e.Repeat = repeat;
        e.Frame = Time.frameCount;
        _entries.Add(e);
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
                if (!e.InBatch) Release(e);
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
        // One pass that keeps the rest in order (removing each entry on its own shifted the rest every time).
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target.destroyed) { Release(e); continue; }
            if (e.Frame >= frame || e.Due > now + 1e-6) { _entries[kept++] = e; continue; }
            _batch.Add(e);
            e.InBatch = true;
            if (e.Repeat > 0f) { e.Due += e.Repeat; e.Frame = frame; _entries[kept++] = e; }
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
        for (int i = 0; i < _batch.Count; i++)
        {
            var e = _batch[i];
            if (e.Cancelled && e.Repeat > 0f) continue;
            if (e.Target.destroyed) continue;
            try { e.Call(); }
            catch (Exception ex) { Lifecycle.Report(e.Target, e.Name, ex); }
        }
        foreach (var e in _batch)
        {
            e.InBatch = false;
            // A single call is done; a repeating one is done once cancelled.
            if (e.Repeat <= 0f || e.Cancelled) Release(e);
        }
        _batch.Clear();
    }

    public void Clear() => _entries.Clear();
}
