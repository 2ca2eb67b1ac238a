/*
 * Stateless helpers that hand engine matrices, colours and points to Raylib in the form its calls
 * expect.
 */
using System.Numerics;
using Raylib_cs;

namespace Shellstep.Desktop.Rendering;

/// <summary>Small conversions between engine values and Raylib's.</summary>
internal static class Rl
{
    public const int Triangles = 4;
    public const int Quads = 7;
    /// <summary>
    /// Culls front faces instead, for model matrices with a negative determinant, whose mirroring
    /// reverses the triangle winding.
    /// </summary>
    public const int CullFront = 0;
    public const int CullBack = 1;

    /// <summary>Raylib's matrices are the transpose of System.Numerics' row-vector ones.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Raylib_cs.Color ToColor(Shellstep.Platform.Mathematics.Color c)
        => new(GpuMesh.ToByte(c.r), GpuMesh.ToByte(c.g), GpuMesh.ToByte(c.b), GpuMesh.ToByte(c.a));

    /// <summary>
    /// Sets the current immediate-mode colour, which applies only to vertices sent after it.
    /// </summary>
    public static void Color(Shellstep.Platform.Mathematics.Color c)
        => Rlgl.Color4ub(GpuMesh.ToByte(c.r), GpuMesh.ToByte(c.g), GpuMesh.ToByte(c.b), GpuMesh.ToByte(c.a));

    public static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
