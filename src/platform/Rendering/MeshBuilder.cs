using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>
/// Accumulates vertices and triangles, then makes a <see cref="Mesh"/>. Meshes can be appended
/// under a transform, which is how static level geometry is merged into few draw calls.
/// Reuse one builder (call <see cref="Clear"/>) to avoid growing new lists.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _triangles = [];
    private bool _hasColors;

    public int VertexCount => _vertices.Count;

    public int IndexCount => _triangles.Count;

    /// <summary>Colour given to vertices added without one; only stored once any vertex has a colour other than white.</summary>
    public Color DefaultColor { get; set; } = Color.white;

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _triangles.Clear();
        _hasColors = false;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, DefaultColor);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(color);
        if (color != Color.white) _hasColors = true;
        return _vertices.Count - 1;
    }

    /// <summary>A triangle as given (clockwise from the front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>
    /// A triangle turned so that its front faces the way its vertex normals point; lets the
    /// primitive generators write index patterns without tracking winding by hand.
    /// </summary>
    public void AddTriangleAlongNormals(int a, int b, int c)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) < 0f) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>Two triangles a-b-c and a-c-d, turned to face along the vertex normals.</summary>
    public void AddQuadAlongNormals(int a, int b, int c, int d)
    {
        AddTriangleAlongNormals(a, b, c);
        AddTriangleAlongNormals(a, c, d);
    }

    /// <summary>A flat quad from four corners in order round its edge, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = AddVertex(p0, normal, new Vector2(0, 0));
        int b = AddVertex(p1, normal, new Vector2(1, 0));
        int c = AddVertex(p2, normal, new Vector2(1, 1));
        int d = AddVertex(p3, normal, new Vector2(0, 1));
        AddQuadAlongNormals(a, b, c, d);
    }

    /// <summary>Appends every vertex and triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/> and tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors;
        int baseIndex = _vertices.Count;
        // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < v.Length; i++)
        {
            var c = col != null && i < col.Length ? col[i] : Color.white;
            if (tint.HasValue) c *= tint.Value;
            var normal = i < n.Length ? Mathx.Normalize(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.Zero;
            AddVertex(Vector3.Transform(v[i], transform), normal, i < uv.Length ? uv[i] : Vector2.Zero, c);
        }
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // A mirroring transform reverses the winding; swap to keep the fronts in front.
            if (mirrored) AddTriangle(baseIndex + t[i], baseIndex + t[i + 2], baseIndex + t[i + 1]);
            else AddTriangle(baseIndex + t[i], baseIndex + t[i + 1], baseIndex + t[i + 2]);
        }
    }

    public void Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null)
        => Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        Fill(m);
        return m;
    }

    /// <summary>Replaces the data of <paramref name="mesh"/> with what was built.</summary>
    public void Fill(Mesh mesh)
    {
        mesh.vertices = [.. _vertices];
        mesh.normals = [.. _normals];
        mesh.uv = [.. _uv];
        mesh.colors = _hasColors ? [.. _colors] : null;
        mesh.triangles = [.. _triangles];
        mesh.RecalculateBounds();
    }
}
