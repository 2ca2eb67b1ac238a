using Shellstep.Game.Content;
using Shellstep.Platform;
using Shellstep.Platform.Hosting;

namespace Shellstep.Game;

/// <summary>Registers the game's scenes and dump members with a host session.</summary>
public static class GameSetup
{
    public static void Register(HostSession session)
    {
        RegisterScenes(session.Engine);
        RegisterDump();
        InstallAnalytics(session.DataDir);
    }

    /// <summary>Run events go to analytics.jsonl in the data folder; with no folder they go nowhere.</summary>
    public static void InstallAnalytics(string? dataDir)
    {
        Analytics.Current = dataDir == null ? NoAnalytics.Instance : new JsonLinesAnalytics(Path.Combine(dataDir, AnalyticsFileName));
    }

    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>Build order: 0 "Loading" (the start scene), 1 "Game".</summary>
    public static void RegisterScenes(Engine engine)
    {
        LoadingScene.Register(engine);
        GameScene.Register(engine);
    }

    /// <summary>The game owns every dump contributor, so a session sets them afresh.</summary>
    public static void RegisterDump()
    {
        StateDump.ClearContributors();
        StateDump.AddContributor(GameStateDump.Instance);
    }
}
