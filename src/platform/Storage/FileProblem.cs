using System.Text.RegularExpressions;

namespace Shellstep.Platform.Storage;

/// <summary>Short plain words for what went wrong with a file, for messages a player reads.</summary>
public static partial class FileProblem
{
    /// <summary>"no permission", "the folder is missing", or the system's own words without the
    /// path it quotes (the message around it names the file already).</summary>
    public static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "no permission",
        DirectoryNotFoundException => "the folder is missing",
        FileNotFoundException => "the file is missing",
        PathTooLongException => "the path is too long",
        _ => QuotedPath().Replace(e.Message, "").TrimEnd('.', ' '),
    };

    // .NET appends " : 'path'" to system errors, and some messages quote the path in the middle.
    [GeneratedRegex(@"\s*:?\s*'[^']*'")]
    private static partial Regex QuotedPath();
}
