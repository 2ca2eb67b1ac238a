/*
 * Forwards level start and finish reports to the installed IAnalytics; callers need no null check,
 * because the field starts as a do-nothing instance and the setter restores that instance when
 * given null.
 */
namespace Shellstep.Platform.Packages.Analytics;

/// <summary>The analytics the host installed; by default events go nowhere.</summary>
public static class Analytics
{
    private static IAnalytics _current = NoAnalytics.Instance;

    public static IAnalytics Current
    {
        get => _current;
        set => _current = value ?? NoAnalytics.Instance;
    }

    public static void GameStarted(string levelName) => _current.GameStarted(levelName);

    public static void GameFinished(string levelName, bool completed, float score) => _current.GameFinished(levelName, completed, score);
}

public sealed class NoAnalytics : IAnalytics
{
    /// <summary>
    /// Holds no state, so one shared instance is enough.
    /// </summary>
    public static readonly NoAnalytics Instance = new();

    public void GameStarted(string levelName) { }

    public void GameFinished(string levelName, bool completed, float score) { }
}
