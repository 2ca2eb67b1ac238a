namespace Shellstep.Platform.Scenes;

/// <summary>
/// A registered scene: its name, build index, optional preparation steps (run one per frame by a
/// background load: templates, level data, meshes) and the builder that creates its objects.
/// A builder given as steps (<see cref="BuildSteps"/>) can be built across frames: each step
/// creates part of the scene, and nothing of it wakes until the last one is done.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, int buildIndex, Action build, Func<IEnumerable<string>>? prepare = null)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
        Prepare = prepare;
    }

    /// <summary>A scene whose builder yields between its parts (the text names the part, for logs).</summary>
    public SceneDefinition(string name, int buildIndex, Func<IEnumerable<string>> buildSteps, Func<IEnumerable<string>>? prepare = null)
        : this(name, buildIndex, () => RunAll(buildSteps), prepare) => BuildSteps = buildSteps;

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>Builds the whole scene at once.</summary>
    public Action Build { get; }

    /// <summary>The builder in parts, when it was given so; null for a builder that runs in one go.</summary>
    public Func<IEnumerable<string>>? BuildSteps { get; }

    /// <summary>Yields once per preparation step (the text names the step, for logs).</summary>
    public Func<IEnumerable<string>>? Prepare { get; }

    private static void RunAll(Func<IEnumerable<string>> steps)
    {
        foreach (var _ in steps()) { }
    }
}
