using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Packages.Haptics;

/// <summary>Records each preset with the game time it was played at (tests, headless runs).</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<(HapticPreset Preset, float Time)> _played = [];

    public RecordingHaptics(bool supported = true) => isSupported = supported;

    public bool isSupported { get; set; }

    public IReadOnlyList<(HapticPreset Preset, float Time)> Played => _played;

    public void Haptic(HapticPreset preset) => _played.Add((preset, Engine.Current != null ? Time.time : 0f));

    public void Clear() => _played.Clear();
}
