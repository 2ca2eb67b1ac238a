using Shellstep.Game.Core;
using Shellstep.Platform.Hosting;
using static Shellstep.Desktop.Audio.Synth;

namespace Shellstep.Desktop.Audio;

/// <summary>
/// The music: one loop per world theme and one for the menus, composed by rule from a key, a
/// chord progression and a tempo. Each loop is rendered once, on first use or ahead of it on
/// worker threads (<see cref="RenderAhead"/>), so that a world's first frame does not spend a
/// tenth of a second composing its music. Notes that ring past the end of the loop wrap round to
/// its start, so the loop joins without a seam.
/// </summary>
internal sealed class MusicBank
{
    /// <param name="Degrees">The chord of each two-bar step, as scale degrees (0 = the tonic).</param>
    private sealed record Theme(string Name, int Root, int[] Scale, int[] Degrees, float Bpm, Wave Lead, bool Drums, uint Seed);

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    private static readonly Theme[] Themes =
    [
        new(Sounds.MenuMusic, 57, Major, [0, 4, 5, 3], 96f, Wave.Sine, false, 101),
        new("music world 1", 55, Major, [0, 5, 3, 4], 120f, Wave.Triangle, true, 102),
        new("music world 2", 52, Minor, [0, 5, 2, 6], 126f, Wave.Square, true, 103),
        new("music world 3", 50, Dorian, [0, 3, 0, 4], 132f, Wave.Triangle, true, 104),
        new("music world 4", 53, Minor, [0, 3, 4, 4], 138f, Wave.Saw, true, 105),
        new("music world 5", 48, Minor, [0, 6, 5, 4], 144f, Wave.Square, true, 106),
    ];

    /// <summary>Worker threads of a render ahead: two, so the first two loops asked for are ready soonest.</summary>
    private const int AheadWorkers = 2;

    // One render per loop whichever thread asks first; a second asker waits for that one.
    private readonly Dictionary<string, Lazy<SoundDef>> _loops;

    public MusicBank()
    {
        _loops = new Dictionary<string, Lazy<SoundDef>>(StringComparer.Ordinal);
        foreach (var theme in Themes)
            _loops[theme.Name] = new Lazy<SoundDef>(() => new SoundDef(theme.Name, Render(theme), 0.22f, 1, 0f, Loop: true),
                LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public static IEnumerable<string> Names => Themes.Select(t => t.Name);

    /// <summary>The loop of that name, rendered now (or waited for, while a worker renders it) if it
    /// has not been; null for an unknown name.</summary>
    public SoundDef? Find(string name) => _loops.TryGetValue(name, out var loop) ? loop.Value : null;

    /// <summary>Whether the loop of that name is rendered already.</summary>
    public bool IsRendered(string name) => _loops.TryGetValue(name, out var loop) && loop.IsValueCreated;

    /// <summary>Whether a loop of that name exists (rendered or not).</summary>
    public bool Knows(string name) => _loops.ContainsKey(name);

    /// <summary>Renders that loop on a worker, unless one renders it already or it is done (a render
    /// ahead may not have reached it yet): at once, or during the start once the first picture is drawn.</summary>
    public void RenderSoon(string name)
    {
        if (!_loops.TryGetValue(name, out var loop) || loop.IsValueCreated) return;
        lock (_soon)
            if (!_soon.Add(name)) return;
        StartupOrder.AfterFirstPicture(() => _ = loop.Value);
    }

    private readonly HashSet<string> _soon = new(StringComparer.Ordinal);

    /// <summary>
    /// Renders every loop on worker threads: <paramref name="first"/> (names; unknown ones are
    /// skipped) before the rest, in that order. A loop asked for while it renders is waited for; one
    /// asked for before a worker reached it is rendered by the caller, as without a render ahead.
    /// </summary>
    public Task RenderAhead(IEnumerable<string> first)
    {
        var order = new System.Collections.Concurrent.ConcurrentQueue<Lazy<SoundDef>>();
        var queued = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in first.Concat(Names))
            if (_loops.TryGetValue(name, out var loop) && queued.Add(name)) order.Enqueue(loop);
        var workers = new Task[AheadWorkers];
        for (int i = 0; i < workers.Length; i++)
            workers[i] = Task.Run(() =>
            {
                while (order.TryDequeue(out var loop)) _ = loop.Value;
            });
        return Task.WhenAll(workers);
    }

    private static float[] Render(Theme th)
    {
        float beat = 60f / th.Bpm;
        int beats = th.Degrees.Length * 8;
        var s = new float[Samples(beats * beat)];
        uint rnd = th.Seed;
        for (int step = 0; step < th.Degrees.Length; step++)
        {
            int[] chord = Chord(th, th.Degrees[step]);
            float at = step * 8 * beat;
            // pad: the chord held over both bars
            foreach (var n in chord) Note(s, at, 8 * beat, Wave.Sine, Midi(n + 12), 0.10f, 0.15f, 0.4f);
            for (int b = 0; b < 8; b++)
            {
                float t = at + b * beat;
                // bass: root on the beat, the fifth on the last beat of each bar
                int bass = (b % 4 == 3 ? chord[2] : chord[0]) - 12;
                Note(s, t, beat * 0.9f, Wave.Triangle, Midi(bass), 0.45f, 3f, 0.01f);
                // arpeggio: four sixteenths a beat through the chord, one octave up, now and then skipped
                for (int q = 0; q < 4; q++)
                {
                    rnd ^= rnd << 13; rnd ^= rnd >> 17; rnd ^= rnd << 5;
                    if ((rnd & 7) == 0) continue;
                    int n = chord[(b * 4 + q) % 3] + 12 + ((rnd >> 4 & 3) == 0 ? 12 : 0);
                    Note(s, t + q * beat / 4, beat / 4 * 1.6f, th.Lead, Midi(n), 0.12f, 14f, 0.004f);
                }
                if (th.Drums)
                {
                    Kick(s, t);
                    NoiseHit(s, t + beat / 2, 0.05f, 0.10f, ref rnd);
                    if (b % 2 == 1) NoiseHit(s, t, 0.12f, 0.16f, ref rnd);
                }
            }
        }
        return Normalize(s, 0.9f);
    }

    /// <summary>A triad on a scale degree, as MIDI notes.</summary>
    private static int[] Chord(Theme th, int degree)
    {
        int Note(int d) => th.Root + th.Scale[d % 7] + 12 * (d / 7);
        return [Note(degree), Note(degree + 2), Note(degree + 4)];
    }

    private static void Note(float[] s, float start, float seconds, Wave wave, float f, float gain, float decay, float attack)
    {
        int from = Samples(start), n = Samples(seconds);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += f / Rate;
            s[(from + i) % s.Length] += gain * Envelope(t, seconds, attack, decay) * Osc(wave, phase);
        }
    }

    private static void Kick(float[] s, float start)
    {
        int from = Samples(start), n = Samples(0.18f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += (45f + 110f * MathF.Exp(-t * 30f)) / Rate;
            s[(from + i) % s.Length] += 0.55f * Envelope(t, 0.18f, 0.002f, 18f) * (float)Math.Sin(phase * Math.Tau);
        }
    }

    private static void NoiseHit(float[] s, float start, float seconds, float gain, ref uint rnd)
    {
        int from = Samples(start), n = Samples(seconds);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            rnd ^= rnd << 13; rnd ^= rnd >> 17; rnd ^= rnd << 5;
            float white = (rnd & 0xFFFFFF) / (float)0x800000 - 1f;
            float high = white - prev; // a first difference: the hiss without the rumble
            prev = white;
            s[(from + i) % s.Length] += gain * Envelope(i / (float)Rate, seconds, 0.001f, 40f) * high;
        }
    }
}
