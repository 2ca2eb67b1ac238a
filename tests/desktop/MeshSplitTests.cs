/*
 * Checks how a mesh is cut into chunks with a limited number of vertices each. Quads builds a
 * strip whose chunk count can be worked out by hand, and the test turns the chunks back into
 * triangles to compare them with the input.
 */
using System.Numerics;
using Shellstep.Desktop.Rendering;

namespace Shellstep.Desktop.Tests;

public class MeshSplitTests
{
    /// <summary>A strip of quads: 2 triangles and 4 vertices per quad, neighbours not shared.</summary>
    private static MeshData Quads(int count)
    {
        var v = new Vector3[count * 4];
        var t = new int[count * 6];
        for (int q = 0; q < count; q++)
        {
            // The low bit of k picks the x side and the high bit the y side, so quad 3 has corners
            // at x 3 and 4, y 0 and 1. Its two triangles share the corners b + 1 and b + 2.
            for (int k = 0; k < 4; k++) v[q * 4 + k] = new Vector3(q + (k & 1), k >> 1, 0);
            int b = q * 4;
            t[q * 6] = b; t[q * 6 + 1] = b + 2; t[q * 6 + 2] = b + 1;
            t[q * 6 + 3] = b + 1; t[q * 6 + 4] = b + 2; t[q * 6 + 5] = b + 3;
        }
        return new MeshData(v, [], [], null, t);
    }

    [Theory]
    [InlineData(10, 1000, 1)]
    [InlineData(10, 8, 5)]  // two quads (8 vertices) per chunk
    [InlineData(10, 6, 10)] // a quad's second triangle adds one vertex: 6 fits one quad only
    public void ChunksStayUnderTheLimitAndKeepEveryTriangle(int quads, int max, int expectedChunks)
    {
        var data = Quads(quads);
        // With a limit of 8, a second quad brings 4 + 3 + 1 = 8 vertices and fits. With 6, its
        // first triangle would make 4 + 3 = 7, so a new chunk starts.
        var chunks = GpuMesh.Split(data, max);
        Assert.Equal(expectedChunks, chunks.Count);
        var seen = new List<(Vector3, Vector3, Vector3)>();
        foreach (var (verts, tris) in chunks)
        {
            Assert.True(verts.Count <= max);
            // A chunk's triangles index its own vertex list, which in turn holds indices into the
            // source mesh, hence the double lookup.
            for (int i = 0; i < tris.Count; i += 3)
                seen.Add((data.Vertices[verts[tris[i]]], data.Vertices[verts[tris[i + 1]]], data.Vertices[verts[tris[i + 2]]]));
        }
        var expected = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < data.Triangles.Length; i += 3)
            expected.Add((data.Vertices[data.Triangles[i]], data.Vertices[data.Triangles[i + 1]], data.Vertices[data.Triangles[i + 2]]));
        // The lists are compared in order, so triangles must keep their sequence and their corner
        // order across chunks.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void BrokenIndicesAreSkipped()
    {
        // Only indices 0 to 2 exist: the triangles with 9 and -1 are dropped whole, leaving three
        // indices.
        var data = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], null, [0, 1, 2, 0, 1, 9, -1, 1, 2]);
        var chunks = GpuMesh.Split(data);
        Assert.Single(chunks);
        Assert.Equal(3, chunks[0].Triangles.Count);
    }
}
