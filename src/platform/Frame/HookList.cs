/*
 * Runs one per-frame hook over the behaviours that Lifecycle adds and removes as they become
 * active or inactive. Two parallel arrays hold the behaviours and their sort keys, so adding and
 * removing find their place by binary search. During Run a removal only blanks its slot and an
 * addition goes to a pending list; both are settled once the pass ends.
 */
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Frame;

/// <summary>
/// The behaviours on one per-frame hook, kept sorted by (execution order, creation order).
/// Removal leaves a hole that the next compaction closes; additions during an iteration wait
/// until it ends, so a hook never sees the list change under it.
/// </summary>
internal sealed class HookList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private long[] _keys = new long[64];
    private int _count;
    private int _holes;
    private bool _iterating;
    private readonly List<Behaviour> _pending = [];

    public int Count => _count - _holes + _pending.Count;

    /// <summary>
    /// The order fills the upper 32 bits and the id the lower, so order 1 with id 7 gives
    /// 4294967303 and sorts after every id of order 0. The uint cast keeps a negative id from
    /// borrowing from the order.
    /// </summary>
    private static long KeyOf(Behaviour b) => ((long)b.Hooks.Order << 32) + (uint)b.InstanceId;

    public void Add(Behaviour b)
    {
        if (_iterating) { _pending.Add(b); return; }
        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        int pi = _pending.IndexOf(b);
        if (pi >= 0) { _pending.RemoveAt(pi); return; }
        int i = Array.BinarySearch(_keys, 0, _count, KeyOf(b));
        if (i < 0 || _items[i] != b) return;
        // The key stays behind in the hole, so the keys remain sorted for binary search and a
        // running pass keeps its indices.
        _items[i] = null;
        _holes++;
    }

    private void Insert(Behaviour b)
    {
        // Holes must be closed first: a behaviour added again after its removal would otherwise
        // match its own leftover key below and be taken as already listed.
        if (_holes > 0) Compact();
        long key = KeyOf(b);
        int i = Array.BinarySearch(_keys, 0, _count, key);
        if (i >= 0) return; // already listed
        i = ~i;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        Array.Copy(_items, i, _items, i + 1, _count - i);
        Array.Copy(_keys, i, _keys, i + 1, _count - i);
        _items[i] = b;
        _keys[i] = key;
        _count++;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_items[r] == null) continue;
            _items[w] = _items[r];
            _keys[w] = _keys[r];
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>Calls the hook of every started behaviour on the list; with a profile, timing each call by type.</summary>
    public void Run(HookKind kind, FrameProfile? profile = null)
    {
        _iterating = true;
        try
        {
            for (int i = 0; i < _count; i++)
            {
                var b = _items[i];
                if (b == null || !b.started) continue;
                long t0 = profile != null ? FrameProfile.Now() : 0;
                try
                {
                    switch (kind)
                    {
                        case HookKind.Update: b.Update(); break;
                        case HookKind.LateUpdate: b.LateUpdate(); break;
                        case HookKind.FixedUpdate: b.FixedUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    // Caught per behaviour, so one that throws does not end the pass for those
                    // after it.
                    Lifecycle.Report(b, kind.ToString(), e);
                }
                profile?.Add(kind, b.GetType(), FrameProfile.Now() - t0);
            }
        }
        finally
        {
            _iterating = false;
        }
        if (_holes > 0) Compact();
        if (_pending.Count > 0)
        {
            foreach (var b in _pending) Insert(b);
            _pending.Clear();
        }
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _pending.Clear();
    }
}

/// <summary>
/// FrameProfile uses the value as an index into HookParts, so the order here must match that array.
/// </summary>
internal enum HookKind
{
    Update,
    LateUpdate,
    FixedUpdate,
}
