using Shellstep.Platform.Core;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Animation;

/// <summary>
/// Keyframed curves on properties of an object and its children, plus timed events. A clip is an
/// asset: many animators share it; each binds its curves to its own objects once.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> _curves = [];
    private readonly List<AnimationEvent> _events = [];
    private float _length = -1f;

    public AnimationClip(string name = "Clip") => this.name = name;

    public string name { get; set; }

    /// <summary>Looping clips repeat; others hold their last pose.</summary>
    public bool isLooping { get; set; }

    public WrapMode wrapMode
    {
        get => isLooping ? WrapMode.Loop : WrapMode.Clamp;
        set => isLooping = value == WrapMode.Loop;
    }

    public float frameRate { get; set; } = 60f;

    /// <summary>Seconds: set explicitly, or the last key or event time (at least one frame).</summary>
    public float length
    {
        get
        {
            if (_length > 0f) return _length;
            float end = 0f;
            foreach (var c in _curves)
                if (c.curve.length > 0) end = MathF.Max(end, c.curve[c.curve.length - 1].time);
            foreach (var e in _events) end = MathF.Max(end, e.time);
            return MathF.Max(end, 1f / MathF.Max(1f, frameRate));
        }
        set => _length = value;
    }

    public IReadOnlyList<CurveBinding> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Adds (or replaces) the curve for one channel of a property.</summary>
    public void AddCurve(string path, CurveTarget target, int channel, AnimationCurve curve, string? propertyName = null, Type? componentType = null)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curves.RemoveAll(c => c.path == path && c.target == target && c.channel == channel && c.propertyName == propertyName && c.componentType == componentType);
        _curves.Add(new CurveBinding { path = path ?? "", target = target, channel = channel, curve = curve, propertyName = propertyName, componentType = componentType });
        Version++;
    }

    /// <summary>
    /// Keys a property by component type and property path, such as "localPosition.x",
    /// "localEulerAngles.y", "localScale.z", "m_IsActive" (with typeof(GameObject)),
    /// "material._Color.a" (on a renderer type), "color.r" / "m_Color.r" (an <see cref="IAnimatableColor"/>),
    /// "alpha" / "m_Alpha" (an <see cref="IAnimatableAlpha"/>), "enabled" / "m_Enabled", or a field name.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve curve)
    {
        var (target, channel, prop) = Parse(type, propertyName);
        AddCurve(relativePath, target, channel, curve, prop, target is CurveTarget.Field or CurveTarget.Enabled ? type : null);
        if (target == CurveTarget.Field && prop != null) BoundClip.PrepareSetterAhead(type, prop);
    }

    private static (CurveTarget, int, string?) Parse(Type type, string p)
    {
        static int Axis(string s) => s switch
        {
            "x" or "r" => 0,
            "y" or "g" => 1,
            "z" or "b" => 2,
            "w" or "a" => 3,
            _ => throw new ArgumentException($"'{s}' is not a channel (x, y, z or r, g, b, a)"),
        };
        int dot = p.LastIndexOf('.');
        string head = dot < 0 ? p : p[..dot];
        string tail = dot < 0 ? "" : p[(dot + 1)..];
        if (type == typeof(GameObject) && p is "m_IsActive" or "active" or "activeSelf") return (CurveTarget.Active, 0, null);
        if (p is "enabled" or "m_Enabled") return (CurveTarget.Enabled, 0, null);
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return head switch
            {
                "localPosition" or "m_LocalPosition" => (CurveTarget.LocalPosition, Axis(tail), null),
                "localEulerAngles" or "localEulerAnglesRaw" or "localRotation" => (CurveTarget.LocalEulerAngles, Axis(tail), null),
                "localScale" or "m_LocalScale" => (CurveTarget.LocalScale, Axis(tail), null),
                _ => throw new ArgumentException($"'{p}' is not an animatable transform property"),
            };
        }
        if (typeof(Renderer).IsAssignableFrom(type) && head.StartsWith("material.", StringComparison.Ordinal))
            return (CurveTarget.MaterialColor, Axis(tail), head["material.".Length..]);
        if (typeof(IAnimatableColor).IsAssignableFrom(type) && head is "color" or "m_Color") return (CurveTarget.Color, Axis(tail), null);
        if (typeof(IAnimatableAlpha).IsAssignableFrom(type) && p is "alpha" or "m_Alpha") return (CurveTarget.Alpha, 0, null);
        return (CurveTarget.Field, 0, p);
    }

    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > evt.time) i--;
        _events.Insert(i, evt);
        Version++;
    }

    public void AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    /// <summary>Bumped when curves or events are added; animators rebind when it moves.</summary>
    public int Version { get; private set; }

    public override string ToString() => $"{name} (AnimationClip, {length:0.###} s)";
}
