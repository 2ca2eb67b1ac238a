using System.Runtime.CompilerServices;
using System.Numerics;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// A baked navigation grid: walkable cells (several may share a column, one per floor level),
/// each with its surface height and links to the neighbouring cells an agent can step to.
/// Queries reuse buffers kept here, so they do not allocate in steady state; main thread only.
/// </summary>
public sealed partial class NavMeshData
{
    // Link directions: 0 = +x, 1 = +z, 2 = -x, 3 = -z.
    internal static readonly int[] DirX = [1, 0, -1, 0];
    internal static readonly int[] DirZ = [0, 1, 0, -1];

    private readonly Vector3 _origin;
    private readonly float _cellSize;
    private readonly float _inverseCellSize;
    private readonly int _width;
    private readonly int _depth;
    private readonly NavColumnIndex _columns;
    private readonly float[] _y;
    // Per cell, four ints side by side (InfoStride): column x, column z, region, component.
    private readonly int[] _cellInfo;
    private readonly int[] _links;
    // Diagonal neighbour between link directions d and d + 1 (see Diagonal), or -1.
    private readonly int[] _diagonals;
    private readonly int _count;

    internal NavMeshData(Vector3 origin, NavMeshBuildSettings settings, int width, int depth,
        NavColumnIndex columns, float[] y, int[] cellInfo, int[] links, int count)
    {
        _origin = origin;
        _cellSize = settings.cellSize;
        _inverseCellSize = 1f / settings.cellSize;
        _width = width;
        _depth = depth;
        _columns = columns;
        _y = y;
        _cellInfo = cellInfo;
        _links = links;
        _count = count;
        agentRadius = settings.agentRadius;
        agentHeight = settings.agentHeight;
        stepHeight = settings.stepHeight;
        componentCount = LabelComponents();
        _diagonals = new int[count * 4];
        for (int c = 0; c < count; c++)
            for (int dir = 0; dir < 4; dir++)
                _diagonals[c * 4 + dir] = Diagonal(c, dir, (dir + 1) & 3);
        BuildRegions();
    }

    internal static NavMeshData Empty(NavMeshBuildSettings settings)
        => new(Vector3.Zero, settings, 1, 1, new NavColumnIndex(1, [0, 0]), [], [], [], 0);

    public float agentRadius { get; }
    public float agentHeight { get; }
    public float stepHeight { get; }
    public float cellSize => _cellSize;

    /// <summary>Number of walkable cells.</summary>
    public int cellCount => _count;

    /// <summary>Number of separate walkable regions (islands no path connects).</summary>
    public int componentCount { get; }

    public bool isEmpty => _count == 0;

    /// <summary>Bytes of the arrays this mesh keeps for its lifetime (the bake's and queries' figures).</summary>
    internal long keptBytes => _columns.Bytes + ArrayBytes(_y) + ArrayBytes(_cellInfo)
        + ArrayBytes(_links) + ArrayBytes(_diagonals) + RegionBytes();

    private static long ArrayBytes(Array a) => Buffer.ByteLength(a);

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> (straight 3D distance).</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        int cell = NearestCell(point, maxDistance, -1, out var nearest, out float distance);
        if (cell < 0) return false;
        hit = new NavMeshHit { position = nearest, distance = distance, hit = true };
        return true;
    }

    /// <summary>True when both points are on the mesh (within a cell) and some path joins them.</summary>
    public bool SameRegion(Vector3 a, Vector3 b)
    {
        if (!IsFinite(a) || !IsFinite(b)) return false;
        int ca = NearestCell(a, _cellSize, -1, out _, out _);
        int cb = NearestCell(b, _cellSize, -1, out _, out _);
        return ca >= 0 && cb >= 0 && _cellInfo[ca * InfoStride + 3] == _cellInfo[cb * InfoStride + 3];
    }

    /// <summary>
    /// Height of the walkable surface in the column under <paramref name="p"/>: the highest surface
    /// no more than a step above p, else the lowest one above it. False off the grid or in a column
    /// with no walkable cell.
    /// </summary>
    public bool TryGetHeight(Vector3 p, out float y)
    {
        y = 0f;
        if (!IsFinite(p)) return false;
        int cell = CellInColumn(p);
        if (cell < 0) return false;
        y = SurfaceHeight(cell, p.X, p.Z);
        return true;
    }

    internal int CellInColumn(Vector3 p)
    {
        int cx = (int)MathF.Floor((p.X - _origin.X) * _inverseCellSize);
        int cz = (int)MathF.Floor((p.Z - _origin.Z) * _inverseCellSize);
        if ((uint)cx >= (uint)_width || (uint)cz >= (uint)_depth) return -1;
        int col = cz * _width + cx;
        _columns.Cells(col, out int start, out int end);
        if (start == end) return -1;
        int below = -1;
        for (int k = start; k < end; k++)
            if (_y[k] <= p.Y + stepHeight) below = k;
        return below >= 0 ? below : start;
    }

    /// <summary>Surface height inside a cell, blended toward linked neighbours so ramps read smooth.</summary>
    internal float SurfaceHeight(int cell, float x, float z)
    {
        float y = _y[cell];
        float fx = (x - _origin.X) * _inverseCellSize - (_cellInfo[cell * InfoStride] + 0.5f);
        float fz = (z - _origin.Z) * _inverseCellSize - (_cellInfo[cell * InfoStride + 1] + 0.5f);
        fx = Math.Clamp(fx, -0.5f, 0.5f);
        fz = Math.Clamp(fz, -0.5f, 0.5f);
        int nx = _links[cell * 4 + (fx >= 0 ? 0 : 2)];
        int nz = _links[cell * 4 + (fz >= 0 ? 1 : 3)];
        float h = y;
        if (nx >= 0) h += MathF.Abs(fx) * (_y[nx] - y);
        if (nz >= 0) h += MathF.Abs(fz) * (_y[nz] - y);
        return h;
    }

    /// <summary>The cells [start, end) standing in grid column (x, z), lowest first; none off the grid.</summary>
    internal void ColumnCells(int x, int z, out int start, out int end)
    {
        start = end = 0;
        if ((uint)x < (uint)_width && (uint)z < (uint)_depth) _columns.Cells(z * _width + x, out start, out end);
    }

    internal int gridWidth => _width;
    internal int gridDepth => _depth;
    internal int CellX(int cell) => _cellInfo[cell * InfoStride];
    internal int CellZ(int cell) => _cellInfo[cell * InfoStride + 1];

    internal Vector3 CellCenter(int cell)
        => new(_origin.X + (_cellInfo[cell * InfoStride] + 0.5f) * _cellSize, _y[cell], _origin.Z + (_cellInfo[cell * InfoStride + 1] + 0.5f) * _cellSize);

    internal int Component(int cell) => _cellInfo[cell * InfoStride + 3];

    /// <summary>
    /// The cell holding the walkable point nearest to <paramref name="p"/> within
    /// <paramref name="maxDistance"/>, searched in growing rings of columns; optionally only cells of
    /// one component. -1 when there is none.
    /// </summary>
    internal int NearestCell(Vector3 p, float maxDistance, int component, out Vector3 nearest, out float distance)
    {
        nearest = default;
        distance = float.PositiveInfinity;
        if (_count == 0) return -1;

        float gx = (p.X - _origin.X) * _inverseCellSize;
        float gz = (p.Z - _origin.Z) * _inverseCellSize;
        int cx = (int)MathF.Floor(Math.Clamp(gx, -1e6f, 1e6f));
        int cz = (int)MathF.Floor(Math.Clamp(gz, -1e6f, 1e6f));

        // Farthest ring that still touches the grid; and the ring beyond which maxDistance cannot reach.
        int ringsToCover = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (_width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (_depth - 1))));
        int maxRing = ringsToCover;
        if (maxDistance * _inverseCellSize + 1f < maxRing) maxRing = (int)(maxDistance * _inverseCellSize) + 1;

        int best = -1;
        float bestSq = maxDistance * maxDistance;
        if (float.IsPositiveInfinity(maxDistance)) bestSq = float.PositiveInfinity;
        float bestHorizontal = float.PositiveInfinity;
        Vector3 bestPoint = default;

        for (int r = 0; r <= maxRing; r++)
        {
            // Every column of ring r is at least (r - 1) cells away horizontally.
            if (r >= 1 && best >= 0)
            {
                float minReach = (r - 1) * _cellSize;
                if (minReach * minReach > bestSq) break;
            }
            else if (r >= 1)
            {
                float minReach = (r - 1) * _cellSize;
                if (minReach > maxDistance) break;
            }

            int zLo = cz - r, zHi = cz + r, xLo = cx - r, xHi = cx + r;
            if (!RingMayTouch(cx, cz, r)) continue;
            for (int z = Math.Max(zLo, 0); z <= Math.Min(zHi, _depth - 1); z++)
            {
                bool edgeRow = z == zLo || z == zHi;
                if (edgeRow)
                {
                    // A run of columns: step through the occupied ones in order, one start each.
                    int x0 = Math.Max(xLo, 0), x1 = Math.Min(xHi, _width - 1), row = z * _width;
                    int i = _columns.OccupiedBefore(row + x0);
                    for (int x = x0; x <= x1; x++)
                    {
                        if (!_columns.Has(row + x)) continue;
                        TestCells(x, z, _columns.Start(i), _columns.Start(i + 1), p, component, ref best, ref bestSq, ref bestHorizontal, ref bestPoint);
                        i++;
                    }
                }
                else
                {
                    if (xLo >= 0 && xLo < _width) TestColumn(xLo, z, p, component, ref best, ref bestSq, ref bestHorizontal, ref bestPoint);
                    if (xHi != xLo && xHi >= 0 && xHi < _width) TestColumn(xHi, z, p, component, ref best, ref bestSq, ref bestHorizontal, ref bestPoint);
                }
            }
        }

        if (best < 0) return -1;
        bestPoint.Y = SurfaceHeight(best, bestPoint.X, bestPoint.Z);
        nearest = bestPoint;
        distance = Vector3.Distance(p, bestPoint);
        return best;
    }

    private bool RingMayTouch(int cx, int cz, int r)
        => cx + r >= 0 && cx - r < _width && cz + r >= 0 && cz - r < _depth;

    private void TestColumn(int x, int z, Vector3 p, int component, ref int best, ref float bestSq, ref float bestHorizontal, ref Vector3 bestPoint)
    {
        _columns.Cells(z * _width + x, out int start, out int end);
        if (start != end) TestCells(x, z, start, end, p, component, ref best, ref bestSq, ref bestHorizontal, ref bestPoint);
    }

    private void TestCells(int x, int z, int start, int end, Vector3 p, int component, ref int best, ref float bestSq, ref float bestHorizontal, ref Vector3 bestPoint)
    {
        float minX = _origin.X + x * _cellSize, minZ = _origin.Z + z * _cellSize;
        float qx = Math.Clamp(p.X, minX, minX + _cellSize);
        float qz = Math.Clamp(p.Z, minZ, minZ + _cellSize);
        float hx = qx - p.X, hz = qz - p.Z;
        float horizontal = hx * hx + hz * hz;
        for (int k = start; k < end; k++)
        {
            if (component >= 0 && _cellInfo[k * InfoStride + 3] != component) continue;
            float dy = _y[k] - p.Y;
            float sq = horizontal + dy * dy;
            // Ties (a point over the seam of two cells) go to the horizontally nearer one.
            if (sq < bestSq || (sq == bestSq && horizontal < bestHorizontal))
            {
                best = k;
                bestSq = sq;
                bestHorizontal = horizontal;
                bestPoint = new Vector3(qx, _y[k], qz);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int LabelComponents()
    {
        if (_count == 0) return 0;
        for (int c = 0; c < _count; c++) _cellInfo[c * InfoStride + 3] = -1;
        var stack = System.Buffers.ArrayPool<int>.Shared.Rent(_count);
        int label = 0;
        for (int seed = 0; seed < _count; seed++)
        {
            if (_cellInfo[seed * InfoStride + 3] >= 0) continue;
            int top = 0;
            stack[top++] = seed;
            _cellInfo[seed * InfoStride + 3] = label;
            while (top > 0)
            {
                int c = stack[--top];
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = _links[c * 4 + dir];
                    if (n >= 0 && _cellInfo[n * InfoStride + 3] < 0)
                    {
                        _cellInfo[n * InfoStride + 3] = label;
                        stack[top++] = n;
                    }
                }
            }
            label++;
        }
        System.Buffers.ArrayPool<int>.Shared.Return(stack);
        return label;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
