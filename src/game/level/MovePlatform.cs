using Shellstep.Platform;

namespace Shellstep.Game.Level;

/// <summary>
/// Stand-in for the moving road: only the switch a cleared section flips. The road's motion
/// comes with the hazards work and replaces this file.
/// </summary>
public class MovePlatform : Behaviour
{
    public bool activatePlatform;
}
