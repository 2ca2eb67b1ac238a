using System.Runtime.CompilerServices;
using System.Numerics;

namespace Shellstep.Platform.Navigation;

public sealed partial class NavMeshData
{

    private readonly int[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly NavBucketQueue _open;
    private readonly List<int> _cellPath;
    private readonly List<int> _turns = new(64);
    private readonly List<int> _cornerCells = new(64);
    private int _stamp;

    /// <summary>
    /// A walkable path from <paramref name="start"/> to <paramref name="end"/> as few corners
    /// (the start on the mesh first, the end last). An end that is off the mesh or cut off from
    /// the start is replaced by the nearest point the start can reach (Partial). Invalid, with no
    /// corners, when the start has no walkable point within the agent height.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
        => FindPath(start, end, corners, out _);

    internal NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out int startCell)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        startCell = -1;
        if (!IsFinite(start) || !IsFinite(end)) return NavPathStatus.PathInvalid;

        startCell = NearestCell(start, agentHeight, -1, out var startPoint, out _);
        if (startCell < 0) return NavPathStatus.PathInvalid;
        int endCell = NearestCell(end, float.PositiveInfinity, _component[startCell], out var endPoint, out _);
        if (endCell < 0) return NavPathStatus.PathInvalid;

        float horizontalMiss = new Vector2(endPoint.X - end.X, endPoint.Z - end.Z).Length();
        bool onMesh = horizontalMiss <= agentRadius + 1e-3f && MathF.Abs(endPoint.Y - end.Y) <= agentHeight;
        var status = onMesh ? NavPathStatus.PathComplete : NavPathStatus.PathPartial;

        corners.Add(startPoint);
        if (startCell == endCell)
        {
            corners.Add(endPoint);
            return status;
        }
        if (!SearchCells(startCell, endCell))
        {
            // Same component guarantees a route; reaching here means the links are inconsistent.
            corners.Clear();
            return NavPathStatus.PathInvalid;
        }
        Smooth(startCell, startPoint, endCell, endPoint, corners);
        return status;
    }

    /// <summary>A* over the cells (8 directions, costs 5 straight and 7 diagonal); fills <see cref="_cellPath"/> start to end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SearchCells(int startCell, int endCell)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        int tx = _x[endCell], tz = _z[endCell];
        Span<int> goal = stackalloc int[LandmarkCount];
        for (int k = 0; k < LandmarkCount; k++) goal[k] = _landmarks[endCell * LandmarkCount + k];
        _open.Clear();
        _g[startCell] = 0;
        _parent[startCell] = -1;
        _seen[startCell] = stamp;
        _open.Push(Estimate(startCell, tx, tz, goal), startCell);

        bool found = false;
        while (_open.Count > 0)
        {
            int c = _open.Pop();
            if (_closed[c] == stamp) continue;
            _closed[c] = stamp;
            if (c == endCell)
            {
                found = true;
                break;
            }
            int gc = _g[c];
            int baseIndex = c * 4;
            for (int dir = 0; dir < 4; dir++)
            {
                int n = _links[baseIndex + dir];
                if (n >= 0) Relax(c, n, gc + StraightCost, tx, tz, stamp, goal);
            }
            for (int dir = 0; dir < 4; dir++)
            {
                int n = _diagonals[baseIndex + dir];
                if (n >= 0) Relax(c, n, gc + DiagonalCost, tx, tz, stamp, goal);
            }
        }
        if (!found) return false;

        _cellPath.Clear();
        for (int c = endCell; c >= 0; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int from, int n, int g, int tx, int tz, int stamp, ReadOnlySpan<int> goal)
    {
        if (_closed[n] == stamp) return;
        if (_seen[n] == stamp && _g[n] <= g) return;
        _seen[n] = stamp;
        _g[n] = g;
        _parent[n] = from;
        _open.Push(g + Estimate(n, tx, tz, goal), n);
    }

    /// <summary>The diagonal neighbour through two straight links, when both routes to it agree.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Diagonal(int c, int dirA, int dirB)
    {
        int a = _links[c * 4 + dirA];
        int b = _links[c * 4 + dirB];
        if (a < 0 || b < 0) return -1;
        int viaA = _links[a * 4 + dirB];
        if (viaA < 0 || viaA != _links[b * 4 + dirA]) return -1;
        return viaA;
    }

    /// <summary>Lower bound of the distance to the goal: straight-line octile, or the landmark bound when larger.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Estimate(int cell, int tx, int tz, ReadOnlySpan<int> goal)
    {
        int dx = Math.Abs(_x[cell] - tx), dz = Math.Abs(_z[cell] - tz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        int octile = StraightCost * hi + (DiagonalCost - StraightCost) * lo;
        return Math.Max(octile, LandmarkEstimate(cell, goal));
    }

    /// <summary>
    /// Line-of-sight smoothing: the grid route turns only at a few cells; from each kept corner skip
    /// ahead to the farthest turn cell still visible along the surface.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Smooth(int startCell, Vector3 startPoint, int endCell, Vector3 endPoint, List<Vector3> corners)
    {
        _turns.Clear();
        int count = _cellPath.Count;
        for (int i = 1; i < count - 1; i++)
        {
            int prev = _cellPath[i - 1], cur = _cellPath[i], after = _cellPath[i + 1];
            int dx0 = _x[cur] - _x[prev], dz0 = _z[cur] - _z[prev];
            int dx1 = _x[after] - _x[cur], dz1 = _z[after] - _z[cur];
            if (dx0 != dx1 || dz0 != dz1) _turns.Add(cur);
        }
        _turns.Add(endCell);

        // Each candidate is reached from the one before it along a straight grid line, so the
        // next candidate is always visible from the current corner.
        _cornerCells.Clear();
        _cornerCells.Add(startCell);
        int anchorCell = startCell;
        Vector3 anchor = startPoint;
        int next = 0;
        int last = _turns.Count - 1;
        while (true)
        {
            int j = next;
            while (j < last && Visible(anchorCell, anchor, _turns[j + 1], CandidatePoint(j + 1, endPoint)))
                j++;
            if (j == last) break;
            anchorCell = _turns[j];
            anchor = CellCenter(anchorCell);
            corners.Add(anchor);
            _cornerCells.Add(anchorCell);
            next = j + 1;
        }
        corners.Add(endPoint);
        _cornerCells.Add(endCell);
        Tighten(corners);
    }

    /// <summary>
    /// Cell centres leave slack around obstacles. Every point of a walkable cell is clear of walls
    /// by the agent radius, so a corner may move to any corner of its cell square: take the one
    /// that shortens the route while both legs stay visible, and drop corners no longer needed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Tighten(List<Vector3> corners)
    {
        float inset = _cellSize * 0.01f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i < corners.Count - 1; i++)
            {
                int prevCell = _cornerCells[i - 1], cell = _cornerCells[i], nextCell = _cornerCells[i + 1];
                var prev = corners[i - 1];
                var next = corners[i + 1];
                if (Visible(prevCell, prev, nextCell, next))
                {
                    corners.RemoveAt(i);
                    _cornerCells.RemoveAt(i);
                    i--;
                    continue;
                }
                var best = corners[i];
                float bestLength = Flat(best - prev) + Flat(next - best);
                float minX = _origin.X + _x[cell] * _cellSize + inset, maxX = minX + _cellSize - 2 * inset;
                float minZ = _origin.Z + _z[cell] * _cellSize + inset, maxZ = minZ + _cellSize - 2 * inset;
                for (int k = 0; k < 4; k++)
                {
                    var q = new Vector3((k & 1) == 0 ? minX : maxX, 0f, (k & 2) == 0 ? minZ : maxZ);
                    float length = Flat(q - prev) + Flat(next - q);
                    if (length >= bestLength - 1e-4f) continue;
                    if (!Visible(prevCell, prev, cell, q) || !Visible(cell, q, nextCell, next)) continue;
                    best = q;
                    bestLength = length;
                }
                best.Y = SurfaceHeight(cell, best.X, best.Z);
                corners[i] = best;
            }
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private Vector3 CandidatePoint(int index, Vector3 endPoint)
        => index == _turns.Count - 1 ? endPoint : CellCenter(_turns[index]);

    /// <summary>True when the straight line walks along linked cells and arrives in <paramref name="toCell"/>.</summary>
    private bool Visible(int fromCell, Vector3 from, int toCell, Vector3 to)
        => WalkSurface(fromCell, from.X, from.Z, to.X, to.Z, out int reached, out _) && reached == toCell;
}
