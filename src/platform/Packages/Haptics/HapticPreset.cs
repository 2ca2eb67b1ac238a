namespace Shellstep.Platform.Packages.Haptics;

/// <summary>The vibration patterns the haptics package plays.</summary>
public enum HapticPreset
{
    LightImpact = 0,
    MediumImpact = 1,
    HeavyImpact = 2,
    Failure = 3,
    Success = 4,
}
