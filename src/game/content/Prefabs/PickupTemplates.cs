/*
 * Builds the pickup and reward templates for one engine and keeps them together in a cached
 * instance. For is the way in: its first call for an engine runs the private constructor, and
 * later calls return the same set. Some templates refer to others, the coin to the UI gem and the
 * gem to its flash, so the constructor builds them from the inside out. Health pickups can also be
 * built straight into a level with AddHealthPickup, which shares its construction with the
 * template.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// Templates of what the player picks up and what flies over the UI: the spinning gold world coin
/// (with its tutorial arrow and pick-up sparks), the UI gem that glides to the counter and its
/// flash, the coin image of the reward burst, and the green health pickup. Built once per engine.
/// </summary>
public sealed class PickupTemplates
{
    /// <summary>
    /// The weak key ties the set's lifetime to its engine.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, PickupTemplates> Cache = new();

    /// <summary>Flight speed of a pulled coin, units per second.</summary>
    public const float CoinSpeed = 12f;

    /// <summary>
    /// The order matters: the flash must exist before the gem, the gem and the coin sparks before
    /// the coin, and the heal sparks before the health pickup. Moved earlier, a build would receive
    /// null for what it refers to.
    /// </summary>
    private PickupTemplates()
    {
        GemFlash = BuildFlash();
        UiGem = BuildUiGem(GemFlash);
        BurstCoin = BuildBurstCoin();
        CoinSparks = BuildSparks("CoinSparks", MenuArt.Gold);
        HealSparks = BuildSparks("HealSparks", MenuArt.Green);
        // The burst lasts 0.4 s and its particles at most 0.6 s, so a delay of 1.2 s removes the
        // object after the last spark has gone.
        HealSparks.AddComponent<SelfDestruct>().delay = 1.2f;
        Coin = BuildCoin(UiGem, CoinSparks);
        HealthPickup = GameObject.CreateTemplate("HealthPickup");
        FillHealthPickup(HealthPickup, HealSparks);
    }

    public GameObject Coin { get; }
    public GameObject UiGem { get; }
    public GameObject GemFlash { get; }
    public GameObject BurstCoin { get; }
    public GameObject CoinSparks { get; }
    public GameObject HealSparks { get; }
    public GameObject HealthPickup { get; }

    public static PickupTemplates For(Engine engine) => Cache.GetValue(engine, static _ => new PickupTemplates());

    private static Material Lit(string name, Color color, float glow = 0f) => ArtKit.Lit(name, color, glow);

    private static GameObject Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Material material)
        => ArtKit.Part(name, parent, Primitives.Get(type), position, scale, material).gameObject;

    /// <summary>
    /// Builds the world coin: a trigger on the root, the spinning model and the tip arrow below it,
    /// and the Coin component holding the references.
    /// </summary>
    private static GameObject BuildCoin(GameObject uiGem, GameObject sparks)
    {
        var root = GameObject.CreateTemplate("Coin");
        root.tag = "Coin";
        var col = root.AddComponent<SphereCollider>();
        // A trigger reports the touch without blocking the player. It is raised to the height of
        // the model, 0.6 over the root.
        col.isTrigger = true;
        col.radius = 0.6f;
        col.center = new Vector3(0f, 0.6f, 0f);
        root.AddComponent<Spin>().degreesPerSecond = 200f;

        var gold = Lit("Coin", MenuArt.Gold, 0.35f);
        var face = Part(PrimitiveType.Cylinder, "Model", root.transform, new Vector3(0f, 0.6f, 0f), new Vector3(0.7f, 0.05f, 0.7f), gold);
        // Stands the flat disc on its edge, so the root's spin shows its faces in turn.
        face.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
        // Scales multiply with the disc's: the mark is 0.45 of its width but 1.4 times its
        // thickness, so it stands out from both faces.
        Part(PrimitiveType.Cylinder, "Mark", face.transform, new Vector3(0f, 0f, 0f), new Vector3(0.45f, 1.4f, 0.45f), Lit("CoinMark", MenuArt.GoldDark));

        var arrow = Part(PrimitiveType.Cone, "TipArrow", root.transform, new Vector3(0f, 1.9f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Lit("TipArrow", MenuArt.Orange, 0.5f));
        // Turns the cone over so that it points down at the coin.
        arrow.transform.localRotation = Mathx.Euler(180f, 0f, 0f);
        var bob = arrow.AddComponent<Bob>();
        bob.amplitude = new Vector3(0f, 0.25f, 0f);
        bob.period = 0.9f;
        // Hidden by default; Coin gets the reference below and can show it.
        arrow.SetActive(false);

        var coin = root.AddComponent<Coin>();
        coin.moveSpeed = CoinSpeed;
        coin.uiGem = uiGem;
        coin.particle = sparks;
        coin.tiparrow = arrow;
        return root;
    }

    /// <summary>
    /// The flash is stored as the gem's particle, so it has to be built first.
    /// </summary>
    private static GameObject BuildUiGem(GameObject flash)
    {
        var go = GameObject.CreateTemplate("UIGem");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(84f, 84f);
        // The art is given the same 84 as the rect above; change both together.
        MenuUi.AddCoinArt(go.transform, 84f);
        var gem = go.AddComponent<Gem>();
        gem.particle = flash;
        return go;
    }

    private static GameObject BuildFlash()
    {
        var go = GameObject.CreateTemplate("CoinFlash");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(90f, 90f);
        var img = go.AddComponent<Image>();
        img.sprite = SpriteLibrary.Get("ring");
        img.color = MenuArt.Gold;
        // Keeps the flash from catching pointer input meant for the UI beneath it.
        img.raycastTarget = false;
        go.AddComponent<UiSparkle>();
        return go;
    }

    private static GameObject BuildBurstCoin()
    {
        var go = GameObject.CreateTemplate("UICoin");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(72f, 72f);
        MenuUi.AddCoinArt(go.transform, 72f);
        go.AddComponent<UICoin>();
        return go;
    }

    /// <summary>
    /// One burst of sparks in the given colour, used for both coins and healing. The name labels
    /// the template and its material alike.
    /// </summary>
    private static GameObject BuildSparks(string name, Color color)
    {
        var go = GameObject.CreateTemplate(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.4f;
        ps.main.startLifetime = new MinMaxCurve(0.35f, 0.6f);
        ps.main.startSpeed = new MinMaxCurve(2.5f, 5f);
        ps.main.startSize = new MinMaxCurve(0.12f, 0.25f);
        ps.main.startColor = color;
        ps.main.gravityModifier = 0.8f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // No steady stream: the 14 particles come out together at time 0.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0f, 14)]);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.2f;
        ps.material = Lit(name, color, 1f);
        return go;
    }

    /// <summary>
    /// A pickup with its own curve points: the start (<c>Hand</c>) and a point above it stay put
    /// while the pickup itself flies, so the arc is fixed from where it lay.
    /// </summary>
    /// <summary>A health pickup placed in a level (or level template) under <paramref name="parent"/>.</summary>
    public GameObject AddHealthPickup(Transform? parent, Vector3 localPosition)
    {
        // Without a parent the pickup becomes a root object, and the position is then in world
        // space.
        var root = parent == null ? new GameObject("HealthPickup") : new GameObject("HealthPickup", parent);
        root.transform.localPosition = localPosition;
        FillHealthPickup(root, HealSparks);
        // The returned object is the holder; the tag, the trigger and CollectableObj are on its
        // "Health" child.
        return root;
    }

    /// <summary>
    /// Fills an empty holder with the start point, the curve point and the pickup itself. Used for
    /// the template and for pickups placed in levels, so a change here reaches both.
    /// </summary>
    private static void FillHealthPickup(GameObject root, GameObject sparks)
    {
        // Hand and CurvePoint are siblings of the pickup, not its children; otherwise they would
        // travel with it and bend the arc during the flight.
        var hand = new GameObject("Hand", root.transform);
        var curve = new GameObject("CurvePoint", root.transform);
        curve.transform.localPosition = new Vector3(0f, 4f, 0f);

        var pickup = new GameObject("Health", root.transform);
        pickup.tag = "health";
        var col = pickup.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.6f;
        col.center = new Vector3(0f, 0.7f, 0f);
        pickup.AddComponent<Spin>().degreesPerSecond = 90f;
        var green = Lit("Health", MenuArt.Green, 0.3f);
        var white = Lit("HealthCross", Color.white, 0.4f);
        var body = Part(PrimitiveType.Cube, "Model", pickup.transform, new Vector3(0f, 0.7f, 0f), new Vector3(0.8f, 0.8f, 0.8f), green);
        // The depth of 1.04 makes each bar stick out slightly, about 0.016, from the front and
        // back of the 0.8 cube. Flush bars would flicker against its faces.
        Part(PrimitiveType.Cube, "CrossV", body.transform, Vector3.Zero, new Vector3(0.22f, 0.7f, 1.04f), white);
        Part(PrimitiveType.Cube, "CrossH", body.transform, Vector3.Zero, new Vector3(0.7f, 0.22f, 1.04f), white);

        // Placed on the child, so the holder and its curve points stay where they are when the
        // pickup moves.
        var obj = pickup.AddComponent<CollectableObj>();
        obj.moveSpeed = 1.5f;
        obj.hand = hand.transform;
        obj.curvePoint = curve.transform;
        obj.particle = sparks;
    }
}
