using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>
/// Triangle mesh data. Triangles wind clockwise seen from the front in the left-handed world
/// (so <c>Vector3.Cross(b - a, c - a)</c> points out of the front face). The arrays are held by
/// reference: assign them again (or call <see cref="MarkChanged"/>) after editing one in place, so
/// <see cref="Version"/> moves and the renderer uploads the new data.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private int[] _triangles = [];

    public Mesh() => Id = Interlocked.Increment(ref _nextId);

    public Mesh(string name) : this() => this.name = name;

    /// <summary>Stable identity for renderer-side caches (GPU buffers).</summary>
    public int Id { get; }

    /// <summary>Bumped on every change of the data; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public string name { get; set; } = "Mesh";

    public Bounds bounds { get; set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; MarkChanged(); }
    }

    /// <summary>One per vertex, or empty (the renderer then calls for <see cref="RecalculateNormals"/>).</summary>
    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? []; MarkChanged(); }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? []; MarkChanged(); }
    }

    /// <summary>Per-vertex colours, multiplied with the material colour; null when the mesh has none.</summary>
    public Color[]? colors
    {
        get => _colors;
        set { _colors = value; MarkChanged(); }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set { _triangles = value ?? []; MarkChanged(); }
    }

    public int[] GetTriangles() => _triangles;

    public void SetTriangles(int[] indices) => triangles = indices;

    public void MarkChanged() => Version++;

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = null;
        _triangles = [];
        bounds = default;
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its faces' area-weighted normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.Normalize(n[i]);
        _normals = n;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var lo = _vertices[0];
        var hi = lo;
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>A deep copy with a new identity (what a filter's own <c>mesh</c> starts from).</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[]?)_colors?.Clone(),
            _triangles = (int[])_triangles.Clone(),
            bounds = bounds,
        };
        return m;
    }

    public override string ToString() => $"{name} (Mesh, {vertexCount} vertices, {_triangles.Length / 3} triangles)";
}
