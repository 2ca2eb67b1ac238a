using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Scenes;

/// <summary>The game's view of scene management; forwards to the running engine.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Engine.Require().ActiveScene;

    public static void LoadScene(string name) => Engine.Require().Scenes.RequestLoad(name);

    public static void LoadScene(int buildIndex) => Engine.Require().Scenes.RequestLoad(buildIndex);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => Engine.Require().Scenes.LoadAsync(buildIndex);

    public static AsyncOperation LoadSceneAsync(string name) => Engine.Require().Scenes.LoadAsync(name);

    public static int sceneCountInBuildSettings => Engine.Require().Scenes.Count;

    /// <summary>Raised after a scene was built and its objects awoke.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Engine.Require().Scenes.SceneLoaded += value;
        remove => Engine.Require().Scenes.SceneLoaded -= value;
    }
}
