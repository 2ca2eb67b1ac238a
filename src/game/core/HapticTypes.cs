namespace Shellstep.Game.Core;

/// <summary>The game's own haptic vocabulary, mapped to device presets by <see cref="TapticManager"/>.</summary>
public enum HapticTypes
{
    LightImpact = 0,
    MediumImpact = 1,
    HeavyImpact = 2,
    Failure = 3,
    Success = 4,
}
