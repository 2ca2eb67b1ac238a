using System.Numerics;

namespace Shellstep.Platform.Mathematics;

/// <summary>Engine-style members on the System.Numerics types.</summary>
public static class MathExtensions
{
    extension(Vector3 v)
    {
        /// <summary>Unit vector, or zero for lengths ≤ <see cref="Mathx.Epsilon"/>.</summary>
        public Vector3 normalized => Mathx.Normalize(v);
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
    }

    extension(Vector3)
    {
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);
    }

    extension(Vector2 v)
    {
        /// <summary>Unit vector, or zero for lengths ≤ <see cref="Mathx.Epsilon"/>.</summary>
        public Vector2 normalized => Mathx.Normalize(v);
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
    }

    extension(Quaternion q)
    {
        /// <summary>v rotated by q (same as <see cref="Vector3.Transform(Vector3, Quaternion)"/>).</summary>
        public Vector3 Rotate(Vector3 v) => Vector3.Transform(v, q);

        /// <summary>Euler angles in degrees, each in [0, 360); see <see cref="Mathx.ToEuler"/>.</summary>
        public Vector3 eulerAngles => Mathx.ToEuler(q);

        /// <summary>Local +Z rotated by q.</summary>
        public Vector3 forward => Vector3.Transform(Vector3.UnitZ, q);

        public static Vector3 operator *(Quaternion rotation, Vector3 point) => Vector3.Transform(point, rotation);
    }
}
