using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Tests;

/// <summary>
/// The ground under the code-built test worlds (which have no floors of their own): one static
/// floor whose top is at height 0, under their row of sections. Level files bring their own floors.
/// </summary>
public static class StandInGround
{
    public static GameObject Build()
    {
        var go = new GameObject("StandInGround") { layer = GameLayers.Ground };
        go.transform.position = new Vector3(0f, -0.5f, 45f);
        var size = new Vector3(40f, 1f, 110f);
        go.AddComponent<BoxCollider>().size = size;
        go.transform.localScale = Vector3.One;
        var visual = PlayerArt.Part("Floor", go.transform, PrimitiveType.Cube, Vector3.Zero, size, PlayerArt.Lit("StandInFloor", new Color(0.72f, 0.9f, 0.82f, 1f)));
        visual.isStatic = true;
        return go;
    }
}
