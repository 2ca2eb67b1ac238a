/*
 * Appends each report to an in-memory list, under the same kind names the JSON lines writer uses,
 * until Clear empties it.
 */
namespace Shellstep.Platform.Packages.Analytics;

/// <summary>Keeps the events in order (tests, headless runs).</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = [];

    /// <summary>
    /// A live view: later events and Clear show through it.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>
    /// A start has no outcome, so false and 0 only fill the record.
    /// </summary>
    public void GameStarted(string levelName) => _events.Add(new AnalyticsEvent(JsonLinesAnalytics.GameStartedKind, levelName ?? "", false, 0f));

    public void GameFinished(string levelName, bool completed, float score)
        => _events.Add(new AnalyticsEvent(JsonLinesAnalytics.GameFinishedKind, levelName ?? "", completed, score));

    public void Clear() => _events.Clear();
}
