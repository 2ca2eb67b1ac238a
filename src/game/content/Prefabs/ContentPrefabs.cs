using System.Numerics;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// The names level data uses for what it places, with stand-ins for each until the real prefab
/// registers itself under the same name: foot soldiers ("soldier", "gunner"), the "boss", world
/// coins ("coin", tagged "Coin") and health pickups ("health", tagged "health").
/// </summary>
public static class ContentPrefabs
{
    public const string Soldier = "soldier";
    public const string Gunner = "gunner";
    public const string Boss = "boss";
    public const string Coin = "coin";
    public const string Health = "health";

    private static readonly Color SoldierRed = new(0.9f, 0.25f, 0.2f);
    private static readonly Color GunnerOrange = new(0.98f, 0.55f, 0.15f);
    private static readonly Color BossDark = new(0.18f, 0.16f, 0.22f);
    private static readonly Color CoinGold = new(1f, 0.8f, 0.15f);
    private static readonly Color HealthGreen = new(0.3f, 0.85f, 0.4f);

    /// <summary>Registers the stand-ins under every name nothing else has claimed.</summary>
    public static void RegisterDefaults()
    {
        PrefabLibrary.RegisterDefault(Soldier, () => PlaceholderBotTemplate(Soldier));
        PrefabLibrary.RegisterDefault(Gunner, () => PlaceholderBotTemplate(Gunner));
        PrefabLibrary.RegisterDefault(Boss, () => PlaceholderBotTemplate(Boss));
        PrefabLibrary.RegisterDefault(Coin, BuildCoin);
        PrefabLibrary.RegisterDefault(Health, BuildHealth);
    }

    /// <summary>The stand-in bot template of a bot name: soldier, gunner or boss.</summary>
    public static GameObject PlaceholderBotTemplate(string name) => name switch
    {
        Gunner => Bot("Gunner", GunnerOrange, 1.1f, boss: false),
        Boss => Bot("Boss", BossDark, 3.5f, boss: true),
        _ => Bot("Soldier", SoldierRed, 1f, boss: false),
    };

    private static GameObject Bot(string name, Color color, float scale, bool boss)
    {
        var t = GameObject.CreateTemplate(name);
        t.tag = boss ? "enemyboss" : "enemy";
        t.AddComponent<PlaceholderBot>().boss = boss;
        var body = Shape(t.transform, PrimitiveType.Capsule, color);
        body.transform.localPosition = new Vector3(0f, 0.65f * scale, 0f);
        body.transform.localScale = new Vector3(0.9f, 0.65f, 0.9f) * scale;
        return t;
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
