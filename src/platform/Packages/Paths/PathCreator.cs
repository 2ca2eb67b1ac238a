using System.Numerics;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Packages.Paths;

/// <summary>
/// Holds a path laid in the level: control points in this object's local space; <see cref="path"/>
/// is the smooth path through them in world space, rebuilt when the points or the object's pose change.
/// </summary>
public sealed class PathCreator : Behaviour
{
    public List<Vector3> points = [];

    public bool closedLoop;

    public int samplesPerSegment = 16;

    [NonSerialized] private SmoothPath? _path;
    [NonSerialized] private Matrix4x4 _builtMatrix;
    [NonSerialized] private int _builtHash;

    /// <summary>The path in world space.</summary>
    public SmoothPath path
    {
        get
        {
            var m = transform.localToWorldMatrix;
            int hash = PointsHash();
            if (_path == null || m != _builtMatrix || hash != _builtHash)
            {
                var world = new Vector3[points.Count];
                for (int i = 0; i < world.Length; i++) world[i] = Vector3.Transform(points[i], m);
                _path = new SmoothPath(world, closedLoop, samplesPerSegment);
                _builtMatrix = m;
                _builtHash = hash;
            }
            return _path;
        }
    }

    private int PointsHash()
    {
        var h = new HashCode();
        h.Add(points.Count);
        h.Add(closedLoop);
        h.Add(samplesPerSegment);
        foreach (var p in points) h.Add(p);
        return h.ToHashCode();
    }
}
