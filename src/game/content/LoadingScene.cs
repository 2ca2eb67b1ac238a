using Shellstep.Game.Core;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>The "Loading" scene, first in the build order: the loading screen that brings up the game scene.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";
    public const int BuildIndex = 0;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, BuildIndex, Build);

    public static void Build()
    {
        var canvas = new GameObject("Canvas");
        var screen = new GameObject("LoadingScreen", canvas.transform);
        screen.AddComponent<SceneLoader>();
        new GameObject("LoadingBar", screen.transform);
    }
}
