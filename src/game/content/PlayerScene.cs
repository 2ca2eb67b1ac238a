using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// Puts the player into the game scene: the machine from its template, walking by the HUD's
/// joystick, and (under the code-built test worlds only) a ground to stand on.
/// </summary>
public static class PlayerScene
{
    /// <summary>Where the machine stands at the start of a run: on the floor near the first section's start.</summary>
    public static readonly Vector3 Spawn = new(0f, 0f, 2f);

    private static readonly ConditionalWeakTable<Engine, GameObject> Templates = new();

    public static GameObject Template(Engine engine) => Templates.GetValue(engine, static _ => PlayerPrefab.Build());

    /// <summary>Adds the player, walking by <paramref name="joystick"/> (the HUD's), and (under worlds
    /// without floors) the stand-in floor to the scene being built.</summary>
    public static GameObject Build(DynamicJoystick joystick, bool standInGround = true)
    {
        GameLayers.Define();
        if (standInGround) StandInGround.Build();
        var player = EngineObject.Instantiate(Template(Engine.Current!), Spawn, Quaternion.Identity);
        player.name = "Player";
        player.AddComponent<PlayerCameraMember>();
        player.GetComponentInChildren<PlayerController>(true)!.joystick = joystick;
        return player;
    }
}
