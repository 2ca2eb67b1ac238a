using System.Numerics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Desktop.UI;

/// <summary>
/// The outline of a radially filled image in unit-square coordinates (u right, v up): a centre and
/// the boundary points swept from the start angle, with the square's corners included so the
/// fan follows the edges exactly.
/// </summary>
internal static class RadialFill
{
    /// <summary>Fills <paramref name="points"/> with the fan's rim (centre excluded); returns the centre.</summary>
    public static Vector2 Build(Image.FillMethod method, int origin, bool clockwise, float amount, List<Vector2> points)
    {
        points.Clear();
        Vector2 centre;
        float inward, sweep;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                // Origin corners: bottom-left, top-left, top-right, bottom-right.
                centre = (origin & 3) switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                inward = (origin & 3) switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                sweep = 90f;
                break;
            case Image.FillMethod.Radial180:
                // Origin edges: bottom, left, top, right.
                centre = (origin & 3) switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                inward = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                sweep = 180f;
                break;
            default:
                // Origin directions: bottom, right, top, left; the sweep starts pointing there.
                centre = new Vector2(0.5f, 0.5f);
                float start360 = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                return Sweep(centre, start360, clockwise ? -360f * amount : 360f * amount, points);
        }
        float start = clockwise ? inward + sweep * 0.5f : inward - sweep * 0.5f;
        return Sweep(centre, start, clockwise ? -sweep * amount : sweep * amount, points);
    }

    private static Vector2 Sweep(Vector2 centre, float startDeg, float sweepDeg, List<Vector2> points)
    {
        if (MathF.Abs(sweepDeg) < 1e-4f) return centre;
        float end = startDeg + sweepDeg;
        points.Add(Edge(centre, startDeg));
        // Corners crossed on the way, in sweep order.
        Span<float> corners = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            var c = new Vector2(i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0);
            var d = c - centre;
            corners[i] = d.LengthSquared() < 1e-8f ? float.NaN : MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
        }
        // At most 4 corners × 5 turns; kept on the stack and insertion-sorted by sweep position.
        Span<float> ts = stackalloc float[20];
        Span<int> which = stackalloc int[20];
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            if (float.IsNaN(corners[i])) continue;
            // Every turn of the corner's angle that falls strictly inside the sweep.
            for (int k = -2; k <= 2; k++)
            {
                float a = corners[i] + 360f * k;
                float t = (a - startDeg) / sweepDeg;
                if (!(t > 1e-5f && t < 1f - 1e-5f)) continue;
                int j = count++;
                while (j > 0 && ts[j - 1] > t) { ts[j] = ts[j - 1]; which[j] = which[j - 1]; j--; }
                ts[j] = t;
                which[j] = i;
            }
        }
        for (int j = 0; j < count; j++)
        {
            int i = which[j];
            points.Add(new Vector2(i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0));
        }
        points.Add(Edge(centre, end));
        return centre;
    }

    /// <summary>Where the ray from the centre at this angle leaves the unit square.</summary>
    internal static Vector2 Edge(Vector2 centre, float deg)
    {
        float r = deg * Mathx.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - centre.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -centre.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - centre.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -centre.Y / d.Y);
        if (float.IsInfinity(t)) t = 0f;
        var p = centre + d * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
