using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Content;

/// <summary>Turns sloped and curved pieces into rotated boxes, and answers where boxes are.</summary>
public static class LevelGeometry
{
    /// <summary>The box of a ramp: its top face runs from the ramp's start to its end.</summary>
    public static BoxPiece RampBox(RampData r)
    {
        var d = r.To - r.From;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        // Positive pitch tips the forward axis down, so a rising ramp pitches negative.
        float pitch = -MathF.Atan2(d.Y, flat) * Mathx.Rad2Deg;
        var rot = new Vector3(pitch, yaw, 0f);
        var up = Vector3.Transform(Vector3.UnitY, Mathx.Euler(rot.X, rot.Y, rot.Z));
        var center = (r.From + r.To) * 0.5f - up * (r.Thickness * 0.5f);
        return new BoxPiece(center, new Vector3(r.Width, r.Thickness, d.Length()), rot, r.Color);
    }

    /// <summary>The boxes of a curved piece, each a chord of the arc, lengthened so the outer edge has no gaps.</summary>
    public static IEnumerable<BoxPiece> ArcBoxes(ArcData a)
    {
        float step = (a.ToAngle - a.FromAngle) / a.Segments;
        float stepRad = MathF.Abs(step) * Mathx.Deg2Rad;
        for (int i = 0; i < a.Segments; i++)
        {
            float a0 = (a.FromAngle + step * i) * Mathx.Deg2Rad;
            float a1 = (a.FromAngle + step * (i + 1)) * Mathx.Deg2Rad;
            var p0 = a.Center + a.Radius * new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var p1 = a.Center + a.Radius * new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var d = p1 - p0;
            float length = d.Length() + a.Width * MathF.Tan(stepRad * 0.5f);
            float yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
            var center = (p0 + p1) * 0.5f - new Vector3(0f, a.Thickness * 0.5f, 0f);
            yield return new BoxPiece(center, new Vector3(a.Width, a.Thickness, length), new Vector3(0f, yaw, 0f), a.Color);
        }
    }

    /// <summary>World-axis box around a piece placed at <paramref name="offset"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Aabb(BoxPiece b, Vector3 offset)
    {
        var q = Mathx.Euler(b.Rot.X, b.Rot.Y, b.Rot.Z);
        var h = b.Size * 0.5f;
        var ext = Vector3.Zero;
        foreach (var axis in new[] { new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z) })
            ext += Vector3.Abs(Vector3.Transform(axis, q));
        var c = b.Pos + offset;
        return (c - ext, c + ext);
    }

    /// <summary>True when the two boxes overlap or lie within <paramref name="gap"/> of each other.</summary>
    public static bool Touch((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b, float gap) =>
        a.Min.X <= b.Max.X + gap && b.Min.X <= a.Max.X + gap &&
        a.Min.Y <= b.Max.Y + gap && b.Min.Y <= a.Max.Y + gap &&
        a.Min.Z <= b.Max.Z + gap && b.Min.Z <= a.Max.Z + gap;

    /// <summary>True when <paramref name="p"/> lies over (or on) the box in plan view.</summary>
    public static bool Over((Vector3 Min, Vector3 Max) box, Vector3 p, float margin) =>
        p.X >= box.Min.X - margin && p.X <= box.Max.X + margin && p.Z >= box.Min.Z - margin && p.Z <= box.Max.Z + margin;

    /// <summary>The top of the highest piece under <paramref name="p"/> that is not above it (pieces and p in the same space), or <paramref name="fallback"/>.</summary>
    public static float FloorBelow(IEnumerable<BoxPiece> pieces, Vector3 p, float fallback)
    {
        float best = float.NegativeInfinity;
        foreach (var piece in pieces)
        {
            var box = Aabb(piece, Vector3.Zero);
            if (Over(box, p, 0f) && box.Max.Y <= p.Y + 0.01f && box.Max.Y > best) best = box.Max.Y;
        }
        return float.IsNegativeInfinity(best) ? fallback : best;
    }
}
