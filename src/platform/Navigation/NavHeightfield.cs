using System.Runtime.CompilerServices;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// Solid spans per column of the bake grid, each column a sorted singly linked list kept in flat
/// arrays. A span records the walkability and the exact surface height of whatever forms its top.
/// </summary>
internal sealed class NavHeightfield
{
    public int Width;
    public int Depth;
    public int[] Head = [];

    public int[] Min = new int[1024];
    public int[] Max = new int[1024];
    public bool[] Walkable = new bool[1024];
    public float[] Surface = new float[1024];
    public int[] Next = new int[1024];

    private int _count;

    public long Bytes => 4L * (Head.Length + Min.Length + Max.Length + Surface.Length + Next.Length) + Walkable.Length;
    private int _free = -1;

    /// <summary>Spans allocated (an upper bound of the live ones).</summary>
    public int Count => _count;
    private int _mergeThreshold;

    /// <summary>Empties the field for a grid of the given size, keeping the buffers of earlier bakes.</summary>
    public void Reset(int width, int depth, int mergeThreshold)
    {
        Width = width;
        Depth = depth;
        _mergeThreshold = mergeThreshold;
        int columns = width * depth;
        if (Head.Length < columns) Head = new int[columns];
        Head.AsSpan(0, columns).Fill(-1);
        _count = 0;
        _free = -1;
    }

    /// <summary>
    /// Adds the solid [min, max] to a column, merging it with every span it touches. When two tops
    /// end within the step height of each other the walkable one wins, so a wall's side face meeting
    /// a floor at the same height does not spoil the floor.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int column, int min, int max, bool walkable, float surface)
    {
        int prev = -1;
        int cur = Head[column];
        while (cur != -1)
        {
            if (Min[cur] > max) break;
            if (Max[cur] < min)
            {
                prev = cur;
                cur = Next[cur];
                continue;
            }
            if (Min[cur] < min) min = Min[cur];
            if (Math.Abs(Max[cur] - max) <= _mergeThreshold)
            {
                walkable |= Walkable[cur];
                if (Max[cur] > max) max = Max[cur];
                if (Surface[cur] > surface) surface = Surface[cur];
            }
            else if (Max[cur] > max)
            {
                max = Max[cur];
                walkable = Walkable[cur];
                surface = Surface[cur];
            }
            int next = Next[cur];
            Release(cur);
            if (prev == -1) Head[column] = next; else Next[prev] = next;
            cur = next;
        }

        int s = Allocate();
        Min[s] = min;
        Max[s] = max;
        Walkable[s] = walkable;
        Surface[s] = surface;
        Next[s] = cur;
        if (prev == -1) Head[column] = s; else Next[prev] = s;
    }

    private int Allocate()
    {
        if (_free != -1)
        {
            int f = _free;
            _free = Next[f];
            return f;
        }
        if (_count == Min.Length)
        {
            int n = Min.Length * 2;
            Array.Resize(ref Min, n);
            Array.Resize(ref Max, n);
            Array.Resize(ref Walkable, n);
            Array.Resize(ref Surface, n);
            Array.Resize(ref Next, n);
        }
        return _count++;
    }

    private void Release(int s)
    {
        Next[s] = _free;
        _free = s;
    }
}
