/*
 * Builds the game's sound effects as sample arrays and hands them to the mixer with their playback
 * limits. A shared lazy value runs the list of recipes once; each bank then indexes the results by
 * name, and the mixer fetches one through Find when a sound is asked for. A recipe allocates a
 * buffer, layers tones and noise into it at offsets in seconds, and normalizes it. Loudness
 * between effects is therefore balanced by the gain in the list, not in the recipes.
 */
using Shellstep.Game.Core;
using static Shellstep.Desktop.Audio.Synth;

namespace Shellstep.Desktop.Audio;

/// <summary>One synthesized effect and how the mixer may play it.</summary>
/// <param name="MaxVoices">At most this many copies sound at once; a new one replaces the oldest.</param>
/// <param name="MinInterval">A repeat sooner than this (seconds of output) is dropped: twenty shots in
/// one frame are one shot, not one twenty times as loud.</param>
internal sealed record SoundDef(string Name, float[] Samples, float Gain, int MaxVoices, float MinInterval, bool Loop = false);

/// <summary>
/// Every effect the game names, synthesized in code once per process (a few seconds of samples in
/// all), on a worker thread from <see cref="PrepareAhead"/> while the window opens; a bank made
/// before that is done waits for it. The haptic stand-in's two ticks live here too.
/// </summary>
internal sealed class SoundBank
{
    public const string TickLight = "haptic tick light";
    public const string TickHeavy = "haptic tick heavy";

    /// <summary>The samples are only ever read, so every bank shares one synthesis.</summary>
    private static readonly Lazy<SoundDef[]> Made = new(() => [.. Build()], LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Filled only by the constructor and read afterwards. Names match by ordinal comparison, so a
    /// difference in case is a miss.
    /// </summary>
    private readonly Dictionary<string, SoundDef> _defs = new(StringComparer.Ordinal);

    /// <summary>
    /// Blocks until the shared synthesis is done, or runs it on this thread if nothing has started
    /// it. The Lazy keeps an exception thrown by a recipe, so every later bank would fail with the
    /// same one. If two definitions shared a name, the later one would win.
    /// </summary>
    public SoundBank()
    {
        foreach (var d in Made.Value) _defs[d.Name] = d;
    }

    /// <summary>Starts synthesizing the effects on a worker thread.</summary>
    public static Task PrepareAhead() => Task.Run(() => _ = Made.Value);

    public IReadOnlyCollection<SoundDef> All => _defs.Values;

    /// <summary>
    /// Null for an unknown name, which the mixer turns into a warning and no sound. A null name
    /// throws, as the dictionary accepts no null key.
    /// </summary>
    public SoundDef? Find(string name) => _defs.GetValueOrDefault(name);

    /// <summary>
    /// An iterator, so the recipes run only while it is enumerated. Enumerate it once: SoundDef
    /// equality compares the sample array by reference, so definitions from a second run would not
    /// equal the first, and the mixer's voice limits and spacing, which rest on that equality,
    /// would treat them as different effects.
    /// </summary>
    private static IEnumerable<SoundDef> Build()
    {
        // The numbers are gain, voice limit and minimum spacing in seconds. Here a repeat 40 ms
        // after the last start is dropped and one at 50 ms plays; a fourth copy while three sound
        // takes over the oldest.
        yield return new(Sounds.TurretShot, TurretShot(), 0.30f, 3, 0.045f);
        yield return new(Sounds.EnemyShot, EnemyShot(), 0.28f, 4, 0.05f);
        yield return new(Sounds.BossVolley, BossVolley(), 0.45f, 2, 0.12f);
        yield return new(Sounds.EnemyHit, EnemyHit(), 0.22f, 4, 0.04f);
        yield return new(Sounds.MachineHit, MachineHit(), 0.50f, 2, 0.08f);
        yield return new(Sounds.Roll, Roll(), 0.40f, 1, 0.1f);
        yield return new(Sounds.Shield, Shield(), 0.26f, 1, 0.1f);
        yield return new(Sounds.StandUp, StandUp(), 0.32f, 1, 0.1f);
        yield return new(Sounds.CoinPickup, CoinPickup(), 0.26f, 3, 0.05f);
        yield return new(Sounds.CoinBurst, CoinBurst(), 0.30f, 1, 0.1f);
        yield return new(Sounds.HealthPickup, HealthPickup(), 0.34f, 1, 0.1f);
        yield return new(Sounds.BarrierBreak, BarrierBreak(), 0.46f, 2, 0.1f);
        // Started through the mixer's StartLoop, which ignores spacing. With two already humming,
        // a third start reuses the older voice and replaces its handle, so the earlier handle no
        // longer stops anything.
        yield return new(Sounds.LaserHum, LaserHum(), 0.14f, 2, 0f, Loop: true);
        yield return new(Sounds.Explosion, Explosion(), 0.50f, 3, 0.06f);
        yield return new(Sounds.DeathPieces, DeathPieces(), 0.30f, 2, 0.06f);
        yield return new(Sounds.ButtonTap, ButtonTap(), 0.32f, 2, 0.03f);
        // The sound lasts 1.3 s but the spacing is 0.5 s: with one voice, a repeat in between cuts
        // it off and starts it over.
        yield return new(Sounds.LevelComplete, LevelComplete(), 0.50f, 1, 0.5f);
        yield return new(Sounds.GameOver, GameOver(), 0.50f, 1, 0.5f);
        yield return new(Sounds.ChestOpen, ChestOpen(), 0.46f, 1, 0.2f);
        yield return new(TickLight, Tick(1400f, 0.025f), 0.22f, 2, 0.03f);
        yield return new(TickHeavy, Tick(520f, 0.05f), 0.35f, 2, 0.03f);
    }

    private static float[] TurretShot()
    {
        var s = Buffer(0.09f);
        Tone(s, 0f, 0.09f, Wave.Square, 1150f, 320f, 0.5f, 30f);
        Noise(s, 0f, 0.03f, 6000f, 1500f, 0.5f, 60f, 11);
        return Normalize(s, 1f);
    }

    private static float[] EnemyShot()
    {
        var s = Buffer(0.12f);
        Tone(s, 0f, 0.12f, Wave.Triangle, 620f, 210f, 0.8f, 22f);
        Tone(s, 0f, 0.12f, Wave.Saw, 310f, 105f, 0.25f, 26f);
        return Normalize(s, 1f);
    }

    private static float[] BossVolley()
    {
        var s = Buffer(0.42f);
        Tone(s, 0f, 0.42f, Wave.Saw, 190f, 55f, 0.6f, 8f);
        Noise(s, 0f, 0.3f, 2500f, 300f, 0.8f, 10f, 23);
        Tone(s, 0.05f, 0.25f, Wave.Square, 240f, 80f, 0.25f, 14f);
        return Normalize(s, 1f);
    }

    private static float[] EnemyHit()
    {
        var s = Buffer(0.06f);
        Noise(s, 0f, 0.05f, 8000f, 2500f, 0.7f, 70f, 31);
        Tone(s, 0f, 0.06f, Wave.Sine, 1500f, 900f, 0.6f, 55f);
        return Normalize(s, 1f);
    }

    private static float[] MachineHit()
    {
        var s = Buffer(0.24f);
        Tone(s, 0f, 0.24f, Wave.Sine, 170f, 60f, 0.9f, 14f);
        Noise(s, 0f, 0.12f, 3000f, 500f, 0.6f, 28f, 37);
        Tone(s, 0f, 0.1f, Wave.Square, 95f, 70f, 0.2f, 30f);
        return Normalize(s, 1f);
    }

    private static float[] Roll()
    {
        var s = Buffer(0.4f);
        Noise(s, 0f, 0.4f, 400f, 3500f, 1f, 3f, 41, attack: 0.08f);
        Tone(s, 0f, 0.4f, Wave.Triangle, 120f, 260f, 0.35f, 5f, attack: 0.05f);
        return Normalize(s, 1f);
    }

    private static float[] Shield()
    {
        var s = Buffer(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Envelope(t, 0.5f, 0.03f, 5f);
            // Swings between 0.2 and 1.0 eighteen times a second, so the tone flutters without
            // dropping out.
            float trem = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 18f * t);
            s[i] = env * trem * (0.5f * MathF.Sin(MathF.Tau * 660f * t) + 0.35f * MathF.Sin(MathF.Tau * 990f * t) + 0.2f * MathF.Sin(MathF.Tau * 1320f * t));
        }
        return Normalize(s, 1f);
    }

    private static float[] StandUp()
    {
        var s = Buffer(0.22f);
        Tone(s, 0f, 0.1f, Wave.Square, 280f, 300f, 0.35f, 12f);
        // Starts 10 ms before the first tone ends, and 0.09 + 0.13 s fills the buffer exactly.
        Tone(s, 0.09f, 0.13f, Wave.Square, 420f, 600f, 0.35f, 12f);
        Noise(s, 0f, 0.05f, 1500f, 800f, 0.3f, 40f, 43);
        return Normalize(s, 1f);
    }

    private static float[] CoinPickup()
    {
        var s = Buffer(0.16f);
        Tone(s, 0f, 0.06f, Wave.Sine, Midi(88), Midi(88), 0.8f, 20f);
        Tone(s, 0.05f, 0.11f, Wave.Sine, Midi(93), Midi(93), 0.9f, 18f);
        // Twelve semitones below the second note: a quiet octave under it for body.
        Tone(s, 0.05f, 0.11f, Wave.Triangle, Midi(81), Midi(81), 0.15f, 18f);
        return Normalize(s, 1f);
    }

    private static float[] CoinBurst()
    {
        var s = Buffer(0.42f);
        int[] notes = [84, 88, 91, 96, 100];
        // The last note starts at 4 * 0.06 = 0.24 s and ends at 0.42 s, the buffer's length.
        // Another note or a wider step needs a longer buffer.
        for (int i = 0; i < notes.Length; i++) Tone(s, i * 0.06f, 0.18f, Wave.Sine, Midi(notes[i]), Midi(notes[i]), 0.6f, 16f);
        return Normalize(s, 1f);
    }

    private static float[] HealthPickup()
    {
        var s = Buffer(0.42f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++) Tone(s, i * 0.07f, 0.2f, Wave.Triangle, Midi(notes[i]), Midi(notes[i]), 0.6f, 9f, attack: 0.01f);
        return Normalize(s, 1f);
    }

    private static float[] BarrierBreak()
    {
        var s = Buffer(0.6f);
        Noise(s, 0f, 0.6f, 7000f, 600f, 1f, 7f, 53);
        Tone(s, 0f, 0.3f, Wave.Sine, 110f, 45f, 0.8f, 10f);
        // Five falling shards 50 ms apart; the last runs from 880 down to 600.
        for (int i = 0; i < 5; i++) Tone(s, 0.04f + i * 0.05f, 0.05f, Wave.Square, 1800f - i * 230f, 1200f - i * 150f, 0.15f, 40f);
        return Normalize(s, 1f);
    }

    /// <summary>A seamless one-second loop: every partial makes a whole number of cycles.</summary>
    private static float[] LaserHum()
    {
        var s = Buffer(1f);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double wobble = 0.004 * Math.Sin(Math.Tau * 6 * t);
            // There is no envelope, since a fade would be heard at each wrap. Over one second the
            // rates 110, 220, 880, 6 and 4 all complete whole cycles; at 0.9 s the 6 Hz wobble
            // would stop at 5.4 cycles and the joint would click.
            s[i] = (float)(0.5 * Osc(Wave.Saw, 110 * t + wobble) + 0.3 * Math.Sin(Math.Tau * 220 * t) + 0.15 * Math.Sin(Math.Tau * 880 * t) * (0.5 + 0.5 * Math.Sin(Math.Tau * 4 * t)));
        }
        return Normalize(s, 1f);
    }

    private static float[] Explosion()
    {
        var s = Buffer(0.8f);
        Noise(s, 0f, 0.8f, 4000f, 150f, 1f, 5f, 61);
        Tone(s, 0f, 0.5f, Wave.Sine, 90f, 35f, 0.9f, 6f);
        return Normalize(s, 1f);
    }

    private static float[] DeathPieces()
    {
        var s = Buffer(0.36f);
        // Uneven gaps, so the pieces scatter instead of ticking in rhythm.
        float[] at = [0f, 0.05f, 0.11f, 0.16f, 0.24f];
        for (int i = 0; i < at.Length; i++)
        {
            Noise(s, at[i], 0.04f, 5000f - 600f * i, 2000f, 0.6f, 60f, (uint)(71 + i));
            Tone(s, at[i], 0.05f, Wave.Triangle, 700f - 80f * i, 400f - 50f * i, 0.4f, 50f);
        }
        return Normalize(s, 1f);
    }

    private static float[] ButtonTap()
    {
        var s = Buffer(0.05f);
        Tone(s, 0f, 0.05f, Wave.Sine, 1900f, 1500f, 0.8f, 60f, attack: 0.001f);
        Tone(s, 0f, 0.03f, Wave.Triangle, 950f, 800f, 0.25f, 80f, attack: 0.001f);
        return Normalize(s, 1f);
    }

    private static float[] LevelComplete()
    {
        var s = Buffer(1.3f);
        int[] notes = [72, 76, 79, 84];
        // Plays only the first three notes, as a run; the top one is kept for the chord that
        // follows at 0.4 s.
        for (int i = 0; i < 3; i++) Tone(s, i * 0.13f, 0.2f, Wave.Square, Midi(notes[i]), Midi(notes[i]), 0.3f, 8f, attack: 0.01f);
        foreach (var n in new[] { 72, 76, 79, 84 }) Tone(s, 0.4f, 0.9f, Wave.Triangle, Midi(n), Midi(n), 0.3f, 2.5f, attack: 0.02f);
        return Normalize(s, 1f);
    }

    private static float[] GameOver()
    {
        var s = Buffer(1.3f);
        int[] notes = [67, 64, 60];
        for (int i = 0; i < 3; i++) Tone(s, i * 0.25f, 0.3f, Wave.Saw, Midi(notes[i]), Midi(notes[i]) * 0.98f, 0.35f, 5f, attack: 0.01f);
        // Enters as the third note is fading (0.5 to 0.8 s), slides down two semitones and ends
        // with the buffer at 1.3 s.
        Tone(s, 0.75f, 0.55f, Wave.Triangle, Midi(55), Midi(53), 0.6f, 3f, attack: 0.01f);
        return Normalize(s, 1f);
    }

    private static float[] ChestOpen()
    {
        var s = Buffer(0.9f);
        Tone(s, 0f, 0.3f, Wave.Saw, 90f, 140f, 0.4f, 4f, attack: 0.03f);
        Noise(s, 0f, 0.3f, 600f, 900f, 0.3f, 4f, 83, attack: 0.03f);
        int[] notes = [84, 88, 91, 96, 100, 103];
        // The chimes wait for the 0.3 s creak to finish; the sixth starts at 0.55 s and ends at
        // 0.9 s, the buffer's length.
        for (int i = 0; i < notes.Length; i++) Tone(s, 0.3f + i * 0.05f, 0.35f, Wave.Sine, Midi(notes[i]), Midi(notes[i]), 0.35f, 7f);
        return Normalize(s, 1f);
    }

    private static float[] Tick(float frequency, float seconds)
    {
        var s = Buffer(seconds);
        // The decay scales inversely with length, 240 for 25 ms and 120 for 50 ms, so a tick of
        // either length dies away over its own duration.
        Tone(s, 0f, seconds, Wave.Sine, frequency, frequency, 1f, 6f / seconds, attack: 0.002f);
        return Normalize(s, 1f);
    }
}
