/*
 * Turns the curves of one clip into direct writes on the objects under an animator. The
 * constructor finds the object each curve names and gathers curves that drive the same property
 * into one shared target; a curve whose object, component or field cannot be found is reported
 * through the owner and left out. Sample then works in three passes over fixed arrays: reset every
 * target to its rest value, evaluate the curves into it, and apply each target once. Field curves
 * write through compiled setters kept in a static cache that all instances share and that worker
 * threads may fill ahead of time.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Animation;

/// <summary>
/// A clip bound to the objects under one animator: every curve resolved to its target once, so
/// sampling writes straight through without lookups or allocation. Channels of one vector or
/// colour are gathered and written together (Euler angles in particular must not be read back).
/// </summary>
internal sealed class BoundClip
{
    /// <summary>
    /// Keyed by type and field name. A null entry records that the field cannot be driven, so the
    /// reflection lookup is not repeated for it. Concurrent because PrepareSetterAhead fills it
    /// from the thread pool while binding may read it.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<object, float>?> FieldSetters = new();

    private enum Kind { Position, Euler, Scale, Active, MaterialColor, Color, Alpha, Field, Enabled }

    /// <summary>
    /// One property of one object, written once per sample. Only the references its kind needs are
    /// filled in; Apply relies on the kind to know which are set.
    /// </summary>
    private sealed class Target
    {
        public Kind kind;
        public Transform? transform;
        public GameObject? gameObject;
        public Renderer? renderer;
        public string? property;
        public IAnimatableColor? color;
        public IAnimatableAlpha? alpha;
        public Behaviour? behaviour;
        public object? component;
        public Action<object, float>? setter;
        /// <summary>
        /// The local position, Euler angles or scale at the moment of binding. A vector is written
        /// whole, so an axis without a curve gets this value: with only x keyed, y and z return to
        /// their bind-time values on every sample.
        /// </summary>
        public Vector4 rest;
        public Vector4 value;
        /// <summary>
        /// One bit per keyed channel (1, 2, 4, 8 for index 0 to 3). Red and alpha keyed gives 9,
        /// and Merge then leaves green and blue alone.
        /// </summary>
        public int mask;
    }

    private readonly struct Channel(AnimationCurve curve, Target target, int index)
    {
        public readonly AnimationCurve curve = curve;
        public readonly Target target = target;
        public readonly int index = index;
    }

    private readonly Channel[] _channels;
    private readonly Target[] _targets;

    public AnimationClip Clip { get; }
    /// <summary>
    /// The clip's version at binding. The channel list is built only once, so comparing this with
    /// the clip's current Version shows whether the clip has moved on since.
    /// </summary>
    public int ClipVersion { get; }

    public BoundClip(AnimationClip clip, Transform root, Animator owner)
    {
        Clip = clip;
        ClipVersion = clip.Version;
        var targets = new List<Target>();
        var channels = new List<Channel>();
        foreach (var c in clip.Curves)
        {
            var t = FindTarget(root, c.path);
            if (t == null)
            {
                owner.WarnOnce($"path:{c.path}", $"Animator '{owner.name}': clip '{clip.name}' animates '{c.path}', which is not under it");
                continue;
            }
            var target = Resolve(targets, t, c, owner, clip);
            // Clamping keeps the index within the four components, for both the mask shift and the
            // switch in Sample: -1 becomes 0 and 7 becomes 3.
            if (target != null) channels.Add(new Channel(c.curve, target, Math.Clamp(c.channel, 0, 3)));
        }
        foreach (var t in targets)
            foreach (var ch in channels)
                if (ch.target == t) t.mask |= 1 << ch.index;
        _targets = [.. targets];
        _channels = [.. channels];
    }

    /// <summary>
    /// Returns null as soon as one part has no matching child. Names compare exactly, and the first
    /// child wins when siblings share a name. For "Arm/Hand" the first pass finds "Arm" and leaves
    /// "Hand"; the second sees no slash and returns that child.
    /// </summary>
    private static Transform? FindTarget(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var t = root;
        var rest = path.AsSpan();
        // Walked part by part without splitting: every copy of a template binds its clips again.
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = t.children;
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].gameObject.name)) { next = children[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    private static Target? Resolve(List<Target> targets, Transform t, CurveBinding c, Animator owner, AnimationClip clip)
    {
        Kind kind = c.target switch
        {
            CurveTarget.LocalPosition => Kind.Position,
            CurveTarget.LocalEulerAngles => Kind.Euler,
            CurveTarget.LocalScale => Kind.Scale,
            CurveTarget.Active => Kind.Active,
            CurveTarget.MaterialColor => Kind.MaterialColor,
            CurveTarget.Color => Kind.Color,
            CurveTarget.Alpha => Kind.Alpha,
            CurveTarget.Enabled => Kind.Enabled,
            _ => Kind.Field,
        };
        // Curves of one property must share a target. With separate targets for position x and y,
        // each would write a whole vector, and the second would put the first one's axis back to
        // rest.
        foreach (var existing in targets)
            if (existing.kind == kind && existing.transform == t && existing.property == c.propertyName && (existing.component == null || c.componentType == null || c.componentType.IsInstanceOfType(existing.component)))
                return existing;
        var target = new Target { kind = kind, transform = t, gameObject = t.gameObject, property = c.propertyName };
        switch (kind)
        {
            case Kind.Position: target.rest = new Vector4(t.localPosition, 0f); break;
            case Kind.Euler: target.rest = new Vector4(t.localEulerAngles, 0f); break;
            case Kind.Scale: target.rest = new Vector4(t.localScale, 0f); break;
            case Kind.Active: break;
            case Kind.MaterialColor:
                target.renderer = t.gameObject.GetComponent<Renderer>();
                if (target.renderer == null) return Missing(owner, clip, c, "a renderer");
                _ = target.renderer.materials; // own instances now, so sampling never copies
                break;
            case Kind.Color:
                target.color = t.gameObject.GetComponent<IAnimatableColor>();
                if (target.color == null) return Missing(owner, clip, c, "a colour component");
                break;
            case Kind.Alpha:
                target.alpha = t.gameObject.GetComponent<IAnimatableAlpha>();
                if (target.alpha == null) return Missing(owner, clip, c, "an alpha component");
                break;
            case Kind.Enabled:
                target.behaviour = c.componentType == null ? null : t.gameObject.GetComponent(c.componentType) as Behaviour;
                if (target.behaviour == null) return Missing(owner, clip, c, c.componentType?.Name ?? "a behaviour");
                // Stored so that the sharing test above can tell two behaviour types on the same
                // object apart.
                target.component = target.behaviour;
                break;
            default:
                target.component = c.componentType == null ? null : t.gameObject.GetComponent(c.componentType);
                if (target.component == null || c.propertyName == null) return Missing(owner, clip, c, c.componentType?.Name ?? "a component");
                // Keyed by the component's runtime type, not the type in the binding, so a binding
                // that names a base type gets a setter that casts to the actual class.
                target.setter = FieldSetters.GetOrAdd((target.component.GetType(), c.propertyName), static k => BuildSetter(k.Item1, k.Item2));
                if (target.setter == null)
                {
                    owner.WarnOnce($"field:{c.propertyName}", $"Animator '{owner.name}': {target.component.GetType().Name} has no float, int or bool field '{c.propertyName}'");
                    return null;
                }
                break;
        }
        // Added only once every lookup has succeeded, so Apply never meets a target whose
        // component or setter was not found.
        targets.Add(target);
        return target;
    }

    /// <summary>
    /// The warning key holds path and target but not the channel, so the r, g, b and a curves of
    /// one missing component share a key. Returns null so callers can warn and drop the curve in
    /// one statement.
    /// </summary>
    private static Target? Missing(Animator owner, AnimationClip clip, CurveBinding c, string what)
    {
        owner.WarnOnce($"missing:{c.path}:{c.target}", $"Animator '{owner.name}': clip '{clip.name}' needs {what} on '{c.path}'");
        return null;
    }

    /// <summary>Whether the setter of <paramref name="fieldName"/> on <paramref name="type"/> is compiled (tests).</summary>
    internal static bool SetterReady(Type type, string fieldName) => FieldSetters.ContainsKey((type, fieldName));

    /// <summary>Compiles the setter of a curve's field on a worker thread when the clip is made, not
    /// in the frame that first binds an animator to it.</summary>
    internal static void PrepareSetterAhead(Type type, string fieldName)
        => ThreadPool.UnsafeQueueUserWorkItem(static k => FieldSetters.GetOrAdd(k, static k => BuildSetter(k.Item1, k.Item2)), (type, fieldName), preferLocal: false);

    private static Action<object, float>? BuildSetter(Type type, string fieldName)
    {
        var f = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // Readonly fields are refused like missing ones; the caller sees null and skips the curve.
        if (f == null || f.IsInitOnly) return null;
        var obj = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(float), "v");
        Expression value;
        // Curves yield floats, so other types are converted. Ints are rounded, with halves going
        // to the even number (2.5 gives 2, 3.5 gives 4), and a bool is true for anything but 0.
        if (f.FieldType == typeof(float)) value = v;
        else if (f.FieldType == typeof(int)) value = Expression.Convert(Expression.Call(typeof(MathF), nameof(MathF.Round), null, v), typeof(int));
        else if (f.FieldType == typeof(bool)) value = Expression.NotEqual(v, Expression.Constant(0f));
        else return null;
        var assign = Expression.Assign(Expression.Field(Expression.Convert(obj, type), f), value);
        return Expression.Lambda<Action<object, float>>(assign, obj, v).Compile();
    }

    /// <summary>Writes every curve at <paramref name="time"/> (clip seconds, already wrapped).</summary>
    public void Sample(float time)
    {
        var targets = _targets;
        // Clears what the previous sample left, so the result depends only on the time passed in
        // and not on the order of earlier samples.
        for (int i = 0; i < targets.Length; i++) targets[i].value = targets[i].rest;
        var channels = _channels;
        for (int i = 0; i < channels.Length; i++)
        {
            ref readonly var ch = ref channels[i];
            float v = ch.curve.Evaluate(time);
            var t = ch.target;
            // If two curves drive the same channel of one target, the later one in the clip's list
            // wins.
            switch (ch.index)
            {
                case 0: t.value.X = v; break;
                case 1: t.value.Y = v; break;
                case 2: t.value.Z = v; break;
                default: t.value.W = v; break;
            }
        }
        // Applied only after all curves are evaluated, so each vector or colour goes out complete
        // and in a single write.
        for (int i = 0; i < targets.Length; i++) Apply(targets[i]);
    }

    /// <summary>
    /// Objects can be destroyed while the clip stays bound, hence the Exists checks before writing
    /// to engine objects. Flags, fields and alpha use only the X component.
    /// </summary>
    private static void Apply(Target t)
    {
        var v = t.value;
        switch (t.kind)
        {
            case Kind.Position:
                if (t.transform.Exists()) t.transform.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case Kind.Euler:
                if (t.transform.Exists()) t.transform.localRotation = Mathx.Euler(v.X, v.Y, v.Z);
                break;
            case Kind.Scale:
                if (t.transform.Exists()) t.transform.localScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case Kind.Active:
                if (t.gameObject.Exists()) t.gameObject.SetActive(v.X != 0f);
                break;
            case Kind.Enabled:
                if (t.behaviour.Exists()) t.behaviour.enabled = v.X != 0f;
                break;
            case Kind.Field:
                // The setter takes any object, so only components that are engine objects are
                // tested for having been destroyed.
                if (t.component is not EngineObject eo || eo.Exists()) t.setter!(t.component!, v.X);
                break;
            case Kind.MaterialColor:
                if (!t.renderer.Exists()) break;
                var mats = t.renderer.materials;
                // Merged per material, so each one keeps its own value in the channels the clip
                // does not key.
                for (int m = 0; m < mats.Length; m++) mats[m].SetColor(t.property!, Merge(mats[m].GetColor(t.property!), v, t.mask));
                break;
            case Kind.Color:
                t.color!.color = Merge(t.color.color, v, t.mask);
                break;
            case Kind.Alpha:
                t.alpha!.alpha = v.X;
                break;
        }
    }

    /// <summary>The channels a clip keys replace the current colour's; the others stay.</summary>
    private static Color Merge(Color current, Vector4 v, int mask) => new(
        (mask & 1) != 0 ? v.X : current.r,
        (mask & 2) != 0 ? v.Y : current.g,
        (mask & 4) != 0 ? v.Z : current.b,
        (mask & 8) != 0 ? v.W : current.a);
}
