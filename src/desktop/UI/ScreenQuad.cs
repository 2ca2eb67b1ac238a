using System.Numerics;

namespace Shellstep.Desktop.UI;

/// <summary>
/// An element's rectangle on screen as a parallelogram (corners in Raylib pixels, origin top-left),
/// so points given as fractions of the rectangle land where they belong even when it is rotated.
/// </summary>
internal readonly struct ScreenQuad(Vector2 bottomLeft, Vector2 topLeft, Vector2 bottomRight)
{
    public readonly Vector2 Origin = bottomLeft;
    public readonly Vector2 AxisU = bottomRight - bottomLeft;
    public readonly Vector2 AxisV = topLeft - bottomLeft;

    /// <summary>u across from left to right, v up from bottom to top.</summary>
    public Vector2 At(float u, float v) => Origin + AxisU * u + AxisV * v;

    public float Width => AxisU.Length();

    public float Height => AxisV.Length();
}
