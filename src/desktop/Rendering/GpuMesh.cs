using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU, as one or more Raylib meshes: Raylib indexes with 16 bits, so
/// bigger meshes are cut into chunks of at most 65535 vertices. Triangles are wound the other way
/// round on upload: engine front faces are clockwise on screen, OpenGL's are counter-clockwise.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxChunkVertices = 65535;

    private readonly List<RlMesh> _chunks = [];

    public IReadOnlyList<RlMesh> Chunks => _chunks;

    public int TriangleCount { get; private set; }

    /// <summary>The box around the uploaded vertices in the mesh's own space (what culling tests;
    /// taken from the data drawn, not from the mesh's stored bounds, which its owner may not keep up).</summary>
    public Shellstep.Platform.Rendering.Bounds LocalBounds { get; private set; }

    public static GpuMesh Upload(in MeshData data)
    {
        var g = new GpuMesh { LocalBounds = BoundsOf(data.Vertices) };
        foreach (var chunk in Split(data))
            g.UploadChunk(data, chunk.Vertices, chunk.Triangles);
        return g;
    }

    /// <summary>Groups triangles into chunks of at most <see cref="MaxChunkVertices"/> distinct vertices; each chunk lists the source
    /// vertices it uses and its triangles in chunk-local indices.</summary>
    internal static List<(List<int> Vertices, List<int> Triangles)> Split(in MeshData data, int maxVertices = MaxChunkVertices)
    {
        var result = new List<(List<int>, List<int>)>();
        var tris = data.Triangles;
        int n = data.Vertices.Length;
        var local = new int[n];
        var stamp = new int[n];
        int chunkId = 1;
        var verts = new List<int>();
        var idx = new List<int>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue; // a broken index is skipped, not drawn
            int fresh = (stamp[a] != chunkId ? 1 : 0) + (stamp[b] != chunkId ? 1 : 0) + (stamp[c] != chunkId ? 1 : 0);
            if (verts.Count + fresh > maxVertices)
            {
                result.Add((verts, idx));
                verts = [];
                idx = [];
                chunkId++;
            }
            foreach (int v in (ReadOnlySpan<int>)[a, b, c])
            {
                if (stamp[v] != chunkId)
                {
                    stamp[v] = chunkId;
                    local[v] = verts.Count;
                    verts.Add(v);
                }
                idx.Add(local[v]);
            }
        }
        if (idx.Count > 0) result.Add((verts, idx));
        return result;
    }

    private void UploadChunk(in MeshData d, List<int> verts, List<int> tris)
    {
        int vc = verts.Count;
        var m = new RlMesh
        {
            VertexCount = vc,
            TriangleCount = tris.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Count * sizeof(ushort))),
        };
        bool hasNormals = d.Normals.Length == d.Vertices.Length;
        bool hasUv = d.Uv.Length == d.Vertices.Length;
        bool hasColors = d.Colors != null && d.Colors.Length == d.Vertices.Length;
        if (hasColors) m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        for (int i = 0; i < vc; i++)
        {
            int s = verts[i];
            var p = d.Vertices[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var nrm = hasNormals ? d.Normals[s] : Vector3.UnitY;
            m.Normals[i * 3] = nrm.X; m.Normals[i * 3 + 1] = nrm.Y; m.Normals[i * 3 + 2] = nrm.Z;
            var uv = hasUv ? d.Uv[s] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            if (hasColors)
            {
                var c = d.Colors![s];
                m.Colors[i * 4] = ToByte(c.r); m.Colors[i * 4 + 1] = ToByte(c.g); m.Colors[i * 4 + 2] = ToByte(c.b); m.Colors[i * 4 + 3] = ToByte(c.a);
            }
        }
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            m.Indices[t] = (ushort)tris[t];
            m.Indices[t + 1] = (ushort)tris[t + 2];
            m.Indices[t + 2] = (ushort)tris[t + 1];
        }
        Raylib.UploadMesh(ref m, false);
        _chunks.Add(m);
        TriangleCount += m.TriangleCount;
    }

    private static Shellstep.Platform.Rendering.Bounds BoundsOf(Vector3[] vertices)
    {
        var b = new Shellstep.Platform.Rendering.Bounds();
        if (vertices.Length == 0) return b;
        Vector3 lo = vertices[0], hi = lo;
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        b.SetMinMax(lo, hi);
        return b;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c);
        _chunks.Clear();
    }
}
