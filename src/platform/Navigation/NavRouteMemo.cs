namespace Shellstep.Platform.Navigation;

/// <summary>
/// The grid route of one agent's last path search, kept so that planning again between the same
/// two cells (an agent pushed a little while it walks, which plans again every frame) skips the
/// search: the route between two cells of one mesh is always the same.
/// </summary>
internal sealed class NavRouteMemo
{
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

    public void Forget()
    {
        _mesh = null;
        Turns.Clear();
    }
}
