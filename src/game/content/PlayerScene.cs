using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.Player;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// Puts the player into the game scene: the machine from its template, the joystick canvas it
/// walks by, and (until the level floors have colliders) a stand-in floor under the worlds.
/// </summary>
public static class PlayerScene
{
    /// <summary>Where the machine stands at the start of a run: on the floor near the first section's start.</summary>
    public static readonly Vector3 Spawn = new(0f, 0f, 2f);

    private static readonly ConditionalWeakTable<Engine, GameObject> Templates = new();

    public static GameObject Template(Engine engine) => Templates.GetValue(engine, static _ => PlayerPrefab.Build());

    /// <summary>Adds the player, its joystick and (under worlds without floors) the stand-in floor to the scene being built.</summary>
    public static GameObject Build(bool standInGround = true)
    {
        GameLayers.Define();
        var joystick = BuildJoystick();
        if (standInGround) StandInGround.Build();
        var player = EngineObject.Instantiate(Template(Engine.Current!), Spawn, Quaternion.Identity);
        player.name = "Player";
        player.GetComponentInChildren<PlayerController>(true)!.joystick = joystick;
        return player;
    }

    /// <summary>A screen-wide touch area under every other UI, so panel buttons still take their presses.</summary>
    private static DynamicJoystick BuildJoystick()
    {
        var canvas = Ui.Canvas("JoystickCanvas");
        canvas.GetComponent<Canvas>()!.sortingOrder = -10;
        var area = Ui.Stretched("JoystickArea", canvas.transform);
        Ui.Image(area, Color.clear);
        var stick = area.gameObject.AddComponent<DynamicJoystick>();
        var ring = Ui.Node("Background", area.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var ringImage = Ui.Image(ring, new Color(1f, 1f, 1f, 0.35f));
        ringImage.sprite = SpriteLibrary.Get("ring");
        ringImage.raycastTarget = false;
        var handle = Ui.Node("Handle", ring.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
        var handleImage = Ui.Image(handle, new Color(1f, 1f, 1f, 0.75f));
        handleImage.sprite = SpriteLibrary.Get("circle");
        handleImage.raycastTarget = false;
        stick.background = ring;
        stick.handle = handle;
        return stick;
    }
}
