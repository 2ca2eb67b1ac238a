using System.Runtime.CompilerServices;
using System.Numerics;

namespace Shellstep.Platform.Navigation;

public sealed partial class NavMeshData
{
    // Routes whose region-graph cost is at most this (in search units: 5 per cell, so about 32 m)
    // are searched cell by cell over the whole mesh, which gives the shortest grid route; longer
    // ones search only the corridor of their region route.
    private const int CorridorMinCost = StraightCost * RegionBlock * 8;

        private readonly List<int> _cellPath = new(256);
    private bool _lastSearchWasCorridor;

    /// <summary>Search every route cell by cell (the benchmark compares route lengths with it).</summary>
    internal bool exactSearchOnly { get; set; }
    private readonly List<int> _turns = new(64);
    private readonly List<int> _cornerCells = new(64);

    /// <summary>
    /// A walkable path from <paramref name="start"/> to <paramref name="end"/> as few corners
    /// (the start on the mesh first, the end last). An end that is off the mesh or cut off from
    /// the start is replaced by the nearest point the start can reach (Partial). Invalid, with no
    /// corners, when the start has no walkable point within the agent height.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
        => FindPath(start, end, corners, out _);

    internal NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out int startCell)
        => FindPath(start, end, corners, out startCell, null);

    /// <summary>
    /// As <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>; with a <paramref name="memo"/>, the
    /// same end point as the memo's last one takes its end cell from it, and a search between the
    /// same two cells takes the grid route from it instead of searching again (each depends on
    /// those alone). The corners are still worked out from the exact start and end points.
    /// </summary>
    internal NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out int startCell, NavRouteMemo? memo)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        startCell = -1;
        if (!IsFinite(start) || !IsFinite(end)) return NavPathStatus.PathInvalid;

        startCell = NearestCell(start, agentHeight, -1, out var startPoint, out _);
        if (startCell < 0) return NavPathStatus.PathInvalid;
        int component = _cellInfo[startCell * InfoStride + 3];
        if (memo == null || !memo.HoldsEnd(this, end, component, out int endCell, out var endPoint))
        {
            endCell = NearestCell(end, float.PositiveInfinity, component, out endPoint, out _);
            if (endCell < 0) return NavPathStatus.PathInvalid;
            memo?.KeepEnd(this, end, component, endCell, endPoint);
        }

        float horizontalMiss = new Vector2(endPoint.X - end.X, endPoint.Z - end.Z).Length();
        bool onMesh = horizontalMiss <= agentRadius + 1e-3f && MathF.Abs(endPoint.Y - end.Y) <= agentHeight;
        var status = onMesh ? NavPathStatus.PathComplete : NavPathStatus.PathPartial;

        corners.Add(startPoint);
        if (startCell == endCell)
        {
            corners.Add(endPoint);
            return status;
        }
        if (memo != null && memo.Holds(this, startCell, endCell, exactSearchOnly))
        {
            _turns.Clear();
            _turns.AddRange(memo.Turns);
            _lastSearchWasCorridor = memo.Corridor;
        }
        else
        {
            if (!SearchCells(startCell, endCell))
            {
                // Same component guarantees a route; reaching here means the links are inconsistent.
                corners.Clear();
                memo?.Forget();
                return NavPathStatus.PathInvalid;
            }
            FindTurns(endCell);
            memo?.Keep(this, startCell, endCell, exactSearchOnly, _lastSearchWasCorridor, _turns);
        }
        Smooth(startCell, startPoint, endCell, endPoint, corners);
        return status;
    }

    /// <summary>
    /// A* over the cells (8 directions, costs 5 straight and 7 diagonal); fills
    /// <see cref="_cellPath"/> start to end. Cells of one region, or routes short in the region
    /// graph, are searched over the whole mesh toward the end; longer ones only inside the regions
    /// of their region route, never going back to an earlier region, each place heading for the
    /// next waypoint. That search is not exact, but the smoothing that follows straightens it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SearchCells(int startCell, int endCell)
    {
        bool corridor = false;
        if (!exactSearchOnly && _cellInfo[startCell * InfoStride + 2] != _cellInfo[endCell * InfoStride + 2] && Octile(startCell, _cellInfo[endCell * InfoStride], _cellInfo[endCell * InfoStride + 1]) > StraightCost * RegionBlock)
        {
            int routeCost = FindRoute(startCell, endCell);
            if (routeCost < 0) return false;
            if (routeCost > CorridorMinCost)
            {
                corridor = true;
                PrepareWaypoints(endCell);
            }
        }
        var scratch = NavSearchScratch.For(_count);
        _lastSearchWasCorridor = corridor;
        return corridor ? SearchCorridor(scratch, startCell, endCell) : SearchAll(scratch, startCell, endCell);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SearchAll(NavSearchScratch scratch, int startCell, int endCell)
    {
        int stamp = scratch.NextStamp();
        var nodes = scratch.Nodes;
        var open = scratch.Open;
        var info = _cellInfo;
        int tx = _cellInfo[endCell * InfoStride], tz = _cellInfo[endCell * InfoStride + 1];
        open.Clear();
        nodes[startCell] = new NavSearchScratch.Node { Seen = stamp, G = 0, Parent = -1 };
        open.Push(Octile(startCell, tx, tz), startCell);

        bool found = false;
        while (open.Count > 0)
        {
            int c = open.Pop();
            ref var node = ref nodes[c];
            if (node.Closed == stamp) continue;
            node.Closed = stamp;
            if (c == endCell)
            {
                found = true;
                break;
            }
            int gc = node.G;
            int baseIndex = c * 4;
            for (int k = 0; k < 8; k++)
            {
                int n = k < 4 ? _links[baseIndex + k] : _diagonals[baseIndex + k - 4];
                if (n < 0) continue;
                ref var next = ref nodes[n];
                if (next.Closed == stamp) continue;
                int ng = gc + (k < 4 ? StraightCost : DiagonalCost);
                if (next.Seen == stamp && next.G <= ng) continue;
                next.Seen = stamp;
                next.G = ng;
                next.Parent = c;
                open.Push(ng + OctileXZ(info[n * InfoStride] - tx, info[n * InfoStride + 1] - tz), n);
            }
        }
        return found && TraceBack(nodes, endCell);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SearchCorridor(NavSearchScratch scratch, int startCell, int endCell)
    {
        int stamp = scratch.NextStamp();
        var nodes = scratch.Nodes;
        var open = scratch.Open;
        var info = _cellInfo;
        var routeStamps = _routeStamp;
        var routeIndex = _routeIndex;
        int routeStamp = _regionStamp;
        open.Clear();
        nodes[startCell] = new NavSearchScratch.Node { Seen = stamp, G = 0, Parent = -1 };
        open.Push(CorridorEstimate(_cellInfo[startCell * InfoStride], _cellInfo[startCell * InfoStride + 1], 0), startCell);

        bool found = false;
        while (open.Count > 0)
        {
            int c = open.Pop();
            ref var node = ref nodes[c];
            if (node.Closed == stamp) continue;
            node.Closed = stamp;
            if (c == endCell)
            {
                found = true;
                break;
            }
            int gc = node.G;
            int place = routeIndex[info[c * InfoStride + 2]];
            int baseIndex = c * 4;
            for (int k = 0; k < 8; k++)
            {
                int n = k < 4 ? _links[baseIndex + k] : _diagonals[baseIndex + k - 4];
                if (n < 0) continue;
                ref var next = ref nodes[n];
                if (next.Closed == stamp) continue;
                int i = n * InfoStride;
                int r = info[i + 2];
                if (routeStamps[r] != routeStamp) continue;
                int nPlace = routeIndex[r];
                if (nPlace < place) continue;
                int ng = gc + (k < 4 ? StraightCost : DiagonalCost);
                if (next.Seen == stamp && next.G <= ng) continue;
                next.Seen = stamp;
                next.G = ng;
                next.Parent = c;
                open.Push(ng + CorridorEstimate(info[i], info[i + 1], nPlace), n);
            }
        }
        return found && TraceBack(nodes, endCell);
    }

    /// <summary>
    /// Estimate of the corridor search, weighted: the waypoints already bend the search along the
    /// route, and the weight makes it run straight down the corridor instead of widening.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CorridorEstimate(int x, int z, int place)
        => CorridorWeight * (OctileXZ(x - _waypointX[place], z - _waypointZ[place]) + _waypointToGo[place]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int OctileXZ(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return dx > dz ? StraightCost * dx + (DiagonalCost - StraightCost) * dz : StraightCost * dz + (DiagonalCost - StraightCost) * dx;
    }

    private bool TraceBack(NavSearchScratch.Node[] nodes, int endCell)
    {
        _cellPath.Clear();
        for (int c = endCell; c >= 0; c = nodes[c].Parent) _cellPath.Add(c);
        _cellPath.Reverse();
        return true;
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

    /// <summary>The cells where the searched grid route changes direction, then its end, into <see cref="_turns"/>.</summary>
    private void FindTurns(int endCell)
    {
        _turns.Clear();
        int count = _cellPath.Count;
        for (int i = 1; i < count - 1; i++)
        {
            int prev = _cellPath[i - 1], cur = _cellPath[i], after = _cellPath[i + 1];
            int dx0 = _cellInfo[cur * InfoStride] - _cellInfo[prev * InfoStride], dz0 = _cellInfo[cur * InfoStride + 1] - _cellInfo[prev * InfoStride + 1];
            int dx1 = _cellInfo[after * InfoStride] - _cellInfo[cur * InfoStride], dz1 = _cellInfo[after * InfoStride + 1] - _cellInfo[cur * InfoStride + 1];
            if (dx0 != dx1 || dz0 != dz1) _turns.Add(cur);
        }
        _turns.Add(endCell);
    }

    /// <summary>
    /// Line-of-sight smoothing (over the turns of <see cref="FindTurns"/>): the grid route turns only at a few cells; from each kept corner skip
    /// ahead to the farthest turn cell still visible along the surface.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Smooth(int startCell, Vector3 startPoint, int endCell, Vector3 endPoint, List<Vector3> corners)
    {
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
            // Farthest visible turn, by galloping then halving: a staircase route has hundreds of
            // turns, and walking a sight line to each in turn costs more than the search did.
            int j = next;
            int step = 1;
            while (j + step <= last && Visible(anchorCell, anchor, _turns[j + step], CandidatePoint(j + step, endPoint)))
            {
                j += step;
                step <<= 1;
            }
            for (step >>= 1; step > 0; step >>= 1)
                if (j + step <= last && Visible(anchorCell, anchor, _turns[j + step], CandidatePoint(j + step, endPoint)))
                    j += step;
            if (j == last) break;
            anchorCell = _turns[j];
            anchor = CellCenter(anchorCell);
            corners.Add(anchor);
            _cornerCells.Add(anchorCell);
            next = j + 1;
        }
        corners.Add(endPoint);
        _cornerCells.Add(endCell);
        Tighten(corners, _lastSearchWasCorridor);
    }

    /// <summary>
    /// Cell centres leave slack around obstacles. Every point of a walkable cell is clear of walls
    /// by the agent radius, so a corner may move to any corner of its cell square or of a cell
    /// beside it (on short routes): take the one that shortens the route most while both legs stay
    /// visible, and drop corners no longer needed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Tighten(List<Vector3> corners, bool quick)
    {
        float inset = _cellSize * 0.01f;
        // A long route has many corners and long legs to check: it gets its own cells and two passes.
        int lastAround = quick ? -1 : 7;
        int passes = quick ? 2 : 4;
        bool changed = true;
        for (int pass = 0; pass < passes && changed; pass++)
        {
            changed = false;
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
                    changed = true;
                    continue;
                }
                var best = corners[i];
                int bestCell = cell;
                float bestLength = Flat(best - prev) + Flat(next - best);
                // The corner's own cell and the cells around it: a grid route may pass a cell
                // wide of the tightest bend.
                for (int around = -1; around <= lastAround; around++)
                {
                    int candidate = around < 0 ? cell : around < 4 ? _links[cell * 4 + around] : _diagonals[cell * 4 + around - 4];
                    if (candidate < 0) continue;
                    float minX = _origin.X + _cellInfo[candidate * InfoStride] * _cellSize + inset, maxX = minX + _cellSize - 2 * inset;
                    float minZ = _origin.Z + _cellInfo[candidate * InfoStride + 1] * _cellSize + inset, maxZ = minZ + _cellSize - 2 * inset;
                    for (int k = 0; k < 4; k++)
                    {
                        var q = new Vector3((k & 1) == 0 ? minX : maxX, 0f, (k & 2) == 0 ? minZ : maxZ);
                        float length = Flat(q - prev) + Flat(next - q);
                        if (length >= bestLength - 1e-4f) continue;
                        if (!Visible(prevCell, prev, candidate, q) || !Visible(candidate, q, nextCell, next)) continue;
                        best = q;
                        bestCell = candidate;
                        bestLength = length;
                        changed = true;
                    }
                }
                best.Y = SurfaceHeight(bestCell, best.X, best.Z);
                corners[i] = best;
                _cornerCells[i] = bestCell;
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
