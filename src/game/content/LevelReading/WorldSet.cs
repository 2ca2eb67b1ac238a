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
        foreach (var p in problems) Debug.LogError(p.ToString());
        read?.Invoke(worlds);
        return new WorldSet
        {
            Tutorial = tutorial == null ? null : WorldBuilder.Build(tutorial),
            Levels = [.. worlds.Select(WorldBuilder.Build)],
        };
    }

    /// <summary>How many worlds the embedded files hold, the tutorial not counted (a file that does
    /// not read is not counted either; loading reports it). Reads the files, builds nothing.</summary>
    public static int CountEmbeddedWorlds()
    {
        int count = 0;
        foreach (var file in WorldLoader.EmbeddedFiles)
        {
            try
            {
                if (!WorldLoader.Parse(WorldLoader.ReadEmbedded(file), file).Tutorial) count++;
            }
            catch (LevelFileException)
            {
            }
        }
        return count;
    }
}
