using System.Globalization;

using System.Text.Json;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Packages.Analytics;

/// <summary>
/// Appends one JSON object per event to a file (the desktop's analytics.jsonl):
/// {"event":"game_started","level":"2","time":"2025-01-01T12:00:00.000Z"} and
/// {"event":"game_finished","level":"2","completed":true,"score":0,"time":...}.
/// A write that fails is logged once as an error and the game goes on; later events still try.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string GameStartedKind = "game_started";
    public const string GameFinishedKind = "game_finished";

    private readonly Func<DateTimeOffset> _clock;
    private bool _errorLogged;

    public JsonLinesAnalytics(string path, Func<DateTimeOffset>? clock = null)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string Path { get; }

    public void GameStarted(string levelName) => Append(GameStartedKind, levelName, null, 0f);

    public void GameFinished(string levelName, bool completed, float score) => Append(GameFinishedKind, levelName, completed, score);

    /// <summary>
    /// Formats one event of each kind in memory and throws it away: the JSON writer's and the date
    /// format's one-time set-up (culture tables, some 10 ms of compiling) then runs on the calling
    /// worker thread instead of in the first frame of play, which reports the start of a level.
    /// </summary>
    public static void PrepareAhead()
    {
        Format(GameStartedKind, "0", null, 0f, DateTimeOffset.UnixEpoch);
        Format(GameFinishedKind, "0", true, 0f, DateTimeOffset.UnixEpoch);
    }

    private static MemoryStream Format(string kind, string level, bool? completed, float score, DateTimeOffset time)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", kind);
            w.WriteString("level", level ?? "");
            if (completed.HasValue)
            {
                w.WriteBoolean("completed", completed.Value);
                w.WriteNumber("score", float.IsFinite(score) ? score : 0f);
            }
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer;
    }

    private void Append(string kind, string level, bool? completed, float score)
    {
        var buffer = Format(kind, level, completed, score, _clock());
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.Position = 0;
            buffer.CopyTo(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_errorLogged) return;
            _errorLogged = true;
            Debug.LogError($"analytics: cannot write {Path}: {e.Message}");
        }
    }

}
