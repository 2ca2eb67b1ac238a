namespace Shellstep.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the requested point.</summary>
    PathComplete,

    /// <summary>The requested point is off the mesh or not reachable; the path ends at the nearest reachable point.</summary>
    PathPartial,

    /// <summary>No path: the start is not on the mesh.</summary>
    PathInvalid,
}
