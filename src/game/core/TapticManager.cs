using Shellstep.Platform;

namespace Shellstep.Game.Core;

/// <summary>Turns the game's haptic types into device presets, optionally repeated.</summary>
public class TapticManager : Behaviour
{
    // PENDING-HAPTICS
}
