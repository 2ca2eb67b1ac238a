using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// Which cells of a mesh stand in each column of its grid. Cells are stored in column order, so a
/// column's cells are one run; only the columns that have any keep a start. A bit per column says
/// whether it has cells, and the count of set bits before it (a running count kept per 64 columns
/// plus a popcount) is its place among the occupied columns. A level's grid is mostly empty or
/// blocked, so this keeps a fraction of a start per grid column.
/// </summary>
internal sealed class NavColumnIndex
{
    private readonly ulong[] _occupied;
    private readonly int[] _rank;
    // First cell of each occupied column, then the cell count.
    private readonly int[] _start;

    /// <summary>From the first cell of every column (<paramref name="columns"/> + 1 entries, the last the cell count).</summary>
    public NavColumnIndex(int columns, ReadOnlySpan<int> columnStart)
    {
        int words = (columns + 63) >> 6;
        _occupied = new ulong[words];
        _rank = new int[words];
        int used = 0;
        for (int col = 0; col < columns; col++)
            if (columnStart[col + 1] > columnStart[col]) used++;
        _start = new int[used + 1];
        int k = 0;
        for (int w = 0; w < words; w++)
        {
            _rank[w] = k;
            ulong bits = 0;
            int end = Math.Min(columns, (w + 1) << 6);
            for (int col = w << 6; col < end; col++)
            {
                if (columnStart[col + 1] == columnStart[col]) continue;
                bits |= 1UL << (col & 63);
                _start[k++] = columnStart[col];
            }
            _occupied[w] = bits;
        }
        _start[used] = columnStart[columns];
    }

    /// <summary>The cells [start, end) of a column in range; start == end when it has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Cells(int column, out int start, out int end)
    {
        ulong bits = _occupied[column >> 6];
        ulong bit = 1UL << (column & 63);
        if ((bits & bit) == 0)
        {
            start = end = 0;
            return;
        }
        int i = _rank[column >> 6] + BitOperations.PopCount(bits & (bit - 1));
        start = _start[i];
        end = _start[i + 1];
    }

    /// <summary>Whether a column in range has cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int column) => (_occupied[column >> 6] & (1UL << (column & 63))) != 0;

    /// <summary>How many columns before <paramref name="column"/> have cells: the place of its own start, if it has any.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int OccupiedBefore(int column)
        => _rank[column >> 6] + BitOperations.PopCount(_occupied[column >> 6] & ((1UL << (column & 63)) - 1));

    /// <summary>First cell of the <paramref name="place"/>-th occupied column (the cell count past the last).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Start(int place) => _start[place];

    public long Bytes => 8L * _occupied.Length + 4L * (_rank.Length + _start.Length);
}
