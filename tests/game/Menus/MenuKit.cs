using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.Packages.Haptics;

namespace Shellstep.Game.Tests.Menus;

/// <summary>Stand-ins for the player's machine and recorders for the packages the menus talk to.</summary>
internal sealed class MenuRecorders : IDisposable
{
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingHaptics Haptics { get; } = new(supported: true);

    public MenuRecorders()
    {
        Platform.Packages.Analytics.Analytics.Current = Analytics;
        Platform.Packages.Haptics.Haptics.Current = Haptics;
    }

    public void Dispose()
    {
        Platform.Packages.Analytics.Analytics.Current = NoAnalytics.Instance;
        Platform.Packages.Haptics.Haptics.Current = NoHaptics.Instance;
        PlayerLink.Clear();
    }
}

/// <summary>The player as the menus see it: tagged "player", carrying the magnet, counting calls.</summary>
public class PlayerStandIn : Behaviour, IPlayerForms, IPlayerHeal
{
    public int sitDowns;
    public List<float> heals = [];

    public override void Awake()
    {
        PlayerLink.forms = this;
        PlayerLink.health = this;
    }

    public void SitDown() => sitDowns++;

    public void RestoreHealth(float healup) => heals.Add(healup);

    /// <summary>A player object at <paramref name="position"/> with a magnet of the given radii.</summary>
    public static PlayerStandIn Create(Vector3 position, float coinsensor = 5f, float healthsensor = 5f)
    {
        var go = new GameObject("Player");
        go.tag = "player";
        go.transform.position = position;
        var magnet = go.AddComponent<CollectController>();
        magnet.coinsensor = coinsensor;
        magnet.healthsensor = healthsensor;
        return go.AddComponent<PlayerStandIn>();
    }
}

internal static class MenuKit
{
    public static PickupTemplates Pickups => PickupTemplates.For(Engine.Current!);

    public static Coin DropCoin(Vector3 position) =>
        EngineObject.Instantiate(Pickups.Coin, position, Quaternion.Identity).GetComponent<Coin>()!;
}
