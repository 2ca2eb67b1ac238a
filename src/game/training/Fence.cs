using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Training;

/// <summary>Keeps its object inside a square about the world's origin, after everything moved it.</summary>
public class Fence : Behaviour
{
    public Vector2 halfSize = new(10f, 10f);

    public override void LateUpdate()
    {
        var p = transform.position;
        var kept = new Vector3(Mathx.Clamp(p.X, -halfSize.X, halfSize.X), p.Y, Mathx.Clamp(p.Z, -halfSize.Y, halfSize.Y));
        if (kept != p) transform.position = kept;
    }
}
