using Raylib_cs;

namespace Shellstep.Desktop.Audio;

/// <summary>A very short click synthesized in code: a decaying sine burst, louder and lower for stronger cues.</summary>
internal sealed unsafe class TickSound : IDisposable
{
    public const int SampleRate = 44100;
    private Sound _sound;
    private bool _loaded;

    public TickSound(AudioOutput audio, float frequency, float seconds, float volume)
    {
        if (!audio.Available) return;
        var samples = Synthesize(frequency, seconds, volume);
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // LoadSoundFromWave copies the samples into the device's buffer.
            _sound = Raylib.LoadSoundFromWave(wave);
        }
        _loaded = Raylib.IsSoundValid(_sound);
    }

    /// <summary>16-bit mono samples of the tick: an exponential fade with a short attack so it does not pop.</summary>
    public static short[] Synthesize(float frequency, float seconds, float volume)
    {
        int n = Math.Max(1, (int)(SampleRate * seconds));
        var s = new short[n];
        float attack = SampleRate * 0.002f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, i / attack) * MathF.Exp(-6f * i / n);
            s[i] = (short)(Math.Clamp(volume, 0f, 1f) * env * 32000f * MathF.Sin(2f * MathF.PI * frequency * t));
        }
        return s;
    }

    public void Play()
    {
        if (_loaded) Raylib.PlaySound(_sound);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        Raylib.UnloadSound(_sound);
    }
}
