using System.Numerics;

namespace Shellstep.Platform.Navigation;

/// <summary>A path computed by <see cref="NavMesh.CalculatePath"/>: its corners, start first.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> list = new(16);
    private Vector3[] _corners = [];
    private bool _stale;

    public NavPathStatus status { get; internal set; } = NavPathStatus.PathInvalid;

    /// <summary>The corners as a new array (allocates when the path changed; use <see cref="GetCornersNonAlloc"/> per frame).</summary>
    public Vector3[] corners
    {
        get
        {
            if (_stale)
            {
                _corners = list.ToArray();
                _stale = false;
            }
            return _corners;
        }
    }

    public int cornerCount => list.Count;

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    public void ClearCorners()
    {
        list.Clear();
        status = NavPathStatus.PathInvalid;
        _stale = true;
    }

    internal void Changed() => _stale = true;
}
