using System.Runtime.CompilerServices;
using System.Numerics;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavMeshData"/> from world-space triangles:
/// triangles are cut into grid columns and stacked as solid spans; the top of a span is a walkable
/// cell when its triangle is flat enough and an agent fits under the span above; neighbouring cells
/// connect when their heights differ by at most the step height with headroom across the edge;
/// cells closer than the agent radius to a wall or drop-off are removed. Several cells may share a
/// column, so a bridge over a floor keeps both.
/// </summary>
public static class NavMeshBuilder
{
    private const int NoCeiling = int.MaxValue / 2;

    // Height field and cell buffers of the last bake on this thread: a world is baked again on
    // every spawn, and allocating megabytes of arrays each time costs more than the bake itself.
    [ThreadStatic] private static NavHeightfield? _field;
    [ThreadStatic] private static CellSet? _cells;

    /// <summary>
    /// Lets go of this thread's bake buffers. A thread that bakes once and then goes on to other
    /// work (the worker of the bakes ahead) would otherwise keep megabytes of large arrays alive
    /// for the rest of the process.
    /// </summary>
    internal static void ReleaseScratch()
    {
        _field = null;
        _cells = null;
    }

    /// <summary>Bytes of the bake buffers this thread holds (0 once released).</summary>
    internal static long ScratchBytes => (_field?.Bytes ?? 0) + (_cells?.Bytes ?? 0);

    public static NavMeshData Build(NavGeometry geometry, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();

        var vertices = geometry.Vertices;
        var indices = geometry.Indices;
        if (indices.Length < 3 && geometry.BoxCount == 0) return NavMeshData.Empty(settings);

        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);
        foreach (int i in indices)
        {
            bmin = Vector3.Min(bmin, vertices[i]);
            bmax = Vector3.Max(bmax, vertices[i]);
        }
        foreach (int first in geometry.Boxes)
            for (int i = first; i < first + 8; i++)
            {
                bmin = Vector3.Min(bmin, vertices[i]);
                bmax = Vector3.Max(bmax, vertices[i]);
            }

        float cs = settings.cellSize;
        float ch = settings.cellHeight;
        int width = Math.Max(1, (int)MathF.Ceiling((bmax.X - bmin.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((bmax.Z - bmin.Z) / cs));
        // Heights are resolved to one cell height; the small slack keeps 0.4 / 0.1 at 4, not 3.
        int climb = (int)MathF.Floor(settings.stepHeight / ch + 1e-3f);
        int clearance = (int)MathF.Ceiling(settings.agentHeight / ch - 1e-3f);

        var field = _field ??= new NavHeightfield();
        field.Reset(width, depth, climb);
        Rasterize(field, geometry, bmin, cs, ch, MathF.Cos(settings.maxSlope * (MathF.PI / 180f)) - 1e-4f, climb * ch);

        var cells = _cells ??= new CellSet();
        cells.Load(field, clearance);
        cells.Connect(climb, clearance);
        if (settings.agentRadius > 0f) cells.Erode(settings.agentRadius / cs);
        else cells.KeepAll();
        return cells.ToData(bmin, settings);
    }

    // The 12 triangles of a box, as offsets from its first corner (bit 1 = +x, 2 = +y, 4 = +z).
    private static readonly int[] BoxTriangles =
    [
        0, 1, 3, 0, 3, 2, // -z
        4, 6, 7, 4, 7, 5, // +z
        0, 2, 6, 0, 6, 4, // -x
        1, 5, 7, 1, 7, 3, // +x
        0, 4, 5, 0, 5, 1, // -y
        2, 3, 7, 2, 7, 6, // +y
    ];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Rasterize(NavHeightfield field, NavGeometry geometry, Vector3 bmin, float cs, float ch, float walkableCos, float mergeHeight)
    {
        var vertices = geometry.Vertices;
        var indices = geometry.Indices;
        var surfaces = new SurfaceSink(field, bmin.Y, 1f / ch);
        for (int t = 0; t + 2 < indices.Length; t += 3)
            ClipIntoColumns(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]],
                bmin, cs, field.Width, field.Depth, walkableCos, ref surfaces);

        var solid = new SolidSink(field, bmin.Y, 1f / ch, mergeHeight, cs * 1e-3f);
        foreach (int first in geometry.Boxes)
        {
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                lo = Vector3.Min(lo, vertices[first + i]);
                hi = Vector3.Max(hi, vertices[first + i]);
            }
            int x0 = Math.Clamp((int)((lo.X - bmin.X) / cs), 0, field.Width - 1);
            int x1 = Math.Clamp((int)((hi.X - bmin.X) / cs), 0, field.Width - 1);
            int z0 = Math.Clamp((int)((lo.Z - bmin.Z) / cs), 0, field.Depth - 1);
            int z1 = Math.Clamp((int)((hi.Z - bmin.Z) / cs), 0, field.Depth - 1);
            if (IsAxisAligned(vertices.Slice(first, 8), lo, hi))
            {
                FillAlignedBox(field, lo, hi, x0, x1, z0, z1, bmin, cs, 1f / ch, cs * 1e-3f);
                continue;
            }
            solid.Begin(x0, z0, x1 - x0 + 1, z1 - z0 + 1);
            for (int t = 0; t < BoxTriangles.Length; t += 3)
                ClipIntoColumns(vertices[first + BoxTriangles[t]], vertices[first + BoxTriangles[t + 1]], vertices[first + BoxTriangles[t + 2]],
                    bmin, cs, field.Width, field.Depth, walkableCos, ref solid);
            solid.Flush();
        }
    }

    /// <summary>True when every corner sits on the box's bounds: the box is not turned (or turned by right angles).</summary>
    private static bool IsAxisAligned(ReadOnlySpan<Vector3> corners, Vector3 lo, Vector3 hi)
    {
        float eps = 1e-5f * MathF.Max(1f, MathF.Max(hi.X - lo.X, MathF.Max(hi.Y - lo.Y, hi.Z - lo.Z)));
        foreach (var v in corners)
        {
            if (MathF.Abs(v.X - lo.X) > eps && MathF.Abs(v.X - hi.X) > eps) return false;
            if (MathF.Abs(v.Y - lo.Y) > eps && MathF.Abs(v.Y - hi.Y) > eps) return false;
            if (MathF.Abs(v.Z - lo.Z) > eps && MathF.Abs(v.Z - hi.Z) > eps) return false;
        }
        return true;
    }

    /// <summary>
    /// An unturned box, most level pieces: every column it covers gets one span from its bottom to
    /// its flat (walkable) top, without clipping its faces. As with clipped solids, a column the box
    /// only grazes is left alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillAlignedBox(NavHeightfield field, Vector3 lo, Vector3 hi, int x0, int x1, int z0, int z1,
        Vector3 bmin, float cs, float inverseCh, float minExtent)
    {
        int sMin = Math.Max(0, (int)MathF.Floor((lo.Y - bmin.Y) * inverseCh));
        int sMax = Math.Max(sMin + 1, (int)MathF.Ceiling((hi.Y - bmin.Y) * inverseCh));
        for (int z = z0; z <= z1; z++)
        {
            float zMin = bmin.Z + z * cs;
            // The last row and column hold whatever is left (the box may end on the grid's far edge).
            float far = z == z1 ? hi.Z : MathF.Min(hi.Z, zMin + cs);
            if (far - MathF.Max(lo.Z, zMin) < minExtent) continue;
            int row = z * field.Width;
            for (int x = x0; x <= x1; x++)
            {
                float xMin = bmin.X + x * cs;
                float right = x == x1 ? hi.X : MathF.Min(hi.X, xMin + cs);
                if (right - MathF.Max(lo.X, xMin) < minExtent) continue;
                field.Add(row + x, sMin, sMax, true, hi.Y);
            }
        }
    }

    /// <summary>Receives the part of a triangle that falls in one grid column.</summary>
    private interface IColumnSink
    {
        void Add(int x, int z, float yMin, float yMax, float surface, bool walkable, float extentX, float extentZ);
    }

    /// <summary>Loose triangles go straight into the height field.</summary>
    private readonly struct SurfaceSink(NavHeightfield field, float baseY, float inverseCh) : IColumnSink
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(int x, int z, float yMin, float yMax, float surface, bool walkable, float extentX, float extentZ)
        {
            int sMin = Math.Max(0, (int)MathF.Floor((yMin - baseY) * inverseCh));
            int sMax = Math.Max(sMin + 1, (int)MathF.Ceiling((yMax - baseY) * inverseCh));
            field.Add(z * field.Width + x, sMin, sMax, walkable, surface);
        }
    }

    /// <summary>
    /// Collects a convex solid's faces per column and then adds one span from its lowest to its
    /// highest point there; the top is walkable when a walkable face reaches it. Columns the solid
    /// only grazes along a grid line (no area inside them) are left alone, so a wall face lying on a
    /// cell border does not block the cell beside it.
    /// </summary>
    private sealed class SolidSink(NavHeightfield field, float baseY, float inverseCh, float mergeHeight, float minExtent) : IColumnSink
    {
        private float[] _min = new float[64];
        private float[] _max = new float[64];
        private float[] _walkTop = new float[64];
        private float[] _walkSurface = new float[64];
        private float[] _extentX = new float[64];
        private float[] _extentZ = new float[64];
        private int _x0, _z0, _w, _d;

        public void Begin(int x0, int z0, int w, int d)
        {
            _x0 = x0; _z0 = z0; _w = w; _d = d;
            int n = w * d;
            if (_min.Length < n)
            {
                int size = Math.Max(n, _min.Length * 2);
                _min = new float[size];
                _max = new float[size];
                _walkTop = new float[size];
                _walkSurface = new float[size];
                _extentX = new float[size];
                _extentZ = new float[size];
            }
            _min.AsSpan(0, n).Fill(float.PositiveInfinity);
            _max.AsSpan(0, n).Fill(float.NegativeInfinity);
            _walkTop.AsSpan(0, n).Fill(float.NegativeInfinity);
            _extentX.AsSpan(0, n).Clear();
            _extentZ.AsSpan(0, n).Clear();
        }

        public void Add(int x, int z, float yMin, float yMax, float surface, bool walkable, float extentX, float extentZ)
        {
            int i = (z - _z0) * _w + (x - _x0);
            if ((uint)(x - _x0) >= (uint)_w || (uint)(z - _z0) >= (uint)_d) return;
            if (yMin < _min[i]) _min[i] = yMin;
            if (yMax > _max[i]) _max[i] = yMax;
            if (walkable && yMax > _walkTop[i])
            {
                _walkTop[i] = yMax;
                _walkSurface[i] = surface;
            }
            if (extentX > _extentX[i]) _extentX[i] = extentX;
            if (extentZ > _extentZ[i]) _extentZ[i] = extentZ;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Flush()
        {
            for (int dz = 0; dz < _d; dz++)
                for (int dx = 0; dx < _w; dx++)
                {
                    int i = dz * _w + dx;
                    if (_extentX[i] < minExtent || _extentZ[i] < minExtent) continue;
                    bool walkable = _walkTop[i] >= _max[i] - mergeHeight;
                    float surface = walkable ? _walkSurface[i] : _max[i];
                    int sMin = Math.Max(0, (int)MathF.Floor((_min[i] - baseY) * inverseCh));
                    int sMax = Math.Max(sMin + 1, (int)MathF.Ceiling((_max[i] - baseY) * inverseCh));
                    field.Add((_z0 + dz) * field.Width + _x0 + dx, sMin, sMax, walkable, surface);
                }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ClipIntoColumns<TSink>(Vector3 a, Vector3 b, Vector3 c, Vector3 bmin, float cs, int width, int depth,
        float walkableCos, ref TSink sink) where TSink : IColumnSink
    {
        var normal = Vector3.Cross(b - a, c - a);
        float length = normal.Length();
        if (length < 1e-12f) return;
        bool walkable = MathF.Abs(normal.Y) / length >= walkableCos;
        bool hasPlane = MathF.Abs(normal.Y) > 1e-6f * length;
        float inverseCs = 1f / cs;

        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> row = stackalloc Vector3[16];
        Span<Vector3> rest = stackalloc Vector3[16];
        Span<Vector3> cell = stackalloc Vector3[16];
        Span<Vector3> rowRest = stackalloc Vector3[16];

        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
        float maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        int z0 = Math.Clamp((int)((minZ - bmin.Z) * inverseCs), 0, depth - 1);
        int z1 = Math.Clamp((int)((maxZ - bmin.Z) * inverseCs), 0, depth - 1);

        poly[0] = a; poly[1] = b; poly[2] = c;
        int n = 3;
        for (int z = z0; z <= z1 && n >= 3; z++)
        {
            // The last row keeps all that is left (it may lie exactly on the grid's far edge).
            int rowCount;
            if (z == z1)
            {
                poly[..n].CopyTo(row);
                rowCount = n;
                n = 0;
            }
            else
            {
                Split(poly[..n], bmin.Z + (z + 1) * cs, axisZ: true, row, out rowCount, rest, out int restCount);
                rest[..restCount].CopyTo(poly);
                n = restCount;
            }
            if (rowCount < 3) continue;

            float minX = row[0].X, maxX = row[0].X;
            for (int i = 1; i < rowCount; i++)
            {
                minX = MathF.Min(minX, row[i].X);
                maxX = MathF.Max(maxX, row[i].X);
            }
            int x0 = Math.Clamp((int)((minX - bmin.X) * inverseCs), 0, width - 1);
            int x1 = Math.Clamp((int)((maxX - bmin.X) * inverseCs), 0, width - 1);
            float cz = bmin.Z + (z + 0.5f) * cs;

            // Columns lying wholly inside the triangle need no clipping: the plane gives their
            // height range directly. That is most of a large floor.
            int ia = 0, ib = -1;
            if (hasPlane) InteriorColumns(row[..rowCount], bmin.Z + z * cs, cs, bmin.X, inverseCs, out ia, out ib);
            ia = Math.Max(ia, x0);
            ib = Math.Min(ib, x1);
            float slopeX = -normal.X / normal.Y, slopeZ = -normal.Z / normal.Y;
            float halfRise = hasPlane ? (MathF.Abs(slopeX) + MathF.Abs(slopeZ)) * cs * 0.5f : 0f;

            for (int x = x0; x <= x1 && rowCount >= 3; x++)
            {
                if (x == ia && ia <= ib)
                {
                    for (int xi = ia; xi <= ib; xi++)
                    {
                        float cx = bmin.X + (xi + 0.5f) * cs;
                        float y = a.Y + slopeX * (cx - a.X) + slopeZ * (cz - a.Z);
                        sink.Add(xi, z, y - halfRise, y + halfRise, y, walkable, cs, cs);
                    }
                    if (ib == x1) break;
                    Split(row[..rowCount], bmin.X + (ib + 1) * cs, axisZ: false, cell, out _, rowRest, out int afterCount);
                    rowRest[..afterCount].CopyTo(row);
                    rowCount = afterCount;
                    x = ib;
                    continue;
                }
                int cellCount;
                if (x == x1)
                {
                    row[..rowCount].CopyTo(cell);
                    cellCount = rowCount;
                    rowCount = 0;
                }
                else
                {
                    Split(row[..rowCount], bmin.X + (x + 1) * cs, axisZ: false, cell, out cellCount, rowRest, out int rowRestCount);
                    rowRest[..rowRestCount].CopyTo(row);
                    rowCount = rowRestCount;
                }
                if (cellCount < 3) continue;

                float yMin = cell[0].Y, yMax = cell[0].Y;
                float pMinX = cell[0].X, pMaxX = cell[0].X, pMinZ = cell[0].Z, pMaxZ = cell[0].Z;
                for (int i = 1; i < cellCount; i++)
                {
                    yMin = MathF.Min(yMin, cell[i].Y);
                    yMax = MathF.Max(yMax, cell[i].Y);
                    pMinX = MathF.Min(pMinX, cell[i].X);
                    pMaxX = MathF.Max(pMaxX, cell[i].X);
                    pMinZ = MathF.Min(pMinZ, cell[i].Z);
                    pMaxZ = MathF.Max(pMaxZ, cell[i].Z);
                }
                float surface = yMax;
                if (walkable && hasPlane)
                {
                    // The plane's height at the column centre: ramps then read smooth, not stepped.
                    float cx = bmin.X + (x + 0.5f) * cs;
                    float y = a.Y - (normal.X * (cx - a.X) + normal.Z * (cz - a.Z)) / normal.Y;
                    surface = Math.Clamp(y, yMin, yMax);
                }
                sink.Add(x, z, yMin, yMax, surface, walkable, pMaxX - pMinX, pMaxZ - pMinZ);
            }
        }
    }

    /// <summary>
    /// The columns [ia, ib] whose whole square lies inside a convex polygon already cut to the row
    /// [z0, z0 + cs]. A convex shape's cross-section narrows toward the ends of the span, so the
    /// columns inside are those within the cross-sections at both row edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void InteriorColumns(ReadOnlySpan<Vector3> poly, float z0, float cs, float originX, float inverseCs, out int ia, out int ib)
    {
        ia = 0;
        ib = -1;
        float z1 = z0 + cs;
        float eps = cs * 1e-4f;
        float l0 = float.MaxValue, r0 = float.MinValue, l1 = float.MaxValue, r1 = float.MinValue;
        foreach (var v in poly)
        {
            if (MathF.Abs(v.Z - z0) <= eps) { l0 = MathF.Min(l0, v.X); r0 = MathF.Max(r0, v.X); }
            if (MathF.Abs(v.Z - z1) <= eps) { l1 = MathF.Min(l1, v.X); r1 = MathF.Max(r1, v.X); }
        }
        if (l0 > r0 || l1 > r1) return;
        float left = MathF.Max(l0, l1), right = MathF.Min(r0, r1);
        ia = (int)MathF.Ceiling((left - originX) * inverseCs);
        ib = (int)MathF.Floor((right - originX) * inverseCs) - 1;
    }

    /// <summary>Cuts a convex polygon by an axis-aligned line into the part below and the part above it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Split(ReadOnlySpan<Vector3> input, float at, bool axisZ,
        Span<Vector3> below, out int belowCount, Span<Vector3> above, out int aboveCount)
    {
        belowCount = 0;
        aboveCount = 0;
        int n = input.Length;
        if (n == 0) return;
        float dPrev = at - (axisZ ? input[n - 1].Z : input[n - 1].X);
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float d = at - (axisZ ? input[i].Z : input[i].X);
            if ((dPrev >= 0) != (d >= 0))
            {
                float s = dPrev / (dPrev - d);
                var p = input[j] + (input[i] - input[j]) * s;
                if (belowCount < below.Length) below[belowCount++] = p;
                if (aboveCount < above.Length) above[aboveCount++] = p;
            }
            if (d > 0)
            {
                if (belowCount < below.Length) below[belowCount++] = input[i];
            }
            else if (d < 0)
            {
                if (aboveCount < above.Length) above[aboveCount++] = input[i];
            }
            else
            {
                if (belowCount < below.Length) below[belowCount++] = input[i];
                if (aboveCount < above.Length) above[aboveCount++] = input[i];
            }
            dPrev = d;
        }
    }

    /// <summary>
    /// The walkable tops of the height field as flat arrays, sorted by column then height. The
    /// buffers are kept from bake to bake; the mesh gets its own exact-size copies.
    /// </summary>
    private sealed class CellSet
    {
        private int _width;
        private int _depth;
        private int[] _columnStart = [];
        private int[] _top = [];
        private int[] _ceiling = [];
        private float[] _surface = [];
        private int[] _x = [];
        private int[] _z = [];
        private int[] _links = [];
        private int _count;

        public long Bytes => 4L * (_columnStart.Length + _top.Length + _ceiling.Length + _surface.Length + _x.Length
            + _z.Length + _links.Length + _dist.Length + _remap.Length + _seen.Length + _queue.Length + _keptStart.Length);

        // Erosion work space.
        private int[] _dist = [];
        private int[] _remap = [];
        private int[] _seen = [];
        private int[] _queue = [];
        // First kept cell of every column, before the mesh's compact index is made of it.
        private int[] _keptStart = [];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Load(NavHeightfield field, int clearance)
        {
            _width = field.Width;
            _depth = field.Depth;
            int columns = _width * _depth;
            Grow(ref _columnStart, columns + 1);
            // Every cell is the top of a span, so the span count bounds the cell count.
            int capacity = field.Count;
            Grow(ref _top, capacity);
            Grow(ref _ceiling, capacity);
            Grow(ref _surface, capacity);
            Grow(ref _x, capacity);
            Grow(ref _z, capacity);
            Grow(ref _links, capacity * 4);

            var head = field.Head;
            var next = field.Next;
            var min = field.Min;
            var max = field.Max;
            var walkable = field.Walkable;
            int k = 0;
            for (int col = 0; col < columns; col++)
            {
                _columnStart[col] = k;
                for (int s = head[col]; s != -1; s = next[s])
                {
                    if (!walkable[s]) continue;
                    int above = next[s];
                    if (above != -1 && min[above] - max[s] < clearance) continue;
                    _top[k] = max[s];
                    _ceiling[k] = above == -1 ? NoCeiling : min[above];
                    _surface[k] = field.Surface[s];
                    _x[k] = col % _width;
                    _z[k] = col / _width;
                    k++;
                }
            }
            _columnStart[columns] = k;
            _count = k;
        }

        private static void Grow<T>(ref T[] array, int size)
        {
            if (array.Length < size) array = new T[Math.Max(size, array.Length + array.Length / 2)];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Connect(int climb, int clearance)
        {
            var start = _columnStart;
            for (int c = 0; c < _count; c++)
            {
                int x = _x[c], z = _z[c];
                int ownCol = z * _width + x;
                bool single = start[ownCol + 1] - start[ownCol] == 1;
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = x + NavMeshData.DirX[dir];
                    int nz = z + NavMeshData.DirZ[dir];
                    int best = -1;
                    if ((uint)nx < (uint)_width && (uint)nz < (uint)_depth)
                    {
                        int col = nz * _width + nx;
                        int first = start[col], end = start[col + 1];
                        if (single && end - first == 1)
                        {
                            // One cell on each side (most of a level): the link is symmetric, so the
                            // cell with the lower index (the -x or -z one) sets both directions.
                            if (dir >= 2) continue;
                            int rise = Math.Abs(_top[first] - _top[c]);
                            int gap = Math.Min(_ceiling[first], _ceiling[c]) - Math.Max(_top[first], _top[c]);
                            bool linked = rise <= climb && gap >= clearance;
                            _links[c * 4 + dir] = linked ? first : -1;
                            _links[first * 4 + dir + 2] = linked ? c : -1;
                            continue;
                        }
                        int bestRise = int.MaxValue;
                        for (int k = first; k < end; k++)
                        {
                            int rise = Math.Abs(_top[k] - _top[c]);
                            if (rise > climb || rise >= bestRise) continue;
                            int gap = Math.Min(_ceiling[k], _ceiling[c]) - Math.Max(_top[k], _top[c]);
                            if (gap < clearance) continue;
                            best = k;
                            bestRise = rise;
                        }
                    }
                    _links[c * 4 + dir] = best;
                }
            }
            // Keep only links both cells agree on, so every path can be walked back.
            for (int c = 0; c < _count; c++)
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = _links[c * 4 + dir];
                    if (n >= 0 && _links[n * 4 + ((dir + 2) & 3)] != c) _links[c * 4 + dir] = -1;
                }
        }

        /// <summary>
        /// Drops every cell that has a point nearer than <paramref name="radius"/> (in cells) to a
        /// wall or drop-off, found with a chamfer distance (2 per straight step, 3 per diagonal)
        /// from the cells that miss a link and an exact check near them.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Erode(float radius)
        {
            int radiusCells = (int)MathF.Ceiling(radius - 1e-3f);
            Grow(ref _dist, _count);
            var dist = _dist;
            var links = _links;
            for (int c = 0; c < _count; c++)
            {
                bool border = links[c * 4] < 0 || links[c * 4 + 1] < 0 || links[c * 4 + 2] < 0 || links[c * 4 + 3] < 0;
                dist[c] = border ? 0 : int.MaxValue / 4;
            }

            // Forward pass: neighbours at -x and -z (and the diagonals reached through them).
            for (int c = 0; c < _count; c++)
            {
                int d = dist[c];
                if (d == 0) continue;
                int w = links[c * 4 + 2];
                if (w >= 0)
                {
                    d = Math.Min(d, dist[w] + 2);
                    int ws = links[w * 4 + 3];
                    if (ws >= 0) d = Math.Min(d, dist[ws] + 3);
                }
                int s = links[c * 4 + 3];
                if (s >= 0)
                {
                    d = Math.Min(d, dist[s] + 2);
                    int se = links[s * 4 + 0];
                    if (se >= 0) d = Math.Min(d, dist[se] + 3);
                }
                dist[c] = d;
            }
            // Backward pass: neighbours at +x and +z.
            for (int c = _count - 1; c >= 0; c--)
            {
                int d = dist[c];
                if (d == 0) continue;
                int e = links[c * 4 + 0];
                if (e >= 0)
                {
                    d = Math.Min(d, dist[e] + 2);
                    int en = links[e * 4 + 1];
                    if (en >= 0) d = Math.Min(d, dist[en] + 3);
                }
                int nn = links[c * 4 + 1];
                if (nn >= 0)
                {
                    d = Math.Min(d, dist[nn] + 2);
                    int nw = links[nn * 4 + 2];
                    if (nw >= 0) d = Math.Min(d, dist[nw] + 3);
                }
                dist[c] = d;
            }

            // The chamfer distance is only a guide: near corners it is off by up to a cell. A cell
            // beside or diagonal to a border cell always has a border edge within one cell; cells
            // beyond the chamfer reach of the radius are clear; the band between is checked
            // exactly against the border edges within reach.
            int reach = radiusCells;
            int surelyNear = radius > 1f + 1e-3f ? 4 : 0;
            int surelyClear = 3 * radiusCells + 2;
            Grow(ref _remap, _count);
            Grow(ref _seen, _count);
            Grow(ref _queue, (2 * reach + 1) * (2 * reach + 1) * 2);
            var remap = _remap;
            _seen.AsSpan(0, _count).Clear();
            int kept = 0;
            for (int c = 0; c < _count; c++)
            {
                int d = dist[c];
                bool keep = d >= surelyClear || (d >= surelyNear && ClearOfBorders(c, radius, reach, _seen, _queue));
                remap[c] = keep ? kept++ : -1;
            }
            Compact(remap, kept);
        }

        /// <summary>
        /// True when no border edge (a side of a cell with no link across it) comes closer than
        /// <paramref name="radius"/> (in cells) to any point of cell <paramref name="c"/>. Borders are
        /// looked for among the cells linked to c within <paramref name="reach"/> columns, so a floor
        /// below or a deck above does not count.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool ClearOfBorders(int c, float radius, int reach, int[] seen, int[] queue)
        {
            float limitSq = radius * radius - 1e-4f;
            int cx = _x[c], cz = _z[c];
            int stamp = c + 1;
            int head = 0, tail = 0;
            queue[tail++] = c;
            seen[c] = stamp;
            while (head < tail)
            {
                int b = queue[head++];
                int bx = _x[b], bz = _z[b];
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = _links[b * 4 + dir];
                    if (n < 0)
                    {
                        // The border edge on this side of b, as a segment in grid units.
                        float ex0 = dir == 0 ? bx + 1 : bx, ex1 = dir == 2 ? bx : bx + 1;
                        float ez0 = dir == 1 ? bz + 1 : bz, ez1 = dir == 3 ? bz : bz + 1;
                        float gx = MathF.Max(0, MathF.Max(ex0 - (cx + 1), cx - ex1));
                        float gz = MathF.Max(0, MathF.Max(ez0 - (cz + 1), cz - ez1));
                        if (gx * gx + gz * gz < limitSq) return false;
                        continue;
                    }
                    if (seen[n] == stamp) continue;
                    if (Math.Abs(_x[n] - cx) > reach || Math.Abs(_z[n] - cz) > reach) continue;
                    seen[n] = stamp;
                    if (tail < queue.Length) queue[tail++] = n;
                }
            }
            return true;
        }

        /// <summary>Without erosion every cell is kept.</summary>
        public void KeepAll()
        {
            Grow(ref _remap, _count);
            for (int c = 0; c < _count; c++) _remap[c] = c;
            Compact(_remap, _count);
        }

        // The mesh's own arrays, filled by Compact.
        private NavColumnIndex? _outColumns;
        private float[] _outSurface = [];
        private int[] _outInfo = [];
        private int[] _outLinks = [];
        private int _outCount;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Compact(int[] remap, int kept)
        {
            var surface = new float[kept];
            // The mesh's per-cell ints (x, z, then region and component, which it fills in itself).
            var info = new int[kept * 4];
            var links = new int[kept * 4];
            for (int c = 0; c < _count; c++)
            {
                int k = remap[c];
                if (k < 0) continue;
                surface[k] = _surface[c];
                info[k * 4] = _x[c];
                info[k * 4 + 1] = _z[c];
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = _links[c * 4 + dir];
                    links[k * 4 + dir] = n < 0 ? -1 : remap[n];
                }
            }
            // Old indices are in column order, so each new column start is the number of kept
            // cells before the old one.
            int columns = _width * _depth;
            Grow(ref _keptStart, columns + 1);
            var columnStart = _keptStart;
            int keptBefore = 0, scan = 0;
            for (int col = 0; col <= columns; col++)
            {
                int old = _columnStart[col];
                for (; scan < old; scan++)
                    if (remap[scan] >= 0) keptBefore++;
                columnStart[col] = keptBefore;
            }
            _outColumns = new NavColumnIndex(columns, columnStart.AsSpan(0, columns + 1));
            _outSurface = surface;
            _outInfo = info;
            _outLinks = links;
            _outCount = kept;
        }

        public NavMeshData ToData(Vector3 origin, NavMeshBuildSettings settings)
        {
            var data = new NavMeshData(origin, settings, _width, _depth, _outColumns!, _outSurface, _outInfo, _outLinks, _outCount);
            _outColumns = null;
            _outSurface = [];
            _outInfo = [];
            _outLinks = [];
            return data;
        }
    }
}
