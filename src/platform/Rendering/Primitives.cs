using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>
/// Procedural primitive meshes, centred on the origin, at the unit sizes the content is modelled for: cube 1 m,
/// sphere 1 m across, cylinder and capsule 2 m high and 1 m across (Y axis), plane 10 × 10 m in XZ
/// facing +Y, quad 1 × 1 m in XY facing −Z (toward a camera looking along +Z). Cone: 1 m high,
/// 1 m across at its base (base at y = −0.5, tip at +0.5). Torus: in XZ, ring radius 0.5, tube 0.15.
/// </summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = [];

    /// <summary>One cached mesh per type, shared by every primitive object. Do not edit it; clone it.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(type, out var m))
            {
                m = Create(type);
                Shared[type] = m;
            }
            return m;
        }
    }

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Cone => Cone(),
        PrimitiveType.Torus => Torus(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static Mesh Cube(float size = 1f)
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, new Vector3(size));
        return b.ToMesh("Cube");
    }

    /// <summary>A box of six flat faces appended to <paramref name="b"/>.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, each perpendicular to n.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = center + n * h;
            var du = u * h;
            var dv = v * h;
            b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
    }

    public static Mesh Sphere(float radius = 0.5f, int slices = 24, int stacks = 16)
    {
        var b = new MeshBuilder();
        AddSphere(b, Vector3.Zero, radius, slices, stacks);
        return b.ToMesh("Sphere");
    }

    public static void AddSphere(MeshBuilder b, Vector3 center, float radius, int slices = 24, int stacks = 16)
    {
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        int start = b.VertexCount;
        for (int i = 0; i <= stacks; i++)
        {
            float theta = MathF.PI * i / stacks;
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(center + n * radius, n, new Vector2((float)j / slices, 1f - (float)i / stacks));
            }
        }
        Grid(b, start, stacks, slices);
    }

    public static Mesh Capsule(float height = 2f, float radius = 0.5f, int slices = 24, int stacks = 16)
    {
        var b = new MeshBuilder();
        height = MathF.Max(height, 2f * radius);
        float half = height * 0.5f - radius;
        stacks += stacks & 1; // an even count puts a ring on the equator, where the halves split
        int start = b.VertexCount;
        int rows = 0;
        for (int i = 0; i <= stacks; i++)
        {
            float theta = MathF.PI * i / stacks;
            // The equator ring is written twice: once for each hemisphere, which opens the cylinder between them.
            int copies = i == stacks / 2 ? 2 : 1;
            for (int k = 0; k < copies; k++)
            {
                float offset = i < stacks / 2 || (i == stacks / 2 && k == 0) ? half : -half;
                for (int j = 0; j <= slices; j++)
                {
                    float phi = 2f * MathF.PI * j / slices;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * radius + new Vector3(0, offset, 0);
                    b.AddVertex(p, n, new Vector2((float)j / slices, (p.Y + height * 0.5f) / height));
                }
                rows++;
            }
        }
        Grid(b, start, rows - 1, slices);
        return b.ToMesh("Capsule");
    }

    public static Mesh Cylinder(float height = 2f, float radius = 0.5f, int slices = 24)
    {
        var b = new MeshBuilder();
        AddFrustum(b, -height * 0.5f, height * 0.5f, radius, radius, slices, true, true);
        return b.ToMesh("Cylinder");
    }

    public static Mesh Cone(float height = 1f, float radius = 0.5f, int slices = 24)
    {
        var b = new MeshBuilder();
        AddFrustum(b, -height * 0.5f, height * 0.5f, radius, 0f, slices, true, false);
        return b.ToMesh("Cone");
    }

    /// <summary>Side and caps of a (possibly tapered) tube along Y.</summary>
    public static void AddFrustum(MeshBuilder b, float y0, float y1, float r0, float r1, int slices, bool bottomCap, bool topCap)
    {
        slices = Math.Max(3, slices);
        float slope = (r0 - r1) / MathF.Max(1e-6f, y1 - y0);
        int start = b.VertexCount;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? y0 : y1;
            float r = row == 0 ? r0 : r1;
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2f * MathF.PI * j / slices;
                var radial = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                var n = Mathx.Normalize(radial + new Vector3(0, slope, 0));
                b.AddVertex(radial * r + new Vector3(0, y, 0), n, new Vector2((float)j / slices, row));
            }
        }
        Grid(b, start, 1, slices);
        if (bottomCap && r0 > 0f) AddDisc(b, y0, r0, -Vector3.UnitY, slices);
        if (topCap && r1 > 0f) AddDisc(b, y1, r1, Vector3.UnitY, slices);
    }

    private static void AddDisc(MeshBuilder b, float y, float r, Vector3 n, int slices)
    {
        int c = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= slices; j++)
        {
            float phi = 2f * MathF.PI * j / slices;
            float x = MathF.Cos(phi), z = MathF.Sin(phi);
            b.AddVertex(new Vector3(x * r, y, z * r), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int j = 0; j < slices; j++) b.AddTriangleAlongNormals(c, first + j, first + j + 1);
    }

    public static Mesh Plane(float size = 10f, int divisions = 10)
    {
        var b = new MeshBuilder();
        divisions = Math.Max(1, divisions);
        int start = b.VertexCount;
        for (int i = 0; i <= divisions; i++)
        {
            for (int j = 0; j <= divisions; j++)
            {
                float u = (float)j / divisions, v = (float)i / divisions;
                b.AddVertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        Grid(b, start, divisions, divisions);
        return b.ToMesh("Plane");
    }

    public static Mesh Quad(float size = 1f)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        var n = -Vector3.UnitZ;
        b.AddQuad(new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0), n);
        return b.ToMesh("Quad");
    }

    public static Mesh Torus(float radius = 0.5f, float tube = 0.15f, int segments = 32, int sides = 12)
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        int start = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float t = 2f * MathF.PI * j / sides;
                var n = dir * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.AddVertex(dir * radius + n * tube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        Grid(b, start, segments, sides);
        return b.ToMesh("Torus");
    }

    /// <summary>Quads between consecutive rows of (columns + 1) vertices.</summary>
    private static void Grid(MeshBuilder b, int start, int rows, int columns)
    {
        int stride = columns + 1;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                int a = start + i * stride + j;
                int c = a + stride;
                b.AddQuadAlongNormals(a, a + 1, c + 1, c);
            }
        }
    }
}
