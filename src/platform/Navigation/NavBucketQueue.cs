using System.Runtime.CompilerServices;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// Open list of the path search. Costs are small integers and the estimate nearly consistent, so
/// priorities hardly ever go down and a pushed one is at most 21 above the current one (a diagonal
/// step of 7 plus twice the estimate's change of at most 7, for the weighted corridor search):
/// a ring of 32 stacks, one per priority, gives O(1) push and pop. Within a priority the last
/// pushed (the deepest) comes out first, which breaks the many ties of grid routes toward the goal.
/// Stale entries are not removed; the search skips cells already closed.
/// </summary>
internal sealed class NavBucketQueue
{
    private const int Ring = 32;
    private readonly int[][] _items = new int[Ring][];
    private readonly int[] _counts = new int[Ring];
    private int _current;

    public NavBucketQueue(int capacity)
    {
        for (int i = 0; i < Ring; i++) _items[i] = new int[Math.Max(64, capacity / 8)];
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
        _current = 0;
    }

    /// <summary>
    /// Push with a priority of at most current + 31; the first push sets current. A priority below
    /// current (an over-weighted estimate can give one) is queued at current.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(int priority, int item)
    {
        if (Count == 0) _current = priority;
        else if (priority < _current) priority = _current;
        int b = priority & (Ring - 1);
        if (_counts[b] == _items[b].Length) Array.Resize(ref _items[b], _items[b].Length * 2);
        _items[b][_counts[b]++] = item;
        Count++;
    }

    public int Pop()
    {
        while (_counts[_current & (Ring - 1)] == 0) _current++;
        int b = _current & (Ring - 1);
        Count--;
        return _items[b][--_counts[b]];
    }
}
