using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Paths;

namespace Shellstep.Game.Player;

/// <summary>On a ride's door: the path ridden from it (none: the ride keeps the path it rode last).</summary>
public class PiperJump : Behaviour
{
    public PathCreator? pipepath;
    public float level;
}
