using Shellstep.Platform.Hosting;

namespace Shellstep.Game;

/// <summary>Registers the game's scenes and dump members with a host session.</summary>
public static class GameSetup
{
    public static void Register(HostSession session)
    {
        Content.PlaceholderScene.Register(session.Engine);
    }
}
