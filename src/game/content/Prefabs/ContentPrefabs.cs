using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// The names level data uses for what it places: foot soldiers ("soldier", "gunner") and the
/// "boss" from the enemy templates; world coins ("coin", tagged "Coin") and health pickups
/// ("health", tagged "health") as stand-ins until the real pickups register the same names.
/// </summary>
public static class ContentPrefabs
{
    public const string Soldier = "soldier";
    public const string Gunner = "gunner";
    public const string Boss = "boss";
    public const string Coin = "coin";
    public const string Health = "health";

    private static readonly Color CoinGold = new(1f, 0.8f, 0.15f);
    private static readonly Color HealthGreen = new(0.3f, 0.85f, 0.4f);

    private static readonly ConditionalWeakTable<Engine, EnemyPrefabs> EnemiesPerEngine = new();

    /// <summary>The enemy templates of the running engine (shared with the game scene's templates).</summary>
    public static EnemyPrefabs Enemies =>
        EnemiesPerEngine.GetValue(Engine.Current ?? throw new InvalidOperationException("no engine is running"), static _ => new EnemyPrefabs());

    /// <summary>
    /// Registers the enemies under their level names, and stand-ins under every other name nothing
    /// else has claimed. Soldiers are built into their pack and wander around the pack's spot.
    /// </summary>
    public static void RegisterDefaults()
    {
        PrefabLibrary.RegisterPlacer(Soldier, (pack, at) => Enemies.Soldier(SoldierKind.Grunt, pack, pack, at, "Soldier"), replace: false);
        PrefabLibrary.RegisterPlacer(Gunner, (pack, at) => Enemies.Soldier(SoldierKind.Gunner, pack, pack, at, "Gunner"), replace: false);
        PrefabLibrary.RegisterPlacer(Boss, (pack, at) => BossPrefab.Build(pack, at, Enemies), replace: false);
        PrefabLibrary.RegisterDefault(Coin, BuildCoin);
        PrefabLibrary.RegisterDefault(Health, BuildHealth);
    }

    private static GameObject BuildCoin()
    {
        var t = GameObject.CreateTemplate("Coin");
        t.tag = "Coin";
        var trigger = t.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.5f;
        var disc = Shape(t.transform, PrimitiveType.Cylinder, CoinGold);
        disc.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
        disc.transform.localScale = new Vector3(0.6f, 0.06f, 0.6f);
        return t;
    }

    private static GameObject BuildHealth()
    {
        var t = GameObject.CreateTemplate("Health");
        t.tag = "health";
        var trigger = t.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.8f, 0.8f, 0.8f);
        var bar = Shape(t.transform, PrimitiveType.Cube, HealthGreen);
        bar.transform.localScale = new Vector3(0.7f, 0.22f, 0.22f);
        var post = Shape(t.transform, PrimitiveType.Cube, HealthGreen);
        post.transform.localScale = new Vector3(0.22f, 0.7f, 0.22f);
        return t;
    }

    private static GameObject Shape(Transform parent, PrimitiveType type, Color color)
    {
        var go = new GameObject(type.ToString(), parent);
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = ContentMaterials.Get(color);
        return go;
    }
}
