using System.Runtime.CompilerServices;

namespace Shellstep.Platform.Navigation;

public sealed partial class NavMeshData
{
    // Landmark distances make the path search's estimate see walls: by the triangle inequality,
    // |d(L, goal) - d(L, cell)| never exceeds the true distance from cell to goal. Long routes
    // through a level of sections then expand little more than the cells along them.
    internal const int LandmarkCount = 4;
    // The path search uses the same integer costs, so landmark bounds are exact in its metric.
    private const int StraightCost = 5;
    private const int DiagonalCost = 7;

    /// <summary>Distance (in fifths of a cell) from each of the cell's component's landmarks; cell-major.</summary>
    private int[] _landmarks = [];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildLandmarks()
    {
        if (_count == 0) return;
        _landmarks = new int[_count * LandmarkCount];
        var dist = new int[_count];
        var nearest = new int[_count];
        var sources = new int[componentCount];
        var best = new int[componentCount];
        var buckets = new DialBuckets(_count);

        // First landmark of each component: the cell farthest from an arbitrary one of its cells.
        Array.Fill(sources, -1);
        for (int c = 0; c < _count; c++)
            if (sources[_component[c]] < 0) sources[_component[c]] = c;
        Distances(sources, dist, buckets);
        Array.Fill(nearest, int.MaxValue);
        for (int k = 0; k < LandmarkCount; k++)
        {
            // Next landmark: the cell whose distance to the landmarks chosen so far is greatest.
            Array.Fill(best, -1);
            for (int c = 0; c < _count; c++)
            {
                int score = k == 0 ? dist[c] : nearest[c];
                int comp = _component[c];
                if (best[comp] < 0 || score > best[comp])
                {
                    best[comp] = score;
                    sources[comp] = c;
                }
            }
            Distances(sources, dist, buckets);
            for (int c = 0; c < _count; c++)
            {
                _landmarks[c * LandmarkCount + k] = dist[c];
                if (dist[c] < nearest[c]) nearest[c] = dist[c];
            }
        }
    }

    /// <summary>Dijkstra from one source per component with a bucket queue (integer costs 5 and 7).</summary>
    private void Distances(int[] sources, int[] dist, DialBuckets buckets)
    {
        Array.Fill(dist, int.MaxValue);
        buckets.Clear();
        foreach (int s in sources)
        {
            dist[s] = 0;
            buckets.Push(0, s);
        }
        for (int d = 0; buckets.Count > 0; d++)
        {
            while (buckets.TryPop(d, out int c))
            {
                if (dist[c] != d) continue;
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = _links[c * 4 + dir];
                    if (n >= 0 && d + StraightCost < dist[n])
                    {
                        dist[n] = d + StraightCost;
                        buckets.Push(d + StraightCost, n);
                    }
                    int m = _diagonals[c * 4 + dir];
                    if (m >= 0 && d + DiagonalCost < dist[m])
                    {
                        dist[m] = d + DiagonalCost;
                        buckets.Push(d + DiagonalCost, m);
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int LandmarkEstimate(int cell, ReadOnlySpan<int> goal)
    {
        int baseIndex = cell * LandmarkCount;
        int best = 0;
        for (int k = 0; k < LandmarkCount; k++)
        {
            int diff = Math.Abs(goal[k] - _landmarks[baseIndex + k]);
            if (diff > best) best = diff;
        }
        return best;
    }

    /// <summary>Eight rings of cells keyed by distance modulo 8 (every cost is below 8).</summary>
    private sealed class DialBuckets(int capacity)
    {
        private readonly int[][] _items = [.. Enumerable.Range(0, 8).Select(_ => new int[Math.Max(16, capacity / 4)])];
        private readonly int[] _counts = new int[8];

        public int Count { get; private set; }

        public void Clear()
        {
            Array.Clear(_counts);
            Count = 0;
        }

        public void Push(int distance, int cell)
        {
            int b = distance & 7;
            if (_counts[b] == _items[b].Length) Array.Resize(ref _items[b], _items[b].Length * 2);
            _items[b][_counts[b]++] = cell;
            Count++;
        }

        public bool TryPop(int distance, out int cell)
        {
            int b = distance & 7;
            if (_counts[b] == 0)
            {
                cell = -1;
                return false;
            }
            cell = _items[b][--_counts[b]];
            Count--;
            return true;
        }
    }
}
