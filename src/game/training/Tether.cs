using Shellstep.Platform.Core;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Training;

/// <summary>Keeps a two-point line between two objects: the cable from a hub to what swings on it.</summary>
public class Tether : Behaviour
{
    public Transform? from;
    public Transform? to;
    public LineRenderer? line;

    public override void LateUpdate()
    {
        if (line == null || from == null || to == null) return;
        line.positionCount = 2;
        line.SetPosition(0, from.position);
        line.SetPosition(1, to.position);
    }
}
