using System.Reflection;
using Shellstep.Platform.Core;

namespace Shellstep.Game.Content;

/// <summary>
/// Level files to world templates. The game's own files are embedded in the game assembly
/// (content/worlds/*.json), so tests and the shipped program read the same data from the same
/// place; other text can be checked and built the same way.
/// </summary>
public static class WorldLoader
{
    private const string ResourcePrefix = "worlds/";

    /// <summary>The embedded level files, by file name ("tutorial.json", "world1.json", ...).</summary>
    public static IReadOnlyList<string> EmbeddedFiles { get; } =
        [.. typeof(WorldLoader).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..])
            .Order(StringComparer.Ordinal)];

    public static string ReadEmbedded(string fileName)
    {
        using var stream = typeof(WorldLoader).Assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new FileNotFoundException($"no embedded level file '{fileName}'");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Every problem of the file, in file order; empty when it can be built.</summary>
    public static IReadOnlyList<LevelProblem> Validate(string json, string fileName)
    {
        Read(json, fileName, out var problems);
        return problems;
    }

    /// <summary>The file's world, checked; throws <see cref="LevelFileException"/> listing every problem.</summary>
    public static WorldData Parse(string json, string fileName)
    {
        var data = Read(json, fileName, out var problems);
        if (problems.Count > 0 || data == null) throw new LevelFileException(problems);
        return data;
    }

    /// <summary>The world template (dormant) of a level file; nothing is built from a file with problems.</summary>
    public static GameObject BuildTemplate(string json, string fileName) => WorldBuilder.Build(Parse(json, fileName));

    public static GameObject LoadEmbedded(string fileName) => BuildTemplate(ReadEmbedded(fileName), fileName);

    private static WorldData? Read(string json, string fileName, out List<LevelProblem> problems)
    {
        ContentPrefabs.RegisterDefaults();
        problems = [];
        var data = WorldFileReader.Read(json, fileName, problems);
        if (data != null) WorldChecks.Check(data, problems);
        problems.Sort((a, b) => a.Line.CompareTo(b.Line));
        return data;
    }
}
