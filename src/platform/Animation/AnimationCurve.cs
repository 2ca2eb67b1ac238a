using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Animation;

/// <summary>
/// A value over time: keys joined by cubic Hermite segments (each key's out-tangent and the next
/// key's in-tangent give the slopes). An infinite tangent makes the segment a step. Outside the
/// keys the wrap modes hold, repeat or mirror the curve. A copy of a template owns its curve.
/// </summary>
public sealed class AnimationCurve : IDeepCloneable
{
    private Keyframe[] _keys;

    public AnimationCurve() => _keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;

    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>A copy of the keys, in time order; assigning sorts a copy of the given keys.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = value == null ? [] : (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the last key minus that of the first (0 with fewer than two keys).</summary>
    public float Duration => _keys.Length < 2 ? 0f : _keys[^1].time - _keys[0].time;

    /// <summary>Adds a key with slopes following its neighbours; returns its index (−1 if a key already sits at that time).</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value) { autoTangents = true });
        if (i < 0) return i;
        for (int k = Math.Max(0, i - 1); k <= Math.Min(_keys.Length - 1, i + 1); k++)
            if (_keys[k].autoTangents) AutoTangents(k);
        return i;
    }

    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i].time == key.time) return -1;
        int at = 0;
        while (at < _keys.Length && _keys[at].time < key.time) at++;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, at);
        next[at] = key;
        Array.Copy(_keys, at, next, at + 1, _keys.Length - at);
        _keys = next;
        return at;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length) return;
        var list = new List<Keyframe>(_keys);
        list.RemoveAt(index);
        _keys = [.. list];
    }

    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    private void AutoTangents(int i)
    {
        var k = _keys[i];
        float slope;
        if (_keys.Length == 1) slope = 0f;
        else if (i == 0) slope = Slope(_keys[0], _keys[1]);
        else if (i == _keys.Length - 1) slope = Slope(_keys[i - 1], _keys[i]);
        else slope = Slope(_keys[i - 1], _keys[i + 1]);
        k.inTangent = k.outTangent = slope;
        _keys[i] = k;
    }

    private static float Slope(Keyframe a, Keyframe b) => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].value;
        float t0 = k[0].time, t1 = k[^1].time;
        if (time < t0) time = WrapTime(time, t0, t1, preWrapMode);
        else if (time > t1) time = WrapTime(time, t0, t1, postWrapMode);
        if (time <= t0) return k[0].value;
        if (time >= t1) return k[^1].value;

        // Binary search for the segment [lo, lo + 1] holding time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(k[lo], k[lo + 1], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float WrapTime(float time, float t0, float t1, WrapMode mode)
    {
        float len = t1 - t0;
        if (len <= 0f) return t0;
        return mode switch
        {
            WrapMode.Loop => t0 + Mathx.Repeat(time - t0, len),
            WrapMode.PingPong => t0 + Mathx.PingPong(time - t0, len),
            _ => Mathx.Clamp(time, t0, t1),
        };
    }

    /// <summary>A straight line between two keys (both tangents the slope).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat at both ends: starts and ends slowly.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value, 0f, 0f), new Keyframe(timeEnd, value, 0f, 0f));

    public AnimationCurve Clone() => new(_keys) { preWrapMode = preWrapMode, postWrapMode = postWrapMode };

    object IDeepCloneable.DeepClone(CloneMap map) => Clone();
}
