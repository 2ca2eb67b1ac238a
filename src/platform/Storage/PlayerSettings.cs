namespace Shellstep.Platform.Storage;

/// <summary>
/// The player's settings, kept apart from the game's store in settings.json: sound, the haptic
/// cue, the window and the FPS readout. Volumes are fractions in [0, 1]. A window size or
/// position of null means "not remembered yet".
/// </summary>
public sealed record PlayerSettings
{
    public float MasterVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 0.6f;
    public float EffectsVolume { get; init; } = 1f;
    public bool Mute { get; init; }
    public bool HapticCue { get; init; } = true;
    public bool Fullscreen { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public int? WindowX { get; init; }
    public int? WindowY { get; init; }
    public bool Vsync { get; init; } = true;
    public bool ShowFps { get; init; }

    public static readonly PlayerSettings Defaults = new();
}
