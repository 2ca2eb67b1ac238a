/*
 * Eases this object each frame toward a point yset above body on the world's Y axis, leaving its
 * rotation alone.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Player;

/// <summary>Keeps the health bar's holder trailing above the walking body.</summary>
public class HealthFollower : Behaviour
{
    public Transform? body;
    public float yset;

    public override void Update()
    {
        if (!body.Exists()) return;
        var target = body.position + new Vector3(0f, yset, 0f);
        // A share of the remaining gap, not a fixed speed: a 0.02 s frame closes 0.4 of it.
        transform.position = Mathx.Lerp(transform.position, target, 20f * Time.deltaTime);
    }
}
