using System.Numerics;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Content;

/// <summary>
/// An invisible floor under the player's spawn point while no level is in the scene: levels are
/// spawned on the first Play frame, and the machine must not fall through the home screen. It goes
/// as soon as a world or the tutorial arrives.
/// </summary>
public class StartPad : Behaviour
{
    /// <summary>Its tag: the navigation bake leaves the pad out (it is gone once a level with floors of its own is in).</summary>
    public const string Tag = "startpad";

    public static GameObject Build(Vector3 spawn)
    {
        var go = new GameObject("StartPad") { layer = GameLayers.Ground, tag = Tag };
        go.transform.position = spawn - new Vector3(0f, 0.25f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 0.5f, 4f);
        go.AddComponent<StartPad>();
        return go;
    }

    public override void Update()
    {
        if (World.instance.Exists() && !World.instance.gameObject.IsTemplate) gameObject.SetActive(false);
    }
}
