namespace Shellstep.Game.Content;

/// <summary>One thing wrong with a level file: where (file, line, JSON path) and what.</summary>
public sealed record LevelProblem(string File, int Line, string Path, string Message)
{
    public override string ToString() => Path.Length == 0 ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {Path}: {Message}";
}

/// <summary>A level file that cannot be built; <see cref="Problems"/> lists every fault found.</summary>
public sealed class LevelFileException(IReadOnlyList<LevelProblem> problems)
    : Exception($"{problems.Count} problem(s) in level data:\n" + string.Join("\n", problems))
{
    public IReadOnlyList<LevelProblem> Problems { get; } = problems;
}
