using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// Puts the player into the game scene: the machine from its template, walking by the HUD's
/// joystick, after any ground the code-built worlds ask for.
/// </summary>
public static class PlayerScene
{
    /// <summary>Where the machine stands at the start of a run: on the floor near the first section's start.</summary>
    public static readonly Vector3 Spawn = new(0f, 0f, 2f);

    private static readonly ConditionalWeakTable<Engine, Lazy<GameObject>> Templates = new();

    /// <summary>The machine's template, built once per engine (the game's templates build it ahead with theirs).</summary>
    public static GameObject Template(Engine engine) =>
        Templates.GetValue(engine, static _ => new Lazy<GameObject>(PlayerPrefab.Build, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Adds the player, walking by <paramref name="joystick"/> (the HUD's), to the scene being
    /// built, after <paramref name="buildGround"/> (the floor under worlds without floors of their own).</summary>
    public static GameObject Build(DynamicJoystick joystick, Action? buildGround = null)
    {
        GameLayers.Define();
        buildGround?.Invoke();
        var player = EngineObject.Instantiate(Template(Engine.Current!), Spawn, Quaternion.Identity);
        player.name = "Player";
        player.AddComponent<PlayerCameraMember>();
        player.GetComponentInChildren<PlayerController>(true)!.joystick = joystick;
        return player;
    }
}
