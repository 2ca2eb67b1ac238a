using System.Numerics;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// The grid route of one agent's last path search and the cell of its end point, kept so that
/// planning again toward the same point (an agent pushed a little while it walks, which plans
/// again every frame) finds neither again: on one mesh, the route between two cells and the
/// nearest cell to a point are always the same.
/// </summary>
internal sealed class NavRouteMemo
{
    private NavMeshData? _endMesh;
    private Vector3 _end;
    private int _endComponent;
    private int _endCellOfEnd;
    private Vector3 _endPoint;

    private NavMeshData? _mesh;
    private int _startCell = -1;
    private int _endCell = -1;
    private bool _exact;

    public bool Corridor { get; private set; }

    /// <summary>The route's turning cells, its end cell last.</summary>
    public List<int> Turns { get; } = new(32);

    public bool Holds(NavMeshData mesh, int startCell, int endCell, bool exact)
        => ReferenceEquals(_mesh, mesh) && _startCell == startCell && _endCell == endCell && _exact == exact;

    public void Keep(NavMeshData mesh, int startCell, int endCell, bool exact, bool corridor, List<int> turns)
    {
        _mesh = mesh;
        _startCell = startCell;
        _endCell = endCell;
        _exact = exact;
        Corridor = corridor;
        Turns.Clear();
        Turns.AddRange(turns);
    }

    public bool HoldsEnd(NavMeshData mesh, Vector3 end, int component, out int endCell, out Vector3 endPoint)
    {
        endCell = _endCellOfEnd;
        endPoint = _endPoint;
        return ReferenceEquals(_endMesh, mesh) && _end == end && _endComponent == component;
    }

    public void KeepEnd(NavMeshData mesh, Vector3 end, int component, int endCell, Vector3 endPoint)
    {
        _endMesh = mesh;
        _end = end;
        _endComponent = component;
        _endCellOfEnd = endCell;
        _endPoint = endPoint;
    }

    public void Forget()
    {
        _mesh = null;
        _endMesh = null;
        Turns.Clear();
    }
}
