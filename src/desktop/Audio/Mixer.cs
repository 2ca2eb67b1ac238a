using Shellstep.Platform.Diagnostics;

namespace Shellstep.Desktop.Audio;

/// <summary>
/// Mixes effects and music into mono samples. Each effect has its own voice limit (a new copy
/// beyond it takes over the oldest one) and a minimum spacing between starts; all voices share
/// <see cref="VoiceCount"/> slots. The sum goes through the volumes and then a peak limiter with
/// instant attack, so the output never leaves ±<see cref="Ceiling"/> however much plays at once.
/// Main thread only; <see cref="Render"/> allocates nothing.
/// </summary>
internal sealed class Mixer
{
    public const int VoiceCount = 32;
    public const float Ceiling = 0.89f; // -1 dBFS
    public const float MusicFadeSeconds = 1f;
    private const float LoopStopSeconds = 0.03f;
    private const float LimiterRelease = 0.0005f; // per sample: about 50 ms back to unity

    private sealed class Voice
    {
        public SoundDef? Def;
        public int Position;
        public long StartedAt;
        public int Handle;
        public float Fade = 1f;
        public float FadeStep; // negative while stopping
    }

    private readonly SoundBank _bank;
    private readonly MusicBank _music;
    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly Dictionary<SoundDef, long> _lastStart = [];
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly Voice _track = new();
    private readonly Voice _fading = new();
    private long _clock;
    private int _nextHandle;
    private float _limiterGain = 1f;

    public Mixer(SoundBank bank, MusicBank music)
    {
        _bank = bank;
        _music = music;
        for (int i = 0; i < _voices.Length; i++) _voices[i] = new Voice();
    }

    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    /// <summary>Samples rendered so far.</summary>
    public long Clock => _clock;

    public int ActiveVoices => _voices.Count(v => v.Def != null);

    public string? Music => _track.Def?.Name;

    /// <summary>Starts an effect with the next block; false when the name is unknown or the repeat was too soon.</summary>
    public bool Play(string name)
    {
        var def = Lookup(name);
        if (def == null) return false;
        return Start(def, 0) != null;
    }

    /// <summary>Starts a looping effect; 0 when nothing could start.</summary>
    public int StartLoop(string name)
    {
        var def = Lookup(name);
        if (def == null) return 0;
        var v = Start(def, ++_nextHandle, ignoreSpacing: true);
        return v?.Handle ?? 0;
    }

    public void StopLoop(int handle)
    {
        if (handle == 0) return;
        foreach (var v in _voices)
            if (v.Def != null && v.Handle == handle) v.FadeStep = -1f / (LoopStopSeconds * Synth.Rate);
    }

    /// <summary>
    /// A track asked for before its loop is composed waits for it instead of stopping the frame
    /// (composing one takes a tenth of a second of a worker): the one playing goes on, and the new
    /// one fades in with the first block after its loop is ready. Off, the caller waits for the loop
    /// and the track starts at once, as a recording of the mix in game time needs.
    /// </summary>
    public bool MusicWhenReady { get; init; }

    /// <summary>
    /// Nothing hears the mix (no device and no file): a track asked for is only checked by name,
    /// and no loop is composed for it (a tenth of a second of processor time each, on threads the
    /// run's first frames share the machine with).
    /// </summary>
    public bool Silent { get; init; }

    // The track asked for whose loop is still being composed (with MusicWhenReady).
    private string? _pendingMusic;

    /// <summary>Fades to the named track (unknown names and null fade to silence).</summary>
    public void PlayMusic(string? name)
    {
        _pendingMusic = null;
        if (Silent)
        {
            if (!string.IsNullOrEmpty(name) && !_music.Knows(name)) Warn(name);
            return;
        }
        if (MusicWhenReady && !string.IsNullOrEmpty(name) && _music.Knows(name) && !_music.IsRendered(name))
        {
            if (name == _track.Def?.Name) return;
            _pendingMusic = name;
            _music.RenderSoon(name);
            return;
        }
        var def = string.IsNullOrEmpty(name) ? null : _music.Find(name);
        if (def == null && !string.IsNullOrEmpty(name)) Warn(name);
        if (def == _track.Def) return;
        _fading.Def = _track.Def;
        _fading.Position = _track.Position;
        _fading.Fade = _track.Def == null ? 0f : _track.Fade;
        _fading.FadeStep = -1f / (MusicFadeSeconds * Synth.Rate);
        _track.Def = def;
        _track.Position = 0;
        _track.Fade = 0f;
        _track.FadeStep = 1f / (MusicFadeSeconds * Synth.Rate);
    }

    private SoundDef? Lookup(string name)
    {
        var def = _bank.Find(name);
        if (def == null) Warn(name);
        return def;
    }

    private void Warn(string name)
    {
        if (_unknown.Add(name)) Debug.LogWarning($"audio: no sound is made for '{name}'");
    }

    private Voice? Start(SoundDef def, int handle, bool ignoreSpacing = false)
    {
        if (!ignoreSpacing && _lastStart.TryGetValue(def, out var last) && _clock - last < def.MinInterval * Synth.Rate) return null;
        _lastStart[def] = _clock;
        Voice? oldestSame = null, oldestAny = null, free = null;
        int same = 0;
        foreach (var v in _voices)
        {
            if (v.Def == null) { free ??= v; continue; }
            if (v.Def == def)
            {
                same++;
                if (oldestSame == null || v.StartedAt < oldestSame.StartedAt) oldestSame = v;
            }
            if (!v.Def.Loop && (oldestAny == null || v.StartedAt < oldestAny.StartedAt)) oldestAny = v;
        }
        var slot = same >= def.MaxVoices ? oldestSame : free ?? oldestAny;
        if (slot == null) return null;
        slot.Def = def;
        slot.Position = 0;
        slot.StartedAt = _clock;
        slot.Handle = handle;
        slot.Fade = 1f;
        slot.FadeStep = 0f;
        return slot;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        if (_pendingMusic is { } waiting && _music.IsRendered(waiting)) PlayMusic(waiting);
        output.Clear();
        float effects = Math.Clamp(EffectsVolume, 0f, 1f);
        foreach (var v in _voices)
            if (v.Def != null) Mix(v, output, effects);
        float music = Math.Clamp(MusicVolume, 0f, 1f);
        if (_fading.Def != null) Mix(_fading, output, music);
        if (_track.Def != null) Mix(_track, output, music, keepAtZero: true);

        float master = Muted ? 0f : Math.Clamp(MasterVolume, 0f, 1f);
        float g = _limiterGain;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i] * master;
            float a = MathF.Abs(x);
            g = MathF.Min(1f, g + LimiterRelease);
            if (a * g > Ceiling) g = Ceiling / a;
            output[i] = Math.Clamp(x * g, -Ceiling, Ceiling); // the division can round a hair over
        }
        _limiterGain = g;
        _clock += output.Length;
    }

    /// <summary>Adds one voice; a one-shot ends at its last sample, a loop wraps, a fade-out frees the voice at zero.</summary>
    private static void Mix(Voice v, Span<float> output, float bus, bool keepAtZero = false)
    {
        var def = v.Def!;
        var src = def.Samples;
        float gain = def.Gain * bus;
        int pos = v.Position;
        float fade = v.Fade, step = v.FadeStep;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= src.Length)
            {
                if (!def.Loop) { v.Def = null; break; }
                pos = 0;
            }
            if (step != 0f)
            {
                fade += step;
                if (fade >= 1f) { fade = 1f; step = 0f; }
                else if (fade <= 0f)
                {
                    fade = 0f;
                    if (!keepAtZero) { v.Def = null; break; }
                    step = 0f;
                }
            }
            output[i] += src[pos++] * gain * fade;
        }
        v.Position = pos;
        v.Fade = fade;
        v.FadeStep = step;
    }
}
