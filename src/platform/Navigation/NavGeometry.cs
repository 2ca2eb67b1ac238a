using System.Numerics;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// World-space input of a navigation bake. Loose triangles (<see cref="AddTriangle"/>,
/// <see cref="AddMesh"/>) are surfaces: each counts as walkable by the steepness of its plane alone,
/// whatever its winding. Boxes (and the boxes standing in for spheres and capsules) are solids: a
/// column they cover is filled from their bottom to their top, so nothing is walkable inside them;
/// give closed level pieces as boxes. <see cref="Clear"/> keeps the buffers, so collecting a world
/// again does not allocate.
/// </summary>
public sealed class NavGeometry
{
    private Vector3[] _vertices = new Vector3[256];
    private int[] _indices = new int[768];
    private int[] _boxes = new int[32];
    private int _vertexCount;
    private int _indexCount;
    private int _boxCount;

    public int VertexCount => _vertexCount;

    /// <summary>Loose surface triangles (boxes not included).</summary>
    public int TriangleCount => _indexCount / 3;

    public int BoxCount => _boxCount;

    internal ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);
    internal ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>First vertex of each box; a box's 8 corners follow it, bit 1 = +x, 2 = +y, 4 = +z.</summary>
    internal ReadOnlySpan<int> Boxes => _boxes.AsSpan(0, _boxCount);

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _boxCount = 0;
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        if (!IsFinite(a) || !IsFinite(b) || !IsFinite(c)) return;
        int v = _vertexCount;
        EnsureVertices(3);
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        _vertexCount += 3;
        AddIndices(v, v + 1, v + 2);
    }

    /// <summary>An oriented box given by its centre, half sizes along its own axes and rotation.</summary>
    public void AddBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        if (!IsFinite(center) || !IsFinite(halfExtents) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)) return;
        var h = Vector3.Abs(halfExtents);
        int v = _vertexCount;
        EnsureVertices(8);
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            _vertices[v + i] = center + Vector3.Transform(local, rotation);
        }
        _vertexCount += 8;
        if (_boxCount == _boxes.Length) Array.Resize(ref _boxes, _boxes.Length * 2);
        _boxes[_boxCount++] = v;
    }

    /// <summary>A sphere, as the box around it: coarse, but never smaller than the sphere.</summary>
    public void AddSphere(Vector3 center, float radius)
        => AddBox(center, new Vector3(MathF.Abs(radius)), Quaternion.Identity);

    /// <summary>A capsule along its local Y axis (height includes both caps), as the box around it.</summary>
    public void AddCapsule(Vector3 center, float radius, float height, Quaternion rotation)
    {
        float r = MathF.Abs(radius);
        float halfY = MathF.Max(MathF.Abs(height) * 0.5f, r);
        AddBox(center, new Vector3(r, halfY, r), rotation);
    }

    /// <summary>Triangles of a mesh in its own space, placed by <paramref name="toWorld"/>.</summary>
    public void AddMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 toWorld)
    {
        int baseVertex = _vertexCount;
        EnsureVertices(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
            _vertices[baseVertex + i] = Vector3.Transform(vertices[i], toWorld);
        _vertexCount += vertices.Length;

        int triangles = indices.Length / 3;
        EnsureIndices(triangles * 3);
        for (int t = 0; t < triangles; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
            // Indices outside the vertex list, or corners that are not finite, drop the triangle.
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            if (!IsFinite(_vertices[baseVertex + a]) || !IsFinite(_vertices[baseVertex + b]) || !IsFinite(_vertices[baseVertex + c])) continue;
            _indices[_indexCount++] = baseVertex + a;
            _indices[_indexCount++] = baseVertex + b;
            _indices[_indexCount++] = baseVertex + c;
        }
    }

    /// <summary>A copy with buffers of its own (a bake on another thread reads it while this one is collected again).</summary>
    internal NavGeometry Snapshot() => new()
    {
        _vertices = Vertices.ToArray(),
        _indices = Indices.ToArray(),
        _boxes = Boxes.ToArray(),
        _vertexCount = _vertexCount,
        _indexCount = _indexCount,
        _boxCount = _boxCount,
    };

    /// <summary>Whether both hold exactly the same vertices, triangles and boxes, bit for bit (as
    /// <see cref="ContentHash"/> reads them). Compared as bytes: element by element, through each
    /// vector's equality, a world's geometry took 2-3 ms the first time, in the first frame of play.</summary>
    internal bool SameAs(NavGeometry other)
        => _vertexCount == other._vertexCount && _indexCount == other._indexCount && _boxCount == other._boxCount
           && Bytes(Vertices).SequenceEqual(Bytes(other.Vertices)) && Bytes(Indices).SequenceEqual(Bytes(other.Indices))
           && Bytes(Boxes).SequenceEqual(Bytes(other.Boxes));

    private static ReadOnlySpan<byte> Bytes<T>(ReadOnlySpan<T> values) where T : unmanaged
        => System.Runtime.InteropServices.MemoryMarshal.AsBytes(values);

    /// <summary>A hash of the whole content, to find an equal geometry quickly.</summary>
    internal int ContentHash()
    {
        var h = new HashCode();
        h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Vertices));
        h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Indices));
        h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Boxes));
        return h.ToHashCode();
    }

    private void AddIndices(int a, int b, int c)
    {
        EnsureIndices(3);
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    private void EnsureVertices(int more)
    {
        if (_vertexCount + more > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + more));
    }

    private void EnsureIndices(int more)
    {
        if (_indexCount + more > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + more));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
