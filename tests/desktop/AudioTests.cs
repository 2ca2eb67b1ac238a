/*
 * Checks the sound effects, the music loops, the mixer and the WAV output by measuring samples,
 * with no listening involved. Most tests take a new Mixer, ask it for sounds, render a stretch and
 * judge it by Peak or Rms. Rendering is what moves a mixer's time on, so the lengths passed to
 * Render set the moment at which something is checked. The two static banks are shared by the
 * tests; those that look at when a loop gets composed make a MusicBank of their own.
 */
using Shellstep.Desktop.Audio;
using Shellstep.Game.Core;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Tests;

public class AudioTests
{
    /// <summary>
    /// Shared so that sounds are not synthesized again for each test; what a test changes lives in
    /// its own mixer.
    /// </summary>
    private static readonly SoundBank Bank = new();
    private static readonly MusicBank Music = new();

    private static Mixer NewMixer() => new(Bank, Music);

    /// <summary>
    /// Renders the next stretch of the mixer's output. Calls follow on from each other: a second
    /// call starts where the first one stopped.
    /// </summary>
    private static float[] Render(Mixer m, float seconds)
    {
        var buf = new float[(int)(seconds * Synth.Rate)];
        m.Render(buf);
        return buf;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        // Summed in double because a long loop adds up very many small squares. An empty span
        // gives 0 and avoids a division by zero.
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>The largest jump between neighbouring samples: a seam no larger than that is inaudible as a seam.</summary>
    private static float LargestStep(float[] s)
    {
        float m = 0f;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    [Fact]
    public void EveryNamedSoundIsMadeAndStartsAndEndsWithoutAClick()
    {
        foreach (var name in Sounds.Effects)
        {
            var d = Bank.Find(name);
            Assert.True(d != null, $"no sound for '{name}'");
            var s = d!.Samples;
            Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
            float peak = Peak(s);
            Assert.True(peak > 0.5f, $"'{name}' is nearly silent");
            if (d.Loop)
            {
                // A loop goes from its last sample straight to its first, so that step may be no
                // larger than one already inside the sound. The start and end checks below are for
                // one-shot sounds only.
                Assert.True(MathF.Abs(s[0] - s[^1]) <= LargestStep(s), $"the loop '{name}' jumps at its seam");
                continue;
            }
            Assert.True(MathF.Abs(s[0]) < 0.05f, $"'{name}' starts at full amplitude");
            // The last 20 samples are measured against the sound's own peak: with a peak of 0.8
            // they have to stay below 0.016.
            Assert.True(Peak(s.AsSpan(s.Length - 20)) < peak / 50, $"'{name}' has not died away by its end");
        }
        foreach (var name in Sounds.Music)
        {
            var d = Music.Find(name);
            Assert.True(d is { Loop: true }, $"no music loop for '{name}'");
            Assert.True(Rms(d!.Samples) > 0.05f, $"'{name}' is nearly silent");
            Assert.True(d.Samples.Length >= Synth.Rate * 8, $"'{name}' is too short a loop");
            Assert.True(MathF.Abs(d.Samples[0] - d.Samples[^1]) <= LargestStep(d.Samples), $"the loop '{name}' jumps at its seam");
        }
        // The loop above shows that each listed track can be found; this also fails when the bank
        // has a track that the game does not list. Sorting makes the order irrelevant.
        Assert.Equal(Sounds.Music.OrderBy(n => n), MusicBank.Names.OrderBy(n => n));
    }

    [Fact]
    public async Task EffectsMadeAheadAreMadeOnceAndAreWhatEveryBankPlays()
    {
        var ahead = SoundBank.PrepareAhead();
        // Made while the worker may still be synthesizing: the one set of effects, not a second one.
        var bank = new SoundBank();
        await ahead.WaitAsync(TimeSpan.FromSeconds(30));
        // Equal counts together with the same object under each name show that both banks hold one
        // set of effects, not two equal ones.
        Assert.Equal(Bank.All.Count, bank.All.Count);
        foreach (var d in Bank.All) Assert.Same(d, bank.Find(d.Name));
    }

    [Fact]
    public void ACoinPickupIsHeardAndMuteIsSilentWhileTimeGoesOn()
    {
        var m = NewMixer();
        Assert.True(m.Play(Sounds.CoinPickup));
        var heard = Render(m, 0.2f);
        Assert.True(Peak(heard) > 0.1f && Rms(heard) > 0.02f);

        var muted = NewMixer();
        muted.Muted = true;
        muted.Play(Sounds.CoinPickup);
        muted.PlayMusic(Sounds.MenuMusic);
        Assert.Equal(0f, Peak(Render(muted, 0.5f)));
        // Half a second of silence still counts as half a second on the clock.
        Assert.Equal((long)(0.5f * Synth.Rate), muted.Clock);
        // Unmuting resumes the music where it had got to, not from its start.
        muted.Muted = false;
        Assert.True(Peak(Render(muted, 0.2f)) > 0f);
    }

    [Fact]
    public void AVolleyOfManyShotsStaysInRangeAndWithinItsVoices()
    {
        var m = NewMixer();
        m.PlayMusic(Sounds.WorldMusic(0));
        // One block is a sixtieth of a second, so the 180 frames make three seconds, each frame
        // asking for 12 times 6, or 72, sounds.
        var block = new float[Synth.Rate / 60];
        float peak = 0f;
        int most = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            for (int i = 0; i < 12; i++)
            {
                m.Play(Sounds.TurretShot);
                m.Play(Sounds.EnemyShot);
                m.Play(Sounds.BossVolley);
                m.Play(Sounds.Explosion);
                m.Play(Sounds.EnemyHit);
                m.Play(Sounds.MachineHit);
            }
            m.Render(block);
            peak = MathF.Max(peak, Peak(block));
            most = Math.Max(most, m.ActiveVoices);
        }
        // The lower bound catches a mix that stays in range only because it is nearly silent.
        Assert.InRange(peak, 0.3f, Mixer.Ceiling);
        // The limit comes to 18 voices, a quarter of what a single frame asks for.
        Assert.True(most <= 3 + 4 + 2 + 3 + 4 + 2, $"{most} voices at once");
    }

    [Fact]
    public void ARepeatSoonerThanItsSpacingIsDroppedAndOneAtTheSpacingPlays()
    {
        var def = Bank.Find(Sounds.TurretShot)!;
        // Rounded up so that this many samples last at least the interval. If the interval came to
        // 100.2 samples, spacing would be 101: after 100 samples a repeat is still too early,
        // after one more it plays.
        int spacing = (int)Math.Ceiling(def.MinInterval * Synth.Rate);
        var m = NewMixer();
        Assert.True(m.Play(Sounds.TurretShot));
        Assert.False(m.Play(Sounds.TurretShot)); // same block
        m.Render(new float[spacing - 1]);
        Assert.False(m.Play(Sounds.TurretShot)); // just before
        m.Render(new float[1]);
        Assert.True(m.Play(Sounds.TurretShot)); // at the spacing
        Assert.False(m.Play("no such sound"));
    }

    [Fact]
    public void VolumesReachTheMixerFromTheSettings()
    {
        // Measures the last 0.3 seconds of a new mixer under the given settings. The effect is
        // played again after the fade-in so that its start falls inside the measured stretch.
        float PeakWith(PlayerSettings s, string? music, string? effect)
        {
            var m = NewMixer();
            DesktopAudio.Apply(m, s);
            if (music != null) m.PlayMusic(music);
            if (effect != null) m.Play(effect);
            Render(m, 1.2f); // past the music's fade-in
            if (effect != null) m.Play(effect);
            return Peak(Render(m, 0.3f));
        }
        var full = PlayerSettings.Defaults with { MasterVolume = 1f, EffectsVolume = 1f, MusicVolume = 1f };
        float effect = PeakWith(full, null, Sounds.ButtonTap);
        // The effect plays alone here, so its peak has to follow the volume in proportion, to
        // three decimals; the master volume acts the same way.
        Assert.Equal(effect * 0.5f, PeakWith(full with { EffectsVolume = 0.5f }, null, Sounds.ButtonTap), 3);
        Assert.Equal(effect * 0.25f, PeakWith(full with { MasterVolume = 0.25f }, null, Sounds.ButtonTap), 3);
        Assert.True(PeakWith(full, Sounds.MenuMusic, null) > 0.05f);
        Assert.Equal(0f, PeakWith(full with { MusicVolume = 0f }, Sounds.MenuMusic, null));
        Assert.Equal(0f, PeakWith(full with { Mute = true }, Sounds.MenuMusic, Sounds.ButtonTap));
    }

    [Fact]
    public void ALoopHumsUntilStoppedThenFadesOut()
    {
        var m = NewMixer();
        int h = m.StartLoop(Sounds.LaserHum);
        Assert.NotEqual(0, h);
        // Only the part from 2.0 to 2.5 seconds is measured, when a sound played once would be
        // over.
        Assert.True(Rms(Render(m, 2.5f).AsSpan(Synth.Rate * 2)) > 0.01f); // still going after its one-second loop
        m.StopLoop(h);
        // The fade has to fit into these 0.05 seconds: after them the voice is gone and the output
        // is exactly zero.
        Render(m, 0.05f);
        Assert.Equal(0, m.ActiveVoices);
        Assert.Equal(0f, Peak(Render(m, 0.1f)));
    }

    [Fact]
    public async Task MusicRenderedAheadIsReadyAndTheSameAsMusicRenderedOnFirstUse()
    {
        var ahead = new MusicBank();
        // A new bank has composed nothing, so what is found rendered below comes from the calls in
        // this test.
        Assert.DoesNotContain(MusicBank.Names, ahead.IsRendered);
        // The names given do not limit the work: all of MusicBank.Names are expected to be
        // rendered below, and the unknown name must not upset that.
        var rendering = ahead.RenderAhead([Sounds.WorldMusic(2), "no such music"]);
        // Asked for while the workers run: it is rendered once, by whichever thread comes first.
        var early = ahead.Find(Sounds.WorldMusic(2));
        await rendering.WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var name in MusicBank.Names)
        {
            Assert.True(ahead.IsRendered(name), $"'{name}' was not rendered ahead");
            // Compared sample by sample with the shared bank, so composing has to give the same
            // result each time, whichever thread does it.
            Assert.True(Music.Find(name)!.Samples.AsSpan().SequenceEqual(ahead.Find(name)!.Samples), $"'{name}' rendered ahead differs");
        }
        // The loop handed out early must still be the bank's own; a second rendering would have
        // replaced it.
        Assert.Same(early, ahead.Find(Sounds.WorldMusic(2)));
        Assert.Null(ahead.Find("no such music"));
        Assert.False(ahead.IsRendered("no such music"));
    }

    // A windowed run's home screen asks for its loop while a worker still composes it: the frame
    // does not wait; the track playing goes on and the new one fades in once it is ready.
    [Fact]
    public void MusicWhenReady_AskedBeforeItsLoopIsComposed_FadesInOnceItIs_WithoutWaiting()
    {
        StartupOrder.FirstPictureShown(); // past the start: a loop asked for is composed at once
        var bank = new MusicBank();
        // Find composes the loop before it returns, so the first track can start without a wait.
        _ = bank.Find(Sounds.WorldMusic(0));
        var m = new Mixer(Bank, bank) { MusicWhenReady = true };
        m.PlayMusic(Sounds.WorldMusic(0)); // composed: starts at once
        Assert.Equal(Sounds.WorldMusic(0), m.Music);

        m.PlayMusic(Sounds.MenuMusic);
        Assert.Equal(Sounds.WorldMusic(0), m.Music); // not waited for: the playing one goes on meanwhile
        Assert.True(SpinWait.SpinUntil(() => bank.IsRendered(Sounds.MenuMusic), TimeSpan.FromSeconds(60)));
        // Gives the mixer a block in which to take up the loop that is now ready, before Music is
        // read.
        Render(m, 0.1f);
        Assert.Equal(Sounds.MenuMusic, m.Music);

        // Asked for another before the waited-for one is ready: the last ask holds.
        m.PlayMusic(Sounds.WorldMusic(3));
        m.PlayMusic(null);
        // Waiting until the abandoned loop is ready is the point: only then could it wrongly
        // start. The 1.5 seconds that follow leave time for the old track to fade out.
        Assert.True(SpinWait.SpinUntil(() => bank.IsRendered(Sounds.WorldMusic(3)), TimeSpan.FromSeconds(60)));
        Render(m, 1.5f);
        Assert.Null(m.Music);
        Assert.Equal(0f, Peak(Render(m, 0.1f)));
    }

    // A run that nobody hears (no device, no file): a track asked for composes nothing and plays nothing.
    [Fact]
    public void ASilentMixer_ComposesNoLoopForATrackAskedFor_AndPlaysNone()
    {
        // Has to be a new bank: in the shared one another test may already have composed this
        // loop, and IsRendered would show nothing.
        var bank = new MusicBank();
        var m = new Mixer(Bank, bank) { Silent = true };
        m.PlayMusic(Sounds.WorldMusic(2));
        Assert.False(bank.IsRendered(Sounds.WorldMusic(2)));
        Assert.Null(m.Music);
        Assert.Equal(0f, Peak(Render(m, 0.1f)));
        // The same mixer, heard: the track is composed and plays.
        var heard = new Mixer(Bank, bank);
        // MusicWhenReady is not set on this mixer, so the loop is composed within the call and can
        // be checked right after it.
        heard.PlayMusic(Sounds.WorldMusic(2));
        Assert.True(bank.IsRendered(Sounds.WorldMusic(2)));
        Assert.Equal(Sounds.WorldMusic(2), heard.Music);
    }

    [Fact]
    public void TheFileGetsExactlyTheGameTimeThatPassed()
    {
        var path = Path.Combine(Path.GetTempPath(), $"shellstep-audio-{Guid.NewGuid():N}.wav");
        try
        {
            var audio = new GameAudio(NewMixer(), null, new WavWriter(path, Synth.Rate));
            audio.PlaySound(Sounds.CoinPickup);
            // Sixty steps of a sixtieth make one second, and the file must hold exactly that many
            // samples, so rounding in single steps must not add up.
            for (int i = 0; i < 60; i++) audio.Advance(1.0 / 60.0);
            audio.Dispose();
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Offsets follow the WAV header: the size of the data at byte 40, the file's length
            // less 8 at byte 4, and samples from byte 44, two bytes each.
            Assert.Equal(Synth.Rate * 2, BitConverter.ToInt32(bytes, 40)); // one second of 16-bit mono
            Assert.Equal(44 + Synth.Rate * 2, bytes.Length);
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            // The first 4000 bytes are 2000 samples; one that is not zero shows that the pickup
            // was written, not just silence of the right length.
            Assert.Contains(bytes.Skip(44).Take(4000), b => b != 0);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
