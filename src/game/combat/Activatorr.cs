using Shellstep.Platform.Core;

namespace Shellstep.Game.Combat;

/// <summary>Firing switch of the turret: the ball form turns it off, standing up turns it on.</summary>
public class Activatorr : Behaviour
{
    public bool active;
}
