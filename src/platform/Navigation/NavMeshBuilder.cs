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

    public static NavMeshData Build(NavGeometry geometry, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();

        var vertices = geometry.Vertices;
        var indices = geometry.Indices;
        if (indices.Length < 3) return NavMeshData.Empty(settings);

        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);
        foreach (int i in indices)
        {
            bmin = Vector3.Min(bmin, vertices[i]);
            bmax = Vector3.Max(bmax, vertices[i]);
        }

        float cs = settings.cellSize;
        float ch = settings.cellHeight;
        int width = Math.Max(1, (int)MathF.Ceiling((bmax.X - bmin.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((bmax.Z - bmin.Z) / cs));
        int climb = (int)MathF.Floor(settings.stepHeight / ch);
        int clearance = (int)MathF.Ceiling(settings.agentHeight / ch);
        int erosion = (int)MathF.Ceiling(settings.agentRadius / cs);

        var field = new NavHeightfield(width, depth, climb);
        Rasterize(field, vertices, indices, bmin, cs, ch, MathF.Cos(settings.maxSlope * (MathF.PI / 180f)) - 1e-4f);

        var cells = new CellSet(field, clearance);
        cells.Connect(climb, clearance);
        if (erosion > 0) cells.Erode(erosion);
        return cells.ToData(bmin, settings);
    }

    private static void Rasterize(NavHeightfield field, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices,
        Vector3 bmin, float cs, float ch, float walkableCos)
    {
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> row = stackalloc Vector3[16];
        Span<Vector3> rest = stackalloc Vector3[16];
        Span<Vector3> cell = stackalloc Vector3[16];
        Span<Vector3> rowRest = stackalloc Vector3[16];
        float inverseCs = 1f / cs;
        float inverseCh = 1f / ch;

        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var b = vertices[indices[t + 1]];
            var c = vertices[indices[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            float length = normal.Length();
            if (length < 1e-12f) continue;
            bool walkable = MathF.Abs(normal.Y) / length >= walkableCos;
            bool hasPlane = MathF.Abs(normal.Y) > 1e-6f * length;

            float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
            float maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            int z0 = Math.Clamp((int)((minZ - bmin.Z) * inverseCs), 0, field.Depth - 1);
            int z1 = Math.Clamp((int)((maxZ - bmin.Z) * inverseCs), 0, field.Depth - 1);

            poly[0] = a; poly[1] = b; poly[2] = c;
            int n = 3;
            for (int z = z0; z <= z1 && n >= 3; z++)
            {
                float zEdge = bmin.Z + (z + 1) * cs;
                Split(poly[..n], zEdge, axisZ: true, row, out int rowCount, rest, out int restCount);
                rest[..restCount].CopyTo(poly);
                n = restCount;
                if (rowCount < 3) continue;

                float minX = row[0].X, maxX = row[0].X;
                for (int i = 1; i < rowCount; i++)
                {
                    minX = MathF.Min(minX, row[i].X);
                    maxX = MathF.Max(maxX, row[i].X);
                }
                int x0 = Math.Clamp((int)((minX - bmin.X) * inverseCs), 0, field.Width - 1);
                int x1 = Math.Clamp((int)((maxX - bmin.X) * inverseCs), 0, field.Width - 1);
                float cz = bmin.Z + (z + 0.5f) * cs;

                for (int x = x0; x <= x1 && rowCount >= 3; x++)
                {
                    float xEdge = bmin.X + (x + 1) * cs;
                    Split(row[..rowCount], xEdge, axisZ: false, cell, out int cellCount, rowRest, out int rowRestCount);
                    rowRest[..rowRestCount].CopyTo(row);
                    rowCount = rowRestCount;
                    if (cellCount < 3) continue;

                    float yMin = cell[0].Y, yMax = cell[0].Y;
                    for (int i = 1; i < cellCount; i++)
                    {
                        yMin = MathF.Min(yMin, cell[i].Y);
                        yMax = MathF.Max(yMax, cell[i].Y);
                    }
                    float surface = yMax;
                    if (walkable && hasPlane)
                    {
                        // The plane's height at the column centre: ramps then read smooth, not stepped.
                        float cx = bmin.X + (x + 0.5f) * cs;
                        float y = a.Y - (normal.X * (cx - a.X) + normal.Z * (cz - a.Z)) / normal.Y;
                        surface = Math.Clamp(y, yMin, yMax);
                    }
                    int sMin = Math.Max(0, (int)MathF.Floor((yMin - bmin.Y) * inverseCh));
                    int sMax = Math.Max(sMin + 1, (int)MathF.Ceiling((yMax - bmin.Y) * inverseCh));
                    field.Add(z * field.Width + x, sMin, sMax, walkable, surface);
                }
            }
        }
    }

    /// <summary>Cuts a convex polygon by an axis-aligned line into the part below and the part above it.</summary>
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

    /// <summary>The walkable tops of the height field as flat arrays, sorted by column then height.</summary>
    private sealed class CellSet
    {
        private readonly int _width;
        private readonly int _depth;
        private int[] _columnStart;
        private int[] _top;
        private int[] _ceiling;
        private float[] _surface;
        private int[] _x;
        private int[] _z;
        private int[] _links;
        private int _count;

        public CellSet(NavHeightfield field, int clearance)
        {
            _width = field.Width;
            _depth = field.Depth;
            int columns = _width * _depth;
            _columnStart = new int[columns + 1];

            int count = 0;
            for (int col = 0; col < columns; col++)
                for (int s = field.Head[col]; s != -1; s = field.Next[s])
                    if (IsStandable(field, s, clearance)) count++;

            _top = new int[count];
            _ceiling = new int[count];
            _surface = new float[count];
            _x = new int[count];
            _z = new int[count];
            _links = new int[count * 4];
            int k = 0;
            for (int col = 0; col < columns; col++)
            {
                _columnStart[col] = k;
                for (int s = field.Head[col]; s != -1; s = field.Next[s])
                {
                    if (!IsStandable(field, s, clearance)) continue;
                    int next = field.Next[s];
                    _top[k] = field.Max[s];
                    _ceiling[k] = next == -1 ? NoCeiling : field.Min[next];
                    _surface[k] = field.Surface[s];
                    _x[k] = col % _width;
                    _z[k] = col / _width;
                    k++;
                }
            }
            _columnStart[columns] = k;
            _count = k;
        }

        private static bool IsStandable(NavHeightfield field, int s, int clearance)
        {
            if (!field.Walkable[s]) return false;
            int next = field.Next[s];
            return next == -1 || field.Min[next] - field.Max[s] >= clearance;
        }

        public void Connect(int climb, int clearance)
        {
            for (int c = 0; c < _count; c++)
            {
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = _x[c] + NavMeshData.DirX[dir];
                    int nz = _z[c] + NavMeshData.DirZ[dir];
                    int best = -1;
                    if ((uint)nx < (uint)_width && (uint)nz < (uint)_depth)
                    {
                        int col = nz * _width + nx;
                        int bestRise = int.MaxValue;
                        for (int k = _columnStart[col]; k < _columnStart[col + 1]; k++)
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
        /// Chamfer distance (2 per straight step, 3 per diagonal) from the cells that miss a link,
        /// then drops every cell nearer than the radius.
        /// </summary>
        public void Erode(int radiusCells)
        {
            var dist = new int[_count];
            for (int c = 0; c < _count; c++)
            {
                bool border = _links[c * 4] < 0 || _links[c * 4 + 1] < 0 || _links[c * 4 + 2] < 0 || _links[c * 4 + 3] < 0;
                dist[c] = border ? 0 : int.MaxValue / 4;
            }

            // Forward pass: neighbours at -x and -z (and the diagonals reached through them).
            for (int c = 0; c < _count; c++)
            {
                int d = dist[c];
                int w = _links[c * 4 + 2];
                if (w >= 0)
                {
                    d = Math.Min(d, dist[w] + 2);
                    int ws = _links[w * 4 + 3];
                    if (ws >= 0) d = Math.Min(d, dist[ws] + 3);
                }
                int s = _links[c * 4 + 3];
                if (s >= 0)
                {
                    d = Math.Min(d, dist[s] + 2);
                    int se = _links[s * 4 + 0];
                    if (se >= 0) d = Math.Min(d, dist[se] + 3);
                }
                dist[c] = d;
            }
            // Backward pass: neighbours at +x and +z.
            for (int c = _count - 1; c >= 0; c--)
            {
                int d = dist[c];
                int e = _links[c * 4 + 0];
                if (e >= 0)
                {
                    d = Math.Min(d, dist[e] + 2);
                    int en = _links[e * 4 + 1];
                    if (en >= 0) d = Math.Min(d, dist[en] + 3);
                }
                int nn = _links[c * 4 + 1];
                if (nn >= 0)
                {
                    d = Math.Min(d, dist[nn] + 2);
                    int nw = _links[nn * 4 + 2];
                    if (nw >= 0) d = Math.Min(d, dist[nw] + 3);
                }
                dist[c] = d;
            }

            int limit = radiusCells * 2;
            var remap = new int[_count];
            int kept = 0;
            for (int c = 0; c < _count; c++)
                remap[c] = dist[c] >= limit ? kept++ : -1;
            Compact(remap, kept);
        }

        private void Compact(int[] remap, int kept)
        {
            var top = new int[kept];
            var ceiling = new int[kept];
            var surface = new float[kept];
            var xs = new int[kept];
            var zs = new int[kept];
            var links = new int[kept * 4];
            for (int c = 0; c < _count; c++)
            {
                int k = remap[c];
                if (k < 0) continue;
                top[k] = _top[c];
                ceiling[k] = _ceiling[c];
                surface[k] = _surface[c];
                xs[k] = _x[c];
                zs[k] = _z[c];
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = _links[c * 4 + dir];
                    links[k * 4 + dir] = n < 0 ? -1 : remap[n];
                }
            }
            // Old indices are in column order, so each new column start is the number of kept
            // cells before the old one.
            int columns = _width * _depth;
            int keptBefore = 0, scan = 0;
            for (int col = 0; col <= columns; col++)
            {
                int old = _columnStart[col];
                for (; scan < old; scan++)
                    if (remap[scan] >= 0) keptBefore++;
                _columnStart[col] = keptBefore;
            }
            _top = top;
            _ceiling = ceiling;
            _surface = surface;
            _x = xs;
            _z = zs;
            _links = links;
            _count = kept;
        }

        public NavMeshData ToData(Vector3 origin, NavMeshBuildSettings settings)
            => new(origin, settings, _width, _depth, _columnStart, _surface, _x, _z, _links, _count);
    }
}
