namespace Shellstep.Platform.Packages.Haptics;

/// <summary>Haptics that hand each preset to a callback: the desktop's stand-in flashes or ticks.</summary>
public sealed class CallbackHaptics : IHaptics
{
    private readonly Action<HapticPreset> _play;

    public CallbackHaptics(Action<HapticPreset> play, bool supported = true)
    {
        _play = play ?? throw new ArgumentNullException(nameof(play));
        isSupported = supported;
    }

    public bool isSupported { get; }

    public void Haptic(HapticPreset preset) => _play(preset);
}
