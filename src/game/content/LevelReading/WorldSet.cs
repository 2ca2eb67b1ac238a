using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Game.Content;

/// <summary>
/// The game's tutorial and worlds from the embedded level files: the worlds ordered by their
/// number, which must run 1, 2, 3... so that a world's index in the list is its number − 1.
/// </summary>
public sealed class WorldSet
{
    public GameObject? Tutorial { get; private init; }

    public IReadOnlyList<GameObject> Levels { get; private init; } = [];

    /// <summary>
    /// Loads every embedded file. A file with problems is left out, each problem logged as an
    /// error: the game starts without that world instead of with a broken one. <paramref name="read"/>
    /// gets the worlds, in order, as soon as they are read and before their templates are built.
    /// </summary>
    public static WorldSet LoadEmbedded(Action<IReadOnlyList<WorldData>>? read = null)
    {
        var files = Embedded.Value;
        foreach (var p in files.Problems) Debug.LogError(p.ToString());
        read?.Invoke(files.Worlds);
        return new WorldSet
        {
            Tutorial = files.Tutorial == null ? null : WorldBuilder.Build(files.Tutorial),
            Levels = [.. files.Worlds.Select(WorldBuilder.Build)],
        };
    }

    /// <summary>Starts reading and checking the embedded files on a worker thread (the program's
    /// first moments), so the templates' build finds them read.</summary>
    public static void ReadAhead() => Task.Run(static () => _ = Embedded.Value);

    private sealed record EmbeddedFiles(WorldData? Tutorial, IReadOnlyList<WorldData> Worlds, IReadOnlyList<LevelProblem> Problems);

    /// <summary>The embedded files read and checked once per process: they never change, and what is
    /// read from them is only ever read (each engine builds its own templates from it).</summary>
    private static readonly Lazy<EmbeddedFiles> Embedded = new(ReadEmbeddedFiles, LazyThreadSafetyMode.ExecutionAndPublication);

    private static EmbeddedFiles ReadEmbeddedFiles()
    {
        var problems = new List<LevelProblem>();
        var worlds = new List<WorldData>();
        WorldData? tutorial = null;
        foreach (var file in WorldLoader.EmbeddedFiles)
        {
            try
            {
                var data = WorldLoader.Parse(WorldLoader.ReadEmbedded(file), file);
                if (data.Tutorial)
                {
                    if (tutorial != null) problems.Add(new LevelProblem(file, 1, "tutorial", $"a second tutorial (the first is {tutorial.File})"));
                    else tutorial = data;
                }
                else worlds.Add(data);
            }
            catch (LevelFileException e)
            {
                problems.AddRange(e.Problems);
            }
        }
        worlds.Sort((a, b) => a.Worldidx.CompareTo(b.Worldidx));
        for (int i = 0; i < worlds.Count; i++)
        {
            if (worlds[i].Worldidx != i + 1) problems.Add(new LevelProblem(worlds[i].File, 1, "worldidx", $"is {worlds[i].Worldidx}; the worlds must be numbered 1 to {worlds.Count} without gaps"));
            for (int j = 0; j < i; j++)
                if (worlds[j].Worldname == worlds[i].Worldname)
                    problems.Add(new LevelProblem(worlds[i].File, 1, "worldname", $"'{worlds[i].Worldname}' is also the name of {worlds[j].File}"));
        }
        return new EmbeddedFiles(tutorial, worlds, problems);
    }

    /// <summary>How many worlds the embedded files hold, the tutorial not counted (a file that does
    /// not read is not counted either; loading reports it). Reads the files, builds nothing.</summary>
    public static int CountEmbeddedWorlds() => Embedded.Value.Worlds.Count;
}
