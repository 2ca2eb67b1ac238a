using System.Runtime.CompilerServices;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// The game scene's templates, built once per engine: they live outside every scene, so a reload
/// reuses them instead of building them again.
/// </summary>
public sealed class GameTemplates
{
    private static readonly ConditionalWeakTable<Engine, GameTemplates> Cache = new();

    private GameTemplates()
    {
        Tutorial = TestWorlds.BuildTutorial();
        Levels =
        [
            TestWorlds.BuildWorld("World 1", "world1", 1, 4),
            TestWorlds.BuildWorld("World 2", "world2", 2, 5),
            TestWorlds.BuildWorld("World 3", "world3", 3, 6),
        ];
        LevelTop = GameScene.BuildLevelTopTemplate();
    }

    public GameObject Tutorial { get; }

    public IReadOnlyList<GameObject> Levels { get; }

    /// <summary>A numbered marker of the progress bar.</summary>
    public GameObject LevelTop { get; }

    public static GameTemplates For(Engine engine) => Cache.GetValue(engine, static _ => new GameTemplates());

    /// <summary>Preparation steps of a background load: the templates are built ahead of the switch.</summary>
    public static IEnumerable<string> Prepare()
    {
        For(Engine.Current ?? throw new InvalidOperationException("no engine is running"));
        yield return "templates";
    }
}
