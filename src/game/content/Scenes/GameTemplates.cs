using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Navigation;

namespace Shellstep.Game.Content;

/// <summary>
/// The game scene's templates, built once per engine: they live outside every scene, so a reload
/// reuses them instead of building them again. A program builds them ahead on a worker thread
/// (<see cref="BuildAhead"/>) while its window opens; whoever asks for them before that is done
/// waits for the one build.
/// </summary>
public sealed class GameTemplates
{
    private static readonly ConditionalWeakTable<Engine, Lazy<GameTemplates>> Cache = new();

    private GameTemplates(Engine engine)
    {
        Platform.Diagnostics.StartupPhases.Mark("templates.begin");
        Enemies = ContentPrefabs.Enemies;
        if (WorldsOverride is { } code)
        {
            (Tutorial, Levels) = code.Build(Enemies);
            BuildGround = code.BuildGround;
        }
        else
        {
            // The world pages' emblems are painted from the worlds' themes while their templates are built.
            var set = WorldSet.LoadEmbedded(ArtAhead.PaintEmblems);
            Tutorial = set.Tutorial;
            Levels = set.Levels;
        }
        LevelTop = GameScene.BuildLevelTopTemplate();
        if (!UsesTestWorlds) BakeLevelsAhead();
        Platform.Diagnostics.StartupPhases.Mark("templates.done");
    }

    /// <summary>
    /// Bakes, on worker threads, the walkable surface of the tutorial and of every world as it will
    /// be once that level is put in: the level's first frame then takes the mesh ready made instead
    /// of baking it. The tutorial of a player who has not finished it bakes at once (it starts with
    /// the game scene); the worlds wait for the home screen's first frame (<see cref="MenusShown"/>),
    /// so that they do not take processor time from what it needs, and a world played before
    /// that bakes when it asks. (Code-built test worlds stand on a ground of the scene's own, so they
    /// bake in their first frame as before.)
    /// </summary>
    private void BakeLevelsAhead()
    {
        var surface = GameObject.CreateTemplate("NavMeshSurface").AddComponent<NavMeshSurface>();
        GameScene.ConfigureSurface(surface);
        if (Tutorial != null) surface.BakeAhead(Tutorial, LevelManager.TutorialSpawn, Quaternion.Identity, Progress.TutorialLevel == 0 ? null : _menusShown.Task);
        foreach (var level in Levels) surface.BakeAhead(level, LevelManager.WorldSpawn, Quaternion.Identity, _menusShown.Task);
    }

    private readonly TaskCompletionSource _menusShown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The game scene has run (and drawn) its first frame: the worlds' bakes may start.</summary>
    public void MenusShown() => _menusShown.TrySetResult();

    /// <summary>
    /// Worlds built from code instead of the level files, for engines created after it is set (tests
    /// of the game flow that want worlds of a known, simple shape; the builders live with the tests).
    /// </summary>
    public static CodeBuiltWorlds? WorldsOverride { get; set; }

    /// <summary>The worlds are code-built ones without floors of their own: the scene lays a stand-in ground under them.</summary>
    public bool UsesTestWorlds => BuildGround is not null;

    /// <summary>Lays the ground under code-built worlds; null for the level files, which bring their own floors.</summary>
    public Action? BuildGround { get; }

    /// <summary>Enemy templates, shots and effects.</summary>
    public EnemyPrefabs Enemies { get; }

    public GameObject? Tutorial { get; }

    public IReadOnlyList<GameObject> Levels { get; }

    /// <summary>A numbered marker of the progress bar.</summary>
    public GameObject LevelTop { get; }

    public static GameTemplates For(Engine engine) =>
        Cache.GetValue(engine, static e => new Lazy<GameTemplates>(() => new GameTemplates(e), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>True once the engine's templates are built (a build in progress is not).</summary>
    public static bool IsBuilt(Engine engine) => Cache.TryGetValue(engine, out var t) && t.IsValueCreated;

    /// <summary>
    /// Builds the engine's templates on a worker thread, then starts painting the world emblems. Only
    /// while nothing else builds game objects of that engine (before its first scene loads): the
    /// templates share the content's caches. A failure is kept and thrown to whoever asks for the
    /// templates, as a build on the spot would throw it.
    /// </summary>
    public static Task BuildAhead(Engine engine) => Task.Run(() =>
    {
        var templates = For(engine);
        // The machine too: the game scene copies it first.
        _ = PlayerScene.Template(engine);
        ArtAhead.PaintEmblems(templates.Levels);
    });

    /// <summary>Preparation steps of a background load: the templates are built ahead of the switch;
    /// none when they were built while the host got ready, so the switch comes at once.</summary>
    public static IEnumerable<string> Prepare()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine is running");
        return IsBuilt(engine) ? [] : Steps(engine);
    }

    private static IEnumerable<string> Steps(Engine engine)
    {
        ArtAhead.PaintEmblems(For(engine).Levels);
        yield return "templates";
    }
}

/// <summary>
/// Code-built worlds: <see cref="Build"/> makes the tutorial and worlds from the enemy templates,
/// <see cref="BuildGround"/> lays the floor they stand on (built before the player joins the scene).
/// </summary>
public sealed record CodeBuiltWorlds(
    Func<EnemyPrefabs, (GameObject? Tutorial, IReadOnlyList<GameObject> Levels)> Build,
    Action BuildGround);
