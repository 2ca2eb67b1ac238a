/*
 * Assembles the coin fountain from tinted primitives and returns the ChestGround component that
 * holds its settings. Build places the chest under the given parent, adds an empty spout for the
 * coins' path, and hands over the coin template from the pickups. The particle spray comes from
 * Spray, which builds one template per engine and gives the same one to each later fountain. Build
 * therefore needs Engine.Current to be set.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>
/// The coin fountain: a gold-rimmed chest standing open in the level, which, once the run starts,
/// throws up a spray of gold for three seconds while its coins fly to the wallet one by one.
/// </summary>
internal static class FountainPrefab
{
    public static ChestGround Build(Transform parent, Vector3 localPosition, float yaw, int coinCount, float delay, PickupTemplates pickups)
    {
        var go = new GameObject("CoinFountain", parent);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = Mathx.Euler(0f, yaw, 0f);
        var wood = ArtKit.Lit("FountainChest", new Color(0.55f, 0.32f, 0.16f, 1f));
        var gold = ArtKit.Lit("FountainGold", MenuArt.Gold, 0.5f);
        var cube = Primitives.Get(PrimitiveType.Cube);
        ArtKit.Part("Chest", go.transform, cube, new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.6f, 0.7f), wood).isStatic = true;
        // The rim spans heights 0.59 to 0.65, so it overlaps the chest top at 0.6 and leaves no
        // gap.
        ArtKit.Part("Rim", go.transform, cube, new Vector3(0f, 0.62f, 0f), new Vector3(1.05f, 0.06f, 0.75f), gold).isStatic = true;
        // The lid is centred just behind the chest's back face (z -0.35) and tilted, so the chest
        // reads as open.
        var lid = ArtKit.Part("Lid", go.transform, cube, new Vector3(0f, 0.75f, -0.38f), new Vector3(1f, 0.5f, 0.08f), wood);
        lid.transform.localRotation = Mathx.Euler(-20f, 0f, 0f);
        lid.isStatic = true;
        ArtKit.Part("Heap", go.transform, Primitives.Get(PrimitiveType.Sphere), new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 0.25f, 0.5f), gold).isStatic = true;
        var spout = new GameObject("Spout", go.transform);
        spout.transform.localPosition = new Vector3(0f, 0.8f, 0f);

        var fountain = go.AddComponent<ChestGround>();
        fountain.coinCount = coinCount;
        fountain.delayBetweenCoins = delay;
        fountain.coin = pickups.Coin;
        fountain.movePos = spout.transform;
        fountain.coinFountain = Spray();
        return fountain;
    }

    /// <summary>
    /// Weak keys let an engine be collected together with its spray template.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, GameObject> Sprays = new();

    private static GameObject Spray() => Sprays.GetValue(Engine.Current!, static _ => BuildSpray());

    /// <summary>Three seconds of gold coins thrown up and falling back.</summary>
    private static GameObject BuildSpray()
    {
        var go = GameObject.CreateTemplate("CoinSpray");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 2.4f;
        // Emission ends at 2.4 s and the last coins live up to 1.2 s more, so the air is clear by
        // about 3.6 s.
        ps.main.startLifetime = new MinMaxCurve(0.8f, 1.2f);
        ps.main.startSpeed = new MinMaxCurve(4f, 6.5f);
        ps.main.startSize = new MinMaxCurve(0.16f, 0.26f);
        ps.main.startColor = new MinMaxGradient(MenuArt.Gold, new Color(1f, 0.95f, 0.55f, 1f));
        ps.main.startRotation = new MinMaxCurve(0f, 360f);
        ps.main.gravityModifier = 1.2f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 40 a second and 1.2 s of life about 48 coins are alive at once, well under this cap.
        ps.main.maxParticles = 120;
        ps.emission.rateOverTime = 40f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 20f;
        // The cone opens along +Z; this turn points it up.
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.shape.radius = 0.2f;
        ps.material = ArtKit.Lit("CoinSpray", MenuArt.Gold, 0.8f);
        return go;
    }
}
