using System.Numerics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// The six planes of what a camera sees, taken from its view-projection matrix (row vectors, clip
/// z from −1 to +1), each pointing inward. A box is outside only when it lies wholly behind one
/// plane, so the test never drops anything that could touch the picture; it may keep a box near a
/// corner that misses it.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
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

    /// <summary>True when some of the box may be in view.</summary>
    public bool Sees(in Bounds b) => Sees(b.center, b.extents);

    public bool Sees(Vector3 center, Vector3 extents)
        => Inside(_left, center, extents) && Inside(_right, center, extents)
        && Inside(_bottom, center, extents) && Inside(_top, center, extents)
        && Inside(_near, center, extents) && Inside(_far, center, extents);

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        // The box corner farthest along the plane's normal decides.
        float reach = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -reach;
    }
}
