using System.Numerics;
using Raylib_cs;

namespace Shellstep.Desktop.Rendering;

/// <summary>One corner of an immediate-mode quad.</summary>
internal readonly record struct QuadVertex(Vector3 Position, Vector2 Uv, Raylib_cs.Color Color);

/// <summary>
/// Quads into Raylib's immediate-mode batch, one texture each: the batch joins consecutive quads
/// that share a texture into one draw call. Particles, lines, shadows and the UI all go out here.
/// </summary>
internal static class Quads
{
    /// <summary>A quad in world space (3D; the normal is unused by unlit surfaces).</summary>
    public static void World(uint texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Rl.Quads);
        Rlgl.Normal3f(0, 1, 0);
        Corner(a); Corner(b); Corner(c); Corner(d);
        Rlgl.End();
        DrawCapture.Active?.Quad(texture, false, a, b, c, d);
    }

    /// <summary>A quad in screen pixels (z of the corners is ignored).</summary>
    public static void Screen(uint texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Rl.Quads);
        Corner2(a); Corner2(b); Corner2(c); Corner2(d);
        Rlgl.End();
        DrawCapture.Active?.Quad(texture, true, a, b, c, d);
    }

    private static void Corner(in QuadVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }

    private static void Corner2(in QuadVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}
