namespace Shellstep.Platform.Scenes;

/// <summary>
/// A registered scene: its name, build index, optional preparation steps (run one per frame by a
/// background load: templates, level data, meshes) and the builder that creates its objects.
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

    public string Name { get; }

    public int BuildIndex { get; }

    public Action Build { get; }

    /// <summary>Yields once per preparation step (the text names the step, for logs).</summary>
    public Func<IEnumerable<string>>? Prepare { get; }
}
