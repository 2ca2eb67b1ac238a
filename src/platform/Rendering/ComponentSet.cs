namespace Shellstep.Platform.Rendering;

/// <summary>A component that lives in one <see cref="ComponentSet{T}"/> and remembers its slot.</summary>
public interface ISetMember
{
    int SetIndex { get; set; }
}

/// <summary>
/// Components currently active and enabled, of one kind: add and remove are O(1) (swap with the
/// last), so the order is not creation order. Index it with a for loop; nothing allocates.
/// </summary>
public sealed class ComponentSet<T> where T : class, ISetMember
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    /// <summary>Bumped on every add and remove.</summary>
    public int Version { get; private set; }

    public T this[int index] => (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The live items in [0, Count).</summary>
    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);

    internal void Add(T item)
    {
        if (item.SetIndex >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        item.SetIndex = Count;
        _items[Count++] = item;
        Version++;
    }

    internal void Remove(T item)
    {
        int i = item.SetIndex;
        if (i < 0 || i >= Count || !ReferenceEquals(_items[i], item)) return;
        var last = _items[--Count];
        _items[i] = last;
        last.SetIndex = i;
        _items[Count] = null!;
        item.SetIndex = -1;
        Version++;
    }

    internal void Clear()
    {
        for (int i = 0; i < Count; i++) _items[i].SetIndex = -1;
        Array.Clear(_items, 0, Count);
        Count = 0;
        Version++;
    }
}
