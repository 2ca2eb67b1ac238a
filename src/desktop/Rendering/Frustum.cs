using System.Numerics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view volume, from its view and projection matrices (row vectors:
/// clip = p · view · projection), for keeping what lies wholly outside from being drawn. The near
/// and far planes take the wider OpenGL depth range, so nothing on screen is ever left out.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(Matrix4x4 view, Matrix4x4 projection)
    {
        var m = view * projection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
    }

    /// <summary>False only when the box lies wholly on the outer side of one plane.</summary>
    public bool MayContain(in Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e)
               && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        // The box's corner farthest along the plane's normal.
        float reach = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + reach >= 0f;
    }
}
