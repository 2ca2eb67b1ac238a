using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Paths;

namespace Shellstep.Game.Player;

/// <summary>
/// Beside a ride's path: how fast it is ridden and what lies past its end. A door that hands over
/// this path hands these over too, so every ride of a level can have its own pace.
/// </summary>
public class RideSettings : Behaviour
{
    public float speed = 10f;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;
}
