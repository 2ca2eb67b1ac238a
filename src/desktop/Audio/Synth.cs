namespace Shellstep.Desktop.Audio;

/// <summary>
/// Building blocks for sounds made in code: mono float samples at <see cref="Rate"/>, written
/// into buffers by adding, so layers stack. Noise comes from a seeded generator, so every build
/// of a sound is the same.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    public enum Wave { Sine, Triangle, Square, Saw }

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int Samples(float seconds) => (int)(seconds * Rate);

    public static float Osc(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(p * Math.Tau),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Square => p < 0.5 ? 0.8f : -0.8f,
            _ => (float)(2 * p - 1),
        };
    }

    /// <summary>A tone whose pitch glides exponentially from <paramref name="f0"/> to <paramref name="f1"/>,
    /// with a short attack and an exponential decay of <paramref name="decay"/> (per second).</summary>
    public static void Tone(float[] into, float start, float seconds, Wave wave, float f0, float f1, float gain, float decay, float attack = 0.004f)
    {
        int from = Samples(start), n = Samples(seconds);
        double phase = 0;
        for (int i = 0; i < n && from + i < into.Length; i++)
        {
            float t = i / (float)Rate;
            float k = n > 1 ? i / (float)(n - 1) : 0f;
            float f = f0 * MathF.Pow(f1 / f0, k);
            phase += f / Rate;
            into[from + i] += gain * Envelope(t, seconds, attack, decay) * Osc(wave, phase);
        }
    }

    /// <summary>Noise through a one-pole low-pass whose cut-off glides from <paramref name="cut0"/> to
    /// <paramref name="cut1"/> Hz; decays like <see cref="Tone"/>.</summary>
    public static void Noise(float[] into, float start, float seconds, float cut0, float cut1, float gain, float decay, uint seed, float attack = 0.002f)
    {
        int from = Samples(start), n = Samples(seconds);
        uint s = seed == 0 ? 0x9E3779B9u : seed;
        float low = 0f;
        for (int i = 0; i < n && from + i < into.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float white = (s & 0xFFFFFF) / (float)0x800000 - 1f;
            float k = n > 1 ? i / (float)(n - 1) : 0f;
            float cut = cut0 * MathF.Pow(cut1 / cut0, k);
            float a = 1f - MathF.Exp(-MathF.Tau * cut / Rate);
            low += a * (white - low);
            float t = i / (float)Rate;
            into[from + i] += gain * Envelope(t, seconds, attack, decay) * low;
        }
    }

    /// <summary>Rises over <paramref name="attack"/>, decays exponentially, and fades out over the last
    /// quarter of the sound (at most 30 ms) so it never ends in a click.</summary>
    public static float Envelope(float t, float length, float attack, float decay)
    {
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float tail = MathF.Min(1f, (length - t) / MathF.Min(0.03f, length * 0.25f));
        return a * MathF.Exp(-decay * t) * MathF.Max(0f, tail);
    }

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
