namespace Shellstep.Platform.Packages.Haptics;

/// <summary>The device's vibration: a support flag and fire-and-forget presets.</summary>
public interface IHaptics
{
    bool isSupported { get; }

    /// <summary>Starts a preset and returns at once.</summary>
    void Haptic(HapticPreset preset);
}
