using System.Runtime.CompilerServices;
using System.Numerics;

namespace Shellstep.Platform.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>
    /// Walks the straight line from <paramref name="from"/> toward <paramref name="to"/> over linked
    /// cells. True, with the end point, when it gets through; otherwise false with the point where
    /// it left the walkable surface (or the start itself when the start is not on the mesh).
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        if (!IsFinite(from) || !IsFinite(to))
        {
            hit = new NavMeshHit { position = from, distance = 0f, hit = true };
            return true;
        }
        int startCell = NearestCell(from, agentHeight, -1, out var start, out _);
        if (startCell < 0)
        {
            hit = new NavMeshHit { position = from, distance = 0f, hit = true };
            return true;
        }
        bool clear = WalkSurface(startCell, start.X, start.Z, to.X, to.Z, out int cell, out float t);
        float x = start.X + (to.X - start.X) * t;
        float z = start.Z + (to.Z - start.Z) * t;
        if (!clear) ClampToCell(cell, ref x, ref z);
        var point = new Vector3(x, SurfaceHeight(cell, x, z), z);
        hit = new NavMeshHit { position = point, distance = Vector3.Distance(start, point), hit = !clear };
        return !clear;
    }

    /// <summary>
    /// Moves from a point in <paramref name="cell"/> toward <paramref name="to"/> without leaving the
    /// walkable surface; a blocked move slides along the edge axis by axis. Returns the new point
    /// with its surface height.
    /// </summary>
    internal Vector3 MoveAlongSurface(int cell, Vector3 from, Vector3 to, out int endCell)
    {
        float x = from.X, z = from.Z;
        if (!TryMove(ref cell, ref x, ref z, to.X, to.Z))
        {
            TryMove(ref cell, ref x, ref z, to.X, z);
            TryMove(ref cell, ref x, ref z, x, to.Z);
        }
        endCell = cell;
        return new Vector3(x, SurfaceHeight(cell, x, z), z);
    }

    private bool TryMove(ref int cell, ref float x, ref float z, float toX, float toZ)
    {
        bool clear = WalkSurface(cell, x, z, toX, toZ, out int reached, out float t);
        float nx = x + (toX - x) * t;
        float nz = z + (toZ - z) * t;
        if (!clear) ClampToCell(reached, ref nx, ref nz);
        cell = reached;
        x = nx;
        z = nz;
        return clear;
    }

    private void ClampToCell(int cell, ref float x, ref float z)
    {
        float margin = _cellSize * 1e-3f;
        float minX = _origin.X + _cellInfo[cell * InfoStride] * _cellSize, minZ = _origin.Z + _cellInfo[cell * InfoStride + 1] * _cellSize;
        x = Math.Clamp(x, minX + margin, minX + _cellSize - margin);
        z = Math.Clamp(z, minZ + margin, minZ + _cellSize - margin);
    }

    /// <summary>
    /// Grid traversal of the segment (column by column) following cell links, so the walk stays on
    /// the level it started on. A line through a cell corner needs both side cells. On a block,
    /// <paramref name="tBlocked"/> is the fraction of the segment where it left the last cell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool WalkSurface(int fromCell, float x0, float z0, float x1, float z1, out int endCell, out float tBlocked)
    {
        int ix = _cellInfo[fromCell * InfoStride], iz = _cellInfo[fromCell * InfoStride + 1];
        float gx0 = Math.Clamp((x0 - _origin.X) * _inverseCellSize, ix, ix + 1f);
        float gz0 = Math.Clamp((z0 - _origin.Z) * _inverseCellSize, iz, iz + 1f);
        float gx1 = Math.Clamp((x1 - _origin.X) * _inverseCellSize, -1e6f, 1e6f);
        float gz1 = Math.Clamp((z1 - _origin.Z) * _inverseCellSize, -1e6f, 1e6f);
        // The walk ends in the column that holds the end point, by the same rounding every other
        // lookup uses, so an end on a cell border lands in the cell a search would name.
        int ex = (int)MathF.Floor(gx1), ez = (int)MathF.Floor(gz1);
        float dx = gx1 - gx0, dz = gz1 - gz0;

        int dirX = dx > 0 ? 0 : 2, dirZ = dz > 0 ? 1 : 3;
        float tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = dx > 0 ? (ix + 1 - gx0) / dx : dx < 0 ? (gx0 - ix) / -dx : float.PositiveInfinity;
        float tMaxZ = dz > 0 ? (iz + 1 - gz0) / dz : dz < 0 ? (gz0 - iz) / -dz : float.PositiveInfinity;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;

        const float Corner = 1e-6f;
        int cur = fromCell;
        tBlocked = 1f;
        int budget = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && budget-- > 0)
        {
            bool moveX = ix != ex && (iz == ez || tMaxX < tMaxZ - Corner);
            bool moveZ = iz != ez && (ix == ex || tMaxZ < tMaxX - Corner);
            float t;
            int next;
            if (moveX)
            {
                t = tMaxX;
                next = _links[cur * 4 + dirX];
                tMaxX += tDeltaX;
                ix += stepX;
            }
            else if (moveZ)
            {
                t = tMaxZ;
                next = _links[cur * 4 + dirZ];
                tMaxZ += tDeltaZ;
                iz += stepZ;
            }
            else
            {
                // Through a cell corner: both side cells must be walkable and agree.
                t = MathF.Min(tMaxX, tMaxZ);
                next = Diagonal(cur, dirX, dirZ);
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                ix += stepX;
                iz += stepZ;
            }
            if (next < 0)
            {
                tBlocked = Math.Clamp(t, 0f, 1f);
                endCell = cur;
                return false;
            }
            cur = next;
        }
        endCell = cur;
        return true;
    }
}
