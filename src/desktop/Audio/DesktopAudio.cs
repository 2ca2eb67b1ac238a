using Shellstep.Game.Core;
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
        var music = new MusicBank();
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
        // A recording of the mix keeps to game time, so there a track starts when it is asked for
        // (waiting for its loop); otherwise a loop not composed yet fades in when it is.
        // With neither a device nor a file nobody hears the music: none is composed.
        bool heard = file != null || device.Available;
        var mixer = new Mixer(new SoundBank(), music) { MusicWhenReady = file == null, Silent = !heard };
        // The loops are composed on worker threads, the two this run plays first soonest, so that no
        // frame composes one (a tenth of a second each) when its music starts: once the first
        // picture is drawn (the mixer fades a loop in once it is ready), or at once for a recording.
        if (file != null) _ = music.RenderAhead(FirstMusic());
        else if (heard) StartupOrder.AfterFirstPicture(() => music.RenderAhead(FirstMusic()));
        var audio = new GameAudio(mixer, device.Available ? new DeviceStream(device) : null, file);
        Apply(mixer, UserSettings.Current);
        UserSettings.Store.Changed += s => Apply(mixer, s);
        session.Engine.FrameEnded += audio.EndOfFrame;
        PlatformAudio.Current = audio;
        return audio;
    }

    /// <summary>The music a run starts with: the tutorial plays the first world's loop before the
    /// menus' one is heard; after it, the home screen's loop and then the last played world's.</summary>
    private static string[] FirstMusic() => Progress.TutorialLevel == 0
        ? [Sounds.WorldMusic(0), Sounds.MenuMusic]
        : [Sounds.MenuMusic, Sounds.WorldMusic(Progress.LastPlayed)];

    /// <summary>The volumes and mute of the settings, as the mixer takes them.</summary>
    public static void Apply(Mixer mixer, PlayerSettings s)
    {
        mixer.MasterVolume = s.MasterVolume;
        mixer.MusicVolume = s.MusicVolume;
        mixer.EffectsVolume = s.EffectsVolume;
        mixer.Muted = s.Mute;
    }
}
