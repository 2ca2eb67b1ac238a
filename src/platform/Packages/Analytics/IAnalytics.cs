namespace Shellstep.Platform.Packages.Analytics;

/// <summary>The publisher's analytics kit: a run started, a run finished.</summary>
public interface IAnalytics
{
    void GameStarted(string levelName);

    void GameFinished(string levelName, bool completed, float score);
}

/// <summary>One reported event.</summary>
public readonly record struct AnalyticsEvent(string Kind, string Level, bool Completed, float Score);
