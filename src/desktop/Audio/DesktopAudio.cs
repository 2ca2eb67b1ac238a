using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;
using PlatformAudio = Shellstep.Platform.Packages.Audio.Audio;

namespace Shellstep.Desktop.Audio;

/// <summary>Puts the game's sound together for a run, windowed or headless: bank, mixer, device, --audio-out.</summary>
internal static class DesktopAudio
{
    /// <summary>Installs the run's audio as <see cref="PlatformAudio.Current"/>; the caller disposes it after the run.
    /// A --audio-out file that cannot be created is one error line and the run goes on without it.</summary>
    public static GameAudio Attach(HostSession session, string? audioOut, AudioOutput device)
    {
        var mixer = new Mixer(new SoundBank(), new MusicBank());
        WavWriter? file = null;
        if (audioOut is { } path)
        {
            try
            {
                file = new WavWriter(path, Synth.Rate);
                Debug.Log($"audio: writing the mix to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Debug.LogError($"audio: cannot write '{path}': {e.Message}; the run goes on without it");
            }
        }
        var audio = new GameAudio(mixer, device.Available ? new DeviceStream(device) : null, file);
        Apply(mixer, UserSettings.Current);
        UserSettings.Store.Changed += s => Apply(mixer, s);
        session.Engine.FrameEnded += audio.EndOfFrame;
        PlatformAudio.Current = audio;
        return audio;
    }

    /// <summary>The volumes and mute of the settings, as the mixer takes them.</summary>
    public static void Apply(Mixer mixer, PlayerSettings s)
    {
        mixer.MasterVolume = s.MasterVolume;
        mixer.MusicVolume = s.MusicVolume;
        mixer.EffectsVolume = s.EffectsVolume;
        mixer.Muted = s.Mute;
    }
}
