using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>A half line: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Mathx.Normalize(direction);
    }

    public Vector3 origin;

    /// <summary>Always unit length (zero when set from a zero vector).</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = Mathx.Normalize(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
