namespace Shellstep.Platform.Packages.Haptics;

/// <summary>The haptics the host installed; by default a device without haptics.</summary>
public static class Haptics
{
    private static IHaptics _current = NoHaptics.Instance;

    public static IHaptics Current
    {
        get => _current;
        set => _current = value ?? NoHaptics.Instance;
    }

    public static bool isSupported => _current.isSupported;

    public static void Haptic(HapticPreset preset) => _current.Haptic(preset);
}

/// <summary>A device without vibration: unsupported, plays nothing.</summary>
public sealed class NoHaptics : IHaptics
{
    public static readonly NoHaptics Instance = new();

    public bool isSupported => false;

    public void Haptic(HapticPreset preset) { }
}
