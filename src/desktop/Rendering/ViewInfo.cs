using System.Numerics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Desktop.Rendering;

/// <summary>One camera's matrices and axes for a frame.</summary>
internal readonly record struct ViewInfo(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up)
{
    public static ViewInfo From(Camera c)
    {
        var t = c.transform;
        return new ViewInfo(c, c.worldToCameraMatrix, c.projectionMatrix, t.position, t.forward, t.right, t.up);
    }

    public bool SeesLayer(int layer) => (Camera.cullingMask & (1 << layer)) != 0;

    /// <summary>Distance along the view, for back-to-front sorting.</summary>
    public float Depth(Vector3 p) => Vector3.Dot(p - Position, Forward);
}
