using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Content;

/// <summary>
/// The names level data uses for what it places: foot soldiers ("soldier", "gunner") and the
/// "boss" from the enemy templates; world coins ("coin", tagged "Coin") and health pickups
/// ("health", tagged "health") from the pickup templates.
/// </summary>
public static class ContentPrefabs
{
    public const string Soldier = "soldier";
    public const string Gunner = "gunner";
    public const string Boss = "boss";
    public const string Coin = "coin";
    public const string Health = "health";

    private static readonly ConditionalWeakTable<Engine, EnemyPrefabs> EnemiesPerEngine = new();

    /// <summary>The enemy templates of the running engine (shared with the game scene's templates).</summary>
    public static EnemyPrefabs Enemies =>
        EnemiesPerEngine.GetValue(Engine.Current ?? throw new InvalidOperationException("no engine is running"), static engine => new EnemyPrefabs(PickupTemplates.For(engine).Coin));

    /// <summary>
    /// Registers the enemies and pickups under their level names (names already claimed are kept). Soldiers are built into their pack and wander around the pack's spot.
    /// </summary>
    public static void RegisterDefaults()
    {
        PrefabLibrary.RegisterPlacer(Soldier, (pack, at) => Enemies.Soldier(SoldierKind.Grunt, pack, pack, at, "Soldier"), replace: false);
        PrefabLibrary.RegisterPlacer(Gunner, (pack, at) => Enemies.Soldier(SoldierKind.Gunner, pack, pack, at, "Gunner"), replace: false);
        PrefabLibrary.RegisterPlacer(Boss, (pack, at) => BossPrefab.Build(pack, at, Enemies), replace: false);
        PrefabLibrary.RegisterDefault(Coin, static () => PickupTemplates.For(Engine.Current!).Coin);
        PrefabLibrary.RegisterDefault(Health, static () => PickupTemplates.For(Engine.Current!).HealthPickup);
    }
}
