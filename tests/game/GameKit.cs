using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests;

/// <summary>Builds the game scene on a fresh engine; the game's singletons are cleared first,
/// since they are static and would otherwise point into the previous test's engine.</summary>
internal static class GameKit
{
    public static void ResetStatics()
    {
        GameStatics.Reset();
        GameTemplates.WorldsOverride = new CodeBuiltWorlds(TestWorlds.Set, () => StandInGround.Build());
    }

    /// <summary>A temp-data engine with the game's scenes registered; <paramref name="ints"/> are
    /// stored before the game scene loads.</summary>
    public static EngineFixture StartGame(params (string Key, int Value)[] ints)
    {
        ResetStatics();
        var f = EngineFixture.WithTempData();
        foreach (var (k, v) in ints) f.Store.SetInt(k, v);
        GameSetup.RegisterScenes(f.Engine);
        GameSetup.RegisterDump();
        f.Engine.Scenes.LoadNow(GameScene.Name);
        return f;
    }

    /// <summary>The game scene with the shipped tutorial and worlds, seeded, from a fresh data
    /// folder; <paramref name="input"/> (the automatic player, say) drives the pointer when given.</summary>
    public static EngineFixture StartShipped(IInputSource? input = null, int seed = 0, params (string Key, int Value)[] ints)
    {
        ResetStatics();
        GameTemplates.WorldsOverride = null;
        var f = EngineFixture.WithTempData(1.0 / 60.0);
        Rng.InitState(seed);
        foreach (var (k, v) in ints) f.Store.SetInt(k, v);
        GameSetup.RegisterScenes(f.Engine);
        GameSetup.RegisterDump();
        if (input != null) f.Engine.Input.Source = input;
        f.Engine.Scenes.LoadNow(GameScene.Name);
        return f;
    }

    /// <summary>A bare engine with a scene built by <paramref name="build"/>.</summary>
    public static EngineFixture Bare(Action build, params (string Key, int Value)[] ints)
    {
        ResetStatics();
        var f = EngineFixture.WithTempData();
        foreach (var (k, v) in ints) f.Store.SetInt(k, v);
        f.Load(build);
        return f;
    }

    public static GameManager Gm => GameManager.instance!;

    public static GameObject Obj(string name) => SceneManager.GetActiveScene().FindIncludingInactive(name)
        ?? throw new InvalidOperationException($"no object '{name}'");

    public static List<GameObject> All(string name) => SceneManager.GetActiveScene().AllObjects().Where(g => g.name == name).ToList();

    public static List<IBotSectionMember> Bots(GameObject section) =>
        section.GetComponent<Section>()!.selectedBotSection!.bots.Select(t => t.GetComponent<IBotSectionMember>()!).ToList();

    /// <summary>Kills a bot the way a player bullet does: one hit of more than its health. A boss
    /// dies only while it has a target, so one without gets itself as the target first.</summary>
    public static void Kill(this IBotSectionMember bot)
    {
        if (bot is EnemyBoss boss && !boss._currentTarget.Exists()) boss._currentTarget = boss.transform;
        ((IPlayerBulletTarget)bot).TakeDamage(1_000_000f);
    }

    /// <summary>Starts a run the way the play button does (after the home screen's first frame).</summary>
    public static void PressPlay(EngineFixture f)
    {
        f.Step();
        Obj("HomePanel").GetComponent<HomePanel>()!.Play();
    }
}
