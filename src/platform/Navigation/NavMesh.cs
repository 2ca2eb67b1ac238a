using System.Numerics;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// Queries on the active navigation mesh (the last one a <see cref="NavMeshSurface"/> baked in the
/// running scene). With no mesh every query answers false and nothing is thrown. There is one
/// area, so an area mask only matters when it is 0 (no area: nothing is found).
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The mesh queries and agents use, or null before a bake.</summary>
    public static NavMeshData? activeData => NavigationModule.Active?.activeMesh;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var mesh = activeData;
        if (mesh is null || areaMask == 0) return false;
        return mesh.SamplePosition(sourcePosition, out hit, maxDistance);
    }

    /// <summary>
    /// Fills <paramref name="path"/> with a walkable route; true when there is one, complete or
    /// partial (ending at the nearest reachable point).
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var mesh = activeData;
        if (mesh is null || areaMask == 0) return false;
        path.status = mesh.FindPath(sourcePosition, targetPosition, path.list);
        path.Changed();
        return path.status != NavPathStatus.PathInvalid;
    }

    /// <summary>True when the straight walk from source to target leaves the walkable surface; the hit is where.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var mesh = activeData;
        if (mesh is null || areaMask == 0) return false;
        return mesh.Raycast(sourcePosition, targetPosition, out hit);
    }
}
