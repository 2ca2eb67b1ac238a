using Shellstep.Game.Content;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Packages.Audio;

namespace Shellstep.Game;

/// <summary>Registers the game's scenes and dump members with a host session.</summary>
public static class GameSetup
{
    public static void Register(HostSession session)
    {
        RegisterScenes(session.Engine);
        RegisterDump();
        Audio.buttonTapSound = Core.Sounds.ButtonTap;
        Core.LevelManager.startWorld = session.Options.World;
        CheckOptions(session.Options);
        // The enemy and world templates are built while the host gets ready (its window opens);
        // the first scene loads once they are done, so no frame waits for them.
        session.AddStartupWork(GameTemplates.BuildAhead(session.Engine));
        // The automatic player plays every world (only the chosen one with --world); a headless run
        // ends once it is done instead of idling on the home screen.
        if (session.Options.Autopilot) session.AutomaticPlayer = new Autopilot.AutopilotPlayer { QuitWhenDone = session.Options.Headless, WorldsToWin = session.Options.World != null ? 1 : int.MaxValue };
    }

    /// <summary>Refuses the options only the game can check (a world it does not have), as
    /// <see cref="Register"/> does; a host calls it before it opens a window.</summary>
    public static void CheckOptions(HostOptions options)
    {
        if (options.World is int world && GameTemplates.WorldsOverride == null)
        {
            int worlds = WorldSet.CountEmbeddedWorlds();
            if (world > worlds) throw new ArgumentException(worlds == 1 ? $"--world {world}: there is only world 1" : $"--world {world}: the worlds are 1 to {worlds}");
        }
    }

    /// <summary>The names of the scenes <see cref="RegisterScenes"/> registers, in build order.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [LoadingScene.Name, GameScene.Name, TrainingScene.Name];

    /// <summary>Build order: 0 "Loading" (the start scene), 1 "Game", 2 "Training".</summary>
    public static void RegisterScenes(Engine engine)
    {
        LoadingScene.Register(engine);
        GameScene.Register(engine);
        TrainingScene.Register(engine);
    }

    /// <summary>The game owns every dump contributor, so a session sets them afresh.</summary>
    public static void RegisterDump()
    {
        StateDump.ClearContributors();
        StateDump.AddContributor(GameStateDump.Instance);
        StateDump.AddContributor(PlayerStateDump.Instance);
    }
}
