/*
 * Checks mesh and texture data directly, with no engine fixture or scene. Primitives are measured
 * against expected sizes, and their triangles are tested by comparing the normal given by the
 * winding with the stored vertex normals. The same winding test is applied to a mesh merged by
 * MeshBuilder, where a mirrored part could turn inside out. The remaining tests cover version
 * counters, cloning and pixel addressing.
 */
using System.Numerics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Expected bounding size in x, y and z. The torus has a tube 0.3 thick around a ring 1.0
    /// across, giving 1.0 + 0.3 = 1.3.
    /// </summary>
    public static TheoryData<PrimitiveType, float, float, float> Sizes => new()
    {
        { PrimitiveType.Cube, 1f, 1f, 1f },
        { PrimitiveType.Sphere, 1f, 1f, 1f },
        { PrimitiveType.Cylinder, 1f, 2f, 1f },
        { PrimitiveType.Capsule, 1f, 2f, 1f },
        { PrimitiveType.Plane, 10f, 0f, 10f },
        { PrimitiveType.Quad, 1f, 1f, 0f },
        { PrimitiveType.Cone, 1f, 1f, 1f },
        { PrimitiveType.Torus, 1.3f, 0.3f, 1.3f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void PrimitivesHaveTheirSizeAndFrontFacesAlongTheirNormals(PrimitiveType type, float x, float y, float z)
    {
        var m = Primitives.Create(type);
        var size = m.bounds.size;
        // The tolerance leaves room for round shapes built from flat facets, whose vertices may
        // miss the true extreme.
        Assert.InRange(MathF.Abs(size.X - x), 0f, 0.02f);
        Assert.InRange(MathF.Abs(size.Y - y), 0f, 0.02f);
        Assert.InRange(MathF.Abs(size.Z - z), 0f, 0.02f);
        Assert.InRange(m.bounds.center.Length(), 0f, 1e-3f);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var v = m.vertices;
            // The cross product of two edges points to the side the winding faces. A positive dot
            // product with the summed vertex normals means that both agree on which side is out.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The length here is twice the triangle's area, so this skips areas below about 5e-7,
            // where the direction is mostly rounding noise.
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{type} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void QuadFacesACameraLookingAlongZ()
    {
        var m = Primitives.Quad();
        Assert.All(m.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void MergingTransformsPositionsNormalsAndKeepsWindingUnderMirroring()
    {
        var cube = Primitives.Cube();
        var b = new MeshBuilder();
        b.Append(cube, new Vector3(10, 0, 0), Quaternion.Identity, Vector3.One);
        // One negative scale axis mirrors the cube and would reverse its winding, so Append has to
        // turn the triangle order round. The y scale of 2 gives the bounds of -1 to 1.
        b.Append(cube, new Vector3(-10, 0, 0), Mathx.Euler(0, 90, 0), new Vector3(-1, 2, 1), Color.red);
        var merged = b.ToMesh("level");

        Assert.Equal(cube.vertexCount * 2, merged.vertexCount);
        Assert.Equal(cube.triangles.Length * 2, merged.triangles.Length);
        Assert.Equal(new Vector3(-10.5f, -1f, -0.5f), merged.bounds.min);
        Assert.Equal(new Vector3(10.5f, 1f, 0.5f), merged.bounds.max);
        Assert.NotNull(merged.colors);
        // The first cube was appended without a colour, so its vertices must be filled with white
        // once another part brings one.
        Assert.Equal(Color.white, merged.colors![0]);
        Assert.Equal(Color.red, merged.colors![^1]);
        var v = merged.vertices;
        var t = merged.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, merged.normals[t[i]]) > 0f, $"triangle {i / 3} flipped");
        }
    }

    [Fact]
    public void EditsMoveTheVersionAndOwnMeshesAreCopies()
    {
        // The order 0, 2, 1 gives the edges Y and X, and Y cross X is -Z, the normal expected
        // below.
        var m = new Mesh("m") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 2, 1] };
        int v = m.Version;
        m.RecalculateNormals();
        Assert.True(m.Version > v);
        Assert.Equal(-Vector3.UnitZ, m.normals[0]);
        var c = m.Clone();
        Assert.NotEqual(m.Id, c.Id);
        c.vertices[0] = new Vector3(5, 5, 5);
        Assert.Equal(Vector3.Zero, m.vertices[0]);
    }

    [Fact]
    public void TexturePixelsWrapAndApplyMovesTheVersion()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(3, 1, Color.red);
        // On a 4 by 2 texture, -1 wraps to column 3 and row 1. With clamping, 9 stops at the same
        // pixel.
        Assert.Equal(Color.red, t.GetPixel(-1, -1));
        t.wrapMode = TextureWrapMode.Clamp;
        Assert.Equal(Color.red, t.GetPixel(9, 9));
        int v = t.Version;
        t.Apply();
        Assert.Equal(v + 1, t.Version);

        var dot = TextureGenerators.SoftDot(32);
        Assert.Equal(1f, dot.GetPixel(16, 16).a, 2);
        Assert.Equal(0f, dot.GetPixel(0, 0).a, 2);
    }
}
