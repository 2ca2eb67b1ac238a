using System.Numerics;

namespace Shellstep.Platform.Navigation;

/// <summary>Result of a navigation query: a point on the walkable surface.</summary>
public struct NavMeshHit
{
    /// <summary>The point found (nearest walkable point, or where a surface ray stopped).</summary>
    public Vector3 position;

    /// <summary>Distance from the query point to <see cref="position"/>.</summary>
    public float distance;

    /// <summary>True when the query found something (a point within range, or an edge on a ray).</summary>
    public bool hit;
}
