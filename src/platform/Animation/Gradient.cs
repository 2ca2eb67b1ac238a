/*
 * Maps a position from 0 to 1 to a colour by blending between neighbouring keys, with colour and
 * alpha held in two independent lists. Both lists are sorted by time whenever they are set, and
 * Evaluate depends on that order. Key arrays are copied on the way in and out, so callers cannot
 * disturb it.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Animation;

public struct GradientColorKey
{
    /// <summary>
    /// Only red, green and blue are used by Evaluate; the alpha of the result comes from the alpha
    /// keys.
    /// </summary>
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>Colour over t in [0, 1]: colour keys and alpha keys interpolated linearly and separately.</summary>
public sealed class Gradient : IDeepCloneable
{
    private GradientColorKey[] _colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientColorKey[] colorKeys
    {
        // A copy, so editing the returned array changes nothing until it is assigned back.
        get => (GradientColorKey[])_colorKeys.Clone();
        set { _colorKeys = Sorted(value, static k => k.time); }
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set { _alphaKeys = Sorted(value, static k => k.time); }
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    /// <summary>From one colour (with its alpha) at 0 to another at 1.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys([new(start, 0f), new(end, 1f)], [new(start.a, 0f), new(end.a, 1f)]);
        return g;
    }

    /// <summary>
    /// Times before the first key or after the last hold that key's value. Without keys the colour
    /// is white and the alpha 1.
    /// </summary>
    public Color Evaluate(float t)
    {
        t = Mathx.Clamp01(t);
        var c = _colorKeys;
        Color rgb;
        if (c.Length == 0) rgb = Color.white;
        else if (t <= c[0].time) rgb = c[0].color;
        else if (t >= c[^1].time) rgb = c[^1].color;
        else
        {
            // At least two keys exist here and t lies strictly between the first and last. With
            // keys at 0, 0.5 and 1, t = 0.75 stops at i = 1, the span is 0.5 and the blend is
            // halfway.
            int i = 0;
            while (i < c.Length - 2 && c[i + 1].time < t) i++;
            float span = c[i + 1].time - c[i].time;
            rgb = Color.Lerp(c[i].color, c[i + 1].color, span > 0f ? (t - c[i].time) / span : 1f);
        }
        var a = _alphaKeys;
        float alpha;
        if (a.Length == 0) alpha = 1f;
        else if (t <= a[0].time) alpha = a[0].alpha;
        else if (t >= a[^1].time) alpha = a[^1].alpha;
        else
        {
            int i = 0;
            while (i < a.Length - 2 && a[i + 1].time < t) i++;
            float span = a[i + 1].time - a[i].time;
            alpha = Mathx.Lerp(a[i].alpha, a[i + 1].alpha, span > 0f ? (t - a[i].time) / span : 1f);
        }
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }

    /// <summary>
    /// Null or empty input gives an empty array, which Evaluate handles. The caller's array is
    /// never reordered.
    /// </summary>
    private static T[] Sorted<T>(T[]? keys, Func<T, float> time)
    {
        if (keys == null || keys.Length == 0) return [];
        var copy = (T[])keys.Clone();
        Array.Sort(copy, (x, y) => time(x).CompareTo(time(y)));
        return copy;
    }

    /// <summary>
    /// Fills the fields directly because the keys are already sorted.
    /// </summary>
    public Gradient Clone() => new() { _colorKeys = (GradientColorKey[])_colorKeys.Clone(), _alphaKeys = (GradientAlphaKey[])_alphaKeys.Clone() };

    object IDeepCloneable.DeepClone(CloneMap map) => Clone();
}
