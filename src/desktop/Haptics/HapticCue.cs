using System.Numerics;
using Shellstep.Desktop.Audio;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Desktop.Haptics;

/// <summary>
/// What the desktop gives in place of a vibration: a short shake of the picture and, with an audio
/// device, a synthesized tick. Stronger cues shake more and tick lower. The platform's haptics
/// interface forwards its presets here (<see cref="Play"/> with a strength in [0, 1]).
/// </summary>
internal sealed class HapticCue : IDisposable
{
    public const float Duration = 0.12f;
    public const float MaxShakePixels = 6f;

    private readonly Action<string>? _tick;
    private float _left;
    private float _amplitude;
    private int _seed = 1;

    /// <param name="tick">Plays a named effect (the mixer); null for a silent cue.</param>
    public HapticCue(Action<string>? tick, bool enabled)
    {
        Enabled = enabled;
        _tick = tick;
    }

    /// <summary>Off with --no-haptics.</summary>
    public bool Enabled { get; set; }

    public bool Supported => true;

    public void Play(float strength)
    {
        if (!Enabled) return;
        strength = Mathx.Clamp01(strength);
        _amplitude = MathF.Max(_amplitude * (_left / Duration), MaxShakePixels * (0.3f + 0.7f * strength));
        _left = Duration;
        _tick?.Invoke(strength >= 0.5f ? SoundBank.TickHeavy : SoundBank.TickLight);
    }

    /// <summary>The shake offset in pixels for this frame; advances by the real frame time.</summary>
    public Vector2 Advance(float unscaledDt)
    {
        if (_left <= 0f) return Vector2.Zero;
        _left = MathF.Max(0f, _left - unscaledDt);
        float k = _amplitude * (_left / Duration);
        _seed = _seed * 1103515245 + 12345;
        float a = (_seed >> 8 & 0xFFFF) / 65535f * MathF.Tau;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * k;
    }

    public void Dispose() { }
}
