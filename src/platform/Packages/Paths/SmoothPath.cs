using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Packages.Paths;

/// <summary>
/// A smooth path through points (a uniform Catmull-Rom spline, optionally closed), sampled once
/// into a polyline with cumulative lengths, so queries by distance are a binary search.
/// Immutable: build a new one when the points change.
/// </summary>
public sealed class SmoothPath
{
    private readonly Vector3[] _samples;
    private readonly float[] _distances;
    private readonly Vector3[] _points;

    public SmoothPath(IReadOnlyList<Vector3> points, bool closed = false, int samplesPerSegment = 16)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = [.. points];
        isClosedLoop = closed && _points.Length > 2;
        samplesPerSegment = Math.Max(1, samplesPerSegment);
        var samples = new List<Vector3>();
        int n = _points.Length;
        if (n == 0) samples.Add(Vector3.Zero);
        else if (n == 1) samples.Add(_points[0]);
        else
        {
            int segments = isClosedLoop ? n : n - 1;
            for (int s = 0; s < segments; s++)
            {
                var p0 = Point(s - 1); var p1 = Point(s); var p2 = Point(s + 1); var p3 = Point(s + 2);
                for (int k = 0; k < samplesPerSegment; k++)
                    samples.Add(CatmullRom(p0, p1, p2, p3, k / (float)samplesPerSegment));
            }
            samples.Add(isClosedLoop ? _points[0] : _points[n - 1]);
        }
        _samples = [.. samples];
        _distances = new float[_samples.Length];
        for (int i = 1; i < _samples.Length; i++)
            _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        length = _distances[^1];
    }

    public bool isClosedLoop { get; }

    /// <summary>Length of the path in world units.</summary>
    public float length { get; }

    public IReadOnlyList<Vector3> points => _points;

    private Vector3 Point(int i)
    {
        int n = _points.Length;
        if (isClosedLoop) return _points[((i % n) + n) % n];
        // open ends: mirror the neighbour so the curve leaves the end point in a straight line
        if (i < 0) return _points[0] * 2f - _points[1];
        if (i >= n) return _points[n - 1] * 2f - _points[n - 2];
        return _points[i];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Maps any distance onto [0, length] by the end-of-path option.</summary>
    public float ResolveDistance(float distance, EndOfPathInstruction end)
    {
        if (!float.IsFinite(distance) || length <= 0f) return 0f;
        return end switch
        {
            EndOfPathInstruction.Loop => Mathx.Repeat(distance, length),
            EndOfPathInstruction.Reverse => Mathx.PingPong(distance, length),
            _ => Math.Clamp(distance, 0f, length),
        };
    }

    /// <summary>The point at a distance along the path; distance 0 is the first point.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        float d = ResolveDistance(distance, end);
        int i = Segment(d);
        if (i >= _samples.Length - 1) return _samples[^1];
        float span = _distances[i + 1] - _distances[i];
        float t = span > 0f ? (d - _distances[i]) / span : 0f;
        return Vector3.Lerp(_samples[i], _samples[i + 1], t);
    }

    /// <summary>The unit direction of travel at a distance (towards growing distance).</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        if (_samples.Length < 2) return Vector3.UnitZ;
        float d = ResolveDistance(distance, end);
        int i = Math.Min(Segment(d), _samples.Length - 2);
        var dir = _samples[i + 1] - _samples[i];
        return dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
    }

    /// <summary>A rotation looking along the path at a distance, world up kept up.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
        => Mathx.LookRotation(GetDirectionAtDistance(distance, end), Vector3.UnitY);

    /// <summary>The distance along the path of the path point nearest to <paramref name="p"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 p)
    {
        if (_samples.Length < 2) return 0f;
        float best = float.MaxValue, bestDistance = 0f;
        for (int i = 0; i < _samples.Length - 1; i++)
        {
            var a = _samples[i];
            var ab = _samples[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(p, a + ab * t);
            if (d2 < best)
            {
                best = d2;
                bestDistance = _distances[i] + (_distances[i + 1] - _distances[i]) * t;
            }
        }
        return bestDistance;
    }

    public Vector3 GetClosestPointOnPath(Vector3 p) => GetPointAtDistance(GetClosestDistanceAlongPath(p), EndOfPathInstruction.Stop);

    /// <summary>Index of the sample segment holding distance d.</summary>
    private int Segment(float d)
    {
        int i = Array.BinarySearch(_distances, d);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, _samples.Length - 1);
    }
}
