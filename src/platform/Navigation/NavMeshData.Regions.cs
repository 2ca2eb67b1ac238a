using System.Buffers;
using System.Runtime.CompilerServices;

namespace Shellstep.Platform.Navigation;

public sealed partial class NavMeshData
{
    // Coarse layer of the path search. The grid is cut into blocks of RegionBlock × RegionBlock
    // columns (4 m with the default cells: about 360 regions for a 120 m × 40 m level); the linked pieces of a block are regions, and regions that touch across a block
    // side are joined in a small graph. A long query first finds a route through that graph and
    // then searches cells only inside the regions of the route, toward one region after another,
    // so it expands little more than the cells along the way.
    private const int RegionBlock = 16;
    private const int CorridorWeight = 2;
    // The path search's integer costs: 5 per straight step, 7 per diagonal one.
    private const int StraightCost = 5;
    private const int DiagonalCost = 7;

    private int _regionCount;
    // Representative cell of each region (the one nearest its centre).
    private int[] _regionCell = [];
    // Neighbours of each region, compressed rows; cost is the octile distance between representatives.
    private int[] _regionEdgeStart = [];
    private int[] _regionEdges = [];
    private int[] _regionEdgeCost = [];

    // Coarse search work space (a few thousand regions at most, so kept per mesh).
    private int[] _regionG = [];
    private int[] _regionParent = [];
    private int[] _regionSeen = [];
    private int[] _regionClosed = [];
    private int[] _regionHeap = [];
    private int[] _regionHeapKey = [];
    private int _regionStamp;
    // Per region: the search stamp when it lies on the current route, and its place on the route.
    private int[] _routeStamp = [];
    private int[] _routeIndex = [];
    private readonly List<int> _route = new(64);
    // Per place on the route: the point the cell search heads for and the estimate left from it.
    private int[] _waypointX = new int[64];
    private int[] _waypointZ = new int[64];
    private int[] _waypointToGo = new int[64];
    // Per cell, side by side for the search: x, z, region, component (see NavMeshData's constructor).
    private const int InfoStride = 4;

    internal int regionCount => _regionCount;

    private long RegionBytes() => ArrayBytes(_regionCell) + ArrayBytes(_regionEdgeStart)
        + ArrayBytes(_regionEdges) + ArrayBytes(_regionEdgeCost) + ArrayBytes(_regionG) + ArrayBytes(_regionParent)
        + ArrayBytes(_regionSeen) + ArrayBytes(_regionClosed) + ArrayBytes(_regionHeap) + ArrayBytes(_regionHeapKey)
        + ArrayBytes(_routeStamp) + ArrayBytes(_routeIndex)
        + ArrayBytes(_waypointX) + ArrayBytes(_waypointZ) + ArrayBytes(_waypointToGo);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildRegions()
    {
        if (_count == 0) return;
        for (int c = 0; c < _count; c++) _cellInfo[c * InfoStride + 2] = -1;
        var stack = ArrayPool<int>.Shared.Rent(_count);
        int label = 0;
        for (int seed = 0; seed < _count; seed++)
        {
            if (_cellInfo[seed * InfoStride + 2] >= 0) continue;
            int bx = _cellInfo[seed * InfoStride] / RegionBlock, bz = _cellInfo[seed * InfoStride + 1] / RegionBlock;
            int top = 0;
            stack[top++] = seed;
            _cellInfo[seed * InfoStride + 2] = label;
            while (top > 0)
            {
                int c = stack[--top];
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = _links[c * 4 + dir];
                    if (n < 0 || _cellInfo[n * InfoStride + 2] >= 0 || _cellInfo[n * InfoStride] / RegionBlock != bx || _cellInfo[n * InfoStride + 1] / RegionBlock != bz) continue;
                    _cellInfo[n * InfoStride + 2] = label;
                    stack[top++] = n;
                }
            }
            label++;
        }
        ArrayPool<int>.Shared.Return(stack);
        _regionCount = label;

        // Representatives: the cell of each region nearest the region's mean position.
        var sumX = new int[label];
        var sumZ = new int[label];
        var size = new int[label];
        for (int c = 0; c < _count; c++)
        {
            int r = _cellInfo[c * InfoStride + 2];
            sumX[r] += _cellInfo[c * InfoStride];
            sumZ[r] += _cellInfo[c * InfoStride + 1];
            size[r]++;
        }
        _regionCell = new int[label];
        var bestSq = new float[label];
        Array.Fill(bestSq, float.MaxValue);
        for (int c = 0; c < _count; c++)
        {
            int r = _cellInfo[c * InfoStride + 2];
            float dx = _cellInfo[c * InfoStride] - sumX[r] / (float)size[r], dz = _cellInfo[c * InfoStride + 1] - sumZ[r] / (float)size[r];
            float sq = dx * dx + dz * dz;
            if (sq < bestSq[r])
            {
                bestSq[r] = sq;
                _regionCell[r] = c;
            }
        }

        // Edges: every straight link between two regions, once per pair (links are mutual, so
        // the +x and +z sides find them all).
        var pairs = ArrayPool<long>.Shared.Rent(Math.Max(16, _count / 2));
        int pairCount = 0;
        for (int c = 0; c < _count; c++)
        {
            int r = _cellInfo[c * InfoStride + 2];
            for (int dir = 0; dir < 2; dir++)
            {
                int n = _links[c * 4 + dir];
                if (n < 0 || _cellInfo[n * InfoStride + 2] == r) continue;
                int a = Math.Min(r, _cellInfo[n * InfoStride + 2]), b = Math.Max(r, _cellInfo[n * InfoStride + 2]);
                if (pairCount == pairs.Length)
                {
                    var bigger = ArrayPool<long>.Shared.Rent(pairs.Length * 2);
                    pairs.AsSpan(0, pairCount).CopyTo(bigger);
                    ArrayPool<long>.Shared.Return(pairs);
                    pairs = bigger;
                }
                pairs[pairCount++] = ((long)a << 32) | (uint)b;
            }
        }
        var span = pairs.AsSpan(0, pairCount);
        span.Sort();
        int unique = 0;
        for (int i = 0; i < pairCount; i++)
            if (unique == 0 || span[i] != span[unique - 1]) span[unique++] = span[i];

        _regionEdgeStart = new int[label + 1];
        for (int i = 0; i < unique; i++)
        {
            _regionEdgeStart[(int)(span[i] >> 32) + 1]++;
            _regionEdgeStart[(int)(uint)span[i] + 1]++;
        }
        for (int r = 0; r < label; r++) _regionEdgeStart[r + 1] += _regionEdgeStart[r];
        _regionEdges = new int[unique * 2];
        _regionEdgeCost = new int[unique * 2];
        var fill = new int[label];
        for (int i = 0; i < unique; i++)
        {
            int a = (int)(span[i] >> 32), b = (int)(uint)span[i];
            int cost = Octile(_regionCell[a], _cellInfo[(_regionCell[b]) * InfoStride], _cellInfo[(_regionCell[b]) * InfoStride + 1]);
            int ea = _regionEdgeStart[a] + fill[a]++;
            int eb = _regionEdgeStart[b] + fill[b]++;
            _regionEdges[ea] = b;
            _regionEdgeCost[ea] = cost;
            _regionEdges[eb] = a;
            _regionEdgeCost[eb] = cost;
        }
        ArrayPool<long>.Shared.Return(pairs);

        _regionG = new int[label];
        _regionParent = new int[label];
        _regionSeen = new int[label];
        _regionClosed = new int[label];
        _regionHeap = new int[Math.Max(16, unique * 2 + 1)];
        _regionHeapKey = new int[_regionHeap.Length];
        _routeStamp = new int[label];
        _routeIndex = new int[label];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Octile(int cell, int tx, int tz)
    {
        int dx = Math.Abs(_cellInfo[cell * InfoStride] - tx), dz = Math.Abs(_cellInfo[cell * InfoStride + 1] - tz);
        return dx > dz ? StraightCost * dx + (DiagonalCost - StraightCost) * dz : StraightCost * dz + (DiagonalCost - StraightCost) * dx;
    }

    /// <summary>
    /// A* over the region graph from the start cell's region to the end cell's; fills
    /// <see cref="_route"/> (start region first). Returns the route's cost in the search's units.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FindRoute(int startCell, int endCell)
    {
        _route.Clear();
        int from = _cellInfo[startCell * InfoStride + 2], to = _cellInfo[endCell * InfoStride + 2];
        if (++_regionStamp == int.MaxValue)
        {
            Array.Clear(_regionSeen);
            Array.Clear(_regionClosed);
            Array.Clear(_routeStamp);
            _regionStamp = 1;
        }
        int stamp = _regionStamp;
        int tx = _cellInfo[endCell * InfoStride], tz = _cellInfo[endCell * InfoStride + 1];
        int heapCount = 0;
        _regionG[from] = 0;
        _regionParent[from] = -1;
        _regionSeen[from] = stamp;
        HeapPush(ref heapCount, Octile(startCell, tx, tz), from);
        bool found = false;
        while (heapCount > 0)
        {
            int r = HeapPop(ref heapCount);
            if (_regionClosed[r] == stamp) continue;
            _regionClosed[r] = stamp;
            if (r == to)
            {
                found = true;
                break;
            }
            int g = _regionG[r];
            for (int e = _regionEdgeStart[r]; e < _regionEdgeStart[r + 1]; e++)
            {
                int n = _regionEdges[e];
                if (_regionClosed[n] == stamp) continue;
                int ng = g + _regionEdgeCost[e];
                if (_regionSeen[n] == stamp && _regionG[n] <= ng) continue;
                _regionSeen[n] = stamp;
                _regionG[n] = ng;
                _regionParent[n] = r;
                int rep = n == to ? endCell : _regionCell[n];
                HeapPush(ref heapCount, ng + Octile(rep, tx, tz), n);
            }
        }
        if (!found) return -1;
        for (int r = to; r >= 0; r = _regionParent[r]) _route.Add(r);
        _route.Reverse();
        for (int i = 0; i < _route.Count; i++)
        {
            _routeStamp[_route[i]] = stamp;
            _routeIndex[_route[i]] = i;
        }
        return _regionG[to];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void HeapPush(ref int count, int key, int item)
    {
        if (count == _regionHeap.Length)
        {
            Array.Resize(ref _regionHeap, count * 2);
            Array.Resize(ref _regionHeapKey, count * 2);
        }
        int i = count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_regionHeapKey[parent] <= key) break;
            _regionHeap[i] = _regionHeap[parent];
            _regionHeapKey[i] = _regionHeapKey[parent];
            i = parent;
        }
        _regionHeap[i] = item;
        _regionHeapKey[i] = key;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int HeapPop(ref int count)
    {
        int result = _regionHeap[0];
        int last = --count;
        int item = _regionHeap[last], key = _regionHeapKey[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && _regionHeapKey[child + 1] < _regionHeapKey[child]) child++;
            if (_regionHeapKey[child] >= key) break;
            _regionHeap[i] = _regionHeap[child];
            _regionHeapKey[i] = _regionHeapKey[child];
            i = child;
        }
        if (last > 0)
        {
            _regionHeap[i] = item;
            _regionHeapKey[i] = key;
        }
        return result;
    }

    /// <summary>
    /// Waypoints of the corridor search: from a cell of route place i the search heads for the
    /// representative of place i + 1 (the end cell from the last two places), and the estimate adds
    /// the straight legs between the waypoints after it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareWaypoints(int endCell)
    {
        int n = _route.Count;
        if (_waypointX.Length < n)
        {
            int size = Math.Max(n, _waypointX.Length * 2);
            _waypointX = new int[size];
            _waypointZ = new int[size];
            _waypointToGo = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            int cell = i + 1 < n - 1 ? _regionCell[_route[i + 1]] : endCell;
            _waypointX[i] = _cellInfo[cell * InfoStride];
            _waypointZ[i] = _cellInfo[cell * InfoStride + 1];
            _waypointToGo[i] = 0;
        }
        for (int i = n - 2; i >= 0; i--)
        {
            int dx = Math.Abs(_waypointX[i] - _waypointX[i + 1]), dz = Math.Abs(_waypointZ[i] - _waypointZ[i + 1]);
            int leg = dx > dz ? StraightCost * dx + (DiagonalCost - StraightCost) * dz : StraightCost * dz + (DiagonalCost - StraightCost) * dx;
            _waypointToGo[i] = _waypointToGo[i + 1] + leg;
        }
    }
}
