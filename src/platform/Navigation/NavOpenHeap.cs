namespace Shellstep.Platform.Navigation;

/// <summary>
/// Binary min-heap of (priority, cell) for the path search. Entries are never updated in place:
/// a cheaper route pushes again and stale entries are skipped when popped. Storage is kept between
/// searches.
/// </summary>
internal sealed class NavOpenHeap
{
    private float[] _keys;
    private int[] _items;
    private int _count;

    public NavOpenHeap(int capacity)
    {
        _keys = new float[capacity];
        _items = new int[capacity];
    }

    public int Count => _count;

    public void Clear() => _count = 0;

    public void Push(float key, int item)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _items, _count * 2);
        }
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _keys[i] = _keys[parent];
            _items[i] = _items[parent];
            i = parent;
        }
        _keys[i] = key;
        _items[i] = item;
    }

    public int Pop()
    {
        int result = _items[0];
        int last = --_count;
        if (last > 0)
        {
            float key = _keys[last];
            int item = _items[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= key) break;
                _keys[i] = _keys[child];
                _items[i] = _items[child];
                i = child;
            }
            _keys[i] = key;
            _items[i] = item;
        }
        return result;
    }
}
