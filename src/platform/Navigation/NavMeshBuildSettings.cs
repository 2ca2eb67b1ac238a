namespace Shellstep.Platform.Navigation;

/// <summary>
/// How a navigation mesh is baked. The defaults fit a humanoid agent: 0.25 m cells keep the erosion
/// by the 0.5 m radius at exactly two cells and a 120 m × 40 m level under 80 k columns; 0.1 m
/// cell height resolves the 0.4 m step into four levels.
/// </summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Walkable cells keep at least this distance (metres) from walls and drop-offs.</summary>
    public float agentRadius { get; set; } = 0.5f;

    /// <summary>Free height (metres) an agent needs above a cell to stand on it.</summary>
    public float agentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable surface, in degrees from horizontal.</summary>
    public float maxSlope { get; set; } = 45f;

    /// <summary>Largest height difference (metres) between neighbouring cells an agent can step over.</summary>
    public float stepHeight { get; set; } = 0.4f;

    /// <summary>Horizontal size (metres) of a cell of the grid.</summary>
    public float cellSize { get; set; } = 0.25f;

    /// <summary>Vertical resolution (metres) of the height field.</summary>
    public float cellHeight { get; set; } = 0.1f;

    internal void Validate()
    {
        static void Check(float value, string name, bool allowZero)
        {
            if (!float.IsFinite(value) || value < 0f || (!allowZero && value == 0f))
                throw new ArgumentOutOfRangeException(name, value, "navigation build setting must be finite and " + (allowZero ? "not negative" : "positive"));
        }
        Check(agentRadius, nameof(agentRadius), true);
        Check(agentHeight, nameof(agentHeight), false);
        Check(stepHeight, nameof(stepHeight), true);
        Check(cellSize, nameof(cellSize), false);
        Check(cellHeight, nameof(cellHeight), false);
        if (!float.IsFinite(maxSlope) || maxSlope < 0f || maxSlope > 90f)
            throw new ArgumentOutOfRangeException(nameof(maxSlope), maxSlope, "slope must be between 0 and 90 degrees");
    }
}
