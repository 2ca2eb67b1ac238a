/*
 * Runs one object's state machine and turns its clock into events and poses. AnimationModule calls
 * Advance, which binds the controller if needed, takes at most one transition, moves _stateTime
 * on, fires the events in the window just crossed and only then samples the clip. Parameter calls
 * and Play may come before the first Advance, because they bind through EnsureBound themselves.
 * The arrays built there are indexed by the parameter's or state's own index. Enter is the one
 * place a state starts, and it raises _generation so that code firing events can tell that one of
 * them changed the state.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and children. Each frame,
/// after Update (the game's parameter changes count at once): transitions are checked, the state's
/// time advances, the events whose times were crossed fire (once per loop, in time order), and the
/// curves are written. Transitions switch at once (no cross-fade). Curve targets are bound once per
/// clip, so a playing animator allocates nothing.
/// </summary>
public sealed class Animator : Behaviour, ISetMember
{
    private AnimatorController? _controller;

    /// <summary>
    /// Multiplied by the state's own speed in Advance; a negative or non-finite step counts as 0,
    /// so time stands still rather than running backwards.
    /// </summary>
    public float speed = 1f;
    /// <summary>Advance with real time (UI that animates while the game is paused).</summary>
    public bool useUnscaledTime;

    [NonSerialized] private int _setIndex = -1;
    /// <summary>
    /// The controller and version that the arrays below were built for; a mismatch with _controller
    /// makes EnsureBound build them again.
    /// </summary>
    [NonSerialized] private AnimatorController? _bound;
    [NonSerialized] private int _boundVersion;
    /// <summary>
    /// Indexed by the state's index and filled by Clip when a state is first sampled.
    /// </summary>
    [NonSerialized] private BoundClip?[] _clips = [];
    /// <summary>
    /// The three value arrays each have one slot per parameter, whatever its type, so a parameter's
    /// index is valid in all of them.
    /// </summary>
    [NonSerialized] private float[] _floats = [];
    [NonSerialized] private int[] _ints = [];
    /// <summary>
    /// Holds triggers as well as bools.
    /// </summary>
    [NonSerialized] private bool[] _bools = [];
    [NonSerialized] private AnimatorState? _state;
    /// <summary>
    /// Seconds since the start of the clip, not wrapped at its end: it grows past the length, which
    /// exit times above 1 and the counting of loops rely on.
    /// </summary>
    [NonSerialized] private float _stateTime;
    /// <summary>
    /// True from Enter until the next time step, so that the first event window includes its own
    /// start and an event at time 0 fires.
    /// </summary>
    [NonSerialized] private bool _entered;
    /// <summary>
    /// Raised by each Enter, even into the same state. Comparing _state alone would miss an event
    /// that restarts the state it belongs to.
    /// </summary>
    [NonSerialized] private int _generation;
    [NonSerialized] private HashSet<string>? _warned;
    /// <summary>
    /// Scratch list reused to avoid allocating; it is cleared after use so that it doesn't keep
    /// behaviours alive.
    /// </summary>
    [NonSerialized] private List<Behaviour>? _receivers;
    /// <summary>
    /// Frame of the last Advance. The module's backwards walk can meet an animator again after a
    /// swap-removal, and this keeps it from advancing twice.
    /// </summary>
    [NonSerialized] private int _advancedFrame = -1;
    // The last parameter looked up by name: the game sets and the transitions test the same one or
    // two every frame, always with the same string.
    [NonSerialized] private string? _lastParamName;
    /// <summary>
    /// May be null: a failed lookup is remembered too, until the name, the controller or its
    /// version changes.
    /// </summary>
    [NonSerialized] private AnimatorControllerParameter? _lastParam;
    [NonSerialized] private AnimatorController? _lastParamController;
    [NonSerialized] private int _lastParamVersion;

    int ISetMember.SetIndex { get => _setIndex; set => _setIndex = value; }

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            // Only marks the binding as stale. The next call that needs it rebinds, which puts
            // parameters back to their defaults.
            _bound = null;
        }
    }

    /// <summary>
    /// True as soon as a controller is assigned, even before anything is bound.
    /// </summary>
    public bool hasBoundPlayables => _controller != null;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and runtimes (string.GetHashCode is randomised).
        uint h = 2166136261;
        foreach (char c in name)
        {
            // Mixes in the whole UTF-16 unit at once, so text outside ASCII hashes differently
            // from FNV-1a run over its UTF-8 bytes.
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    public override void OnEnable()
    {
        AnimationModule.Ensure();
        AnimationModule.Animators.Add(this);
    }

    /// <summary>
    /// With no engine running the set is null and there is nothing to leave; going through
    /// Animators would throw instead.
    /// </summary>
    public override void OnDisable() => AnimationModule.AnimatorsOrNull?.Remove(this);

    // ---- parameters -------------------------------------------------------------------------

    public void SetInteger(string name, int value)
    {
        // Param binds first, so a value set before the first Advance lands in the new arrays and
        // isn't overwritten by the defaults later.
        var p = Param(name, AnimatorControllerParameterType.Int);
        if (p != null) _ints[p.index] = value;
    }

    public int GetInteger(string name)
    {
        var p = Param(name, AnimatorControllerParameterType.Int);
        return p == null ? 0 : _ints[p.index];
    }

    public void SetFloat(string name, float value)
    {
        var p = Param(name, AnimatorControllerParameterType.Float);
        if (p != null) _floats[p.index] = value;
    }

    public float GetFloat(string name)
    {
        var p = Param(name, AnimatorControllerParameterType.Float);
        return p == null ? 0f : _floats[p.index];
    }

    public void SetBool(string name, bool value)
    {
        var p = Param(name, AnimatorControllerParameterType.Bool);
        if (p != null) _bools[p.index] = value;
    }

    public bool GetBool(string name)
    {
        var p = Param(name, AnimatorControllerParameterType.Bool);
        return p != null && _bools[p.index];
    }

    public void SetTrigger(string name)
    {
        var p = Param(name, AnimatorControllerParameterType.Trigger);
        if (p != null) _bools[p.index] = true;
    }

    public void ResetTrigger(string name)
    {
        var p = Param(name, AnimatorControllerParameterType.Trigger);
        if (p != null) _bools[p.index] = false;
    }

    private AnimatorControllerParameter? FindParameter(string name)
    {
        var c = _controller!;
        // Compares the string by reference, which is cheap; an equal name in another instance
        // merely costs a full lookup. The version check drops a parameter cached before the
        // controller was changed.
        if (ReferenceEquals(name, _lastParamName) && ReferenceEquals(c, _lastParamController) && _lastParamVersion == c.Version) return _lastParam;
        var p = c.FindParameter(name);
        _lastParamName = name;
        _lastParam = p;
        _lastParamController = c;
        _lastParamVersion = c.Version;
        return p;
    }

    private AnimatorControllerParameter? Param(string name, AnimatorControllerParameterType type)
    {
        // Without a controller, setters do nothing and getters return 0 or false, with no warning.
        if (!EnsureBound()) return null;
        var p = FindParameter(name);
        if (p == null)
        {
            WarnOnce("param:" + name, $"Animator '{this.name}': parameter '{name}' does not exist");
            return null;
        }
        // Bools and triggers share _bools, so either kind of call is accepted for either type; int
        // and float must match exactly.
        bool boolish = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool pBoolish = p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        if (p.type != type && !(boolish && pBoolish))
        {
            WarnOnce("ptype:" + name, $"Animator '{this.name}': parameter '{name}' is a {p.type}, not a {type}");
            return null;
        }
        return p;
    }

    // ---- states -----------------------------------------------------------------------------

    /// <summary>Starts the named state from <paramref name="normalizedTime"/>, even if it is the current one. An unknown name warns once and does nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!EnsureBound()) return;
        var s = _controller!.FindState(stateName ?? "");
        if (s == null)
        {
            WarnOnce("state:" + stateName, $"Animator '{name}': no state named '{stateName}'");
            return;
        }
        // Turns a fraction of the clip into seconds: 0.5 of a 2 s clip starts at 1 s. A state
        // without a clip has length 0 and starts at 0.
        Enter(s, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) * ClipLength(s) : 0f);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        if (!EnsureBound()) return;
        foreach (var s in _controller!.states)
        {
            if (s.nameHash != stateNameHash) continue;
            Enter(s, Math.Max(0f, normalizedTime) * ClipLength(s));
            return;
        }
        WarnOnce("hash:" + stateNameHash, $"Animator '{name}': no state with hash {stateNameHash}");
    }

    /// <summary>No cross-fade: the same as <see cref="Play(string, int, float)"/>.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f) => Play(stateName, layer, normalizedTime);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!EnsureBound() || _state == null) return new AnimatorStateInfo("", 0f, 0f, 1f, false);
        float len = ClipLength(_state);
        // The normalized time isn't wrapped: 3 s into a 2 s looping clip gives 1.5, one full loop
        // and a half.
        return new AnimatorStateInfo(_state.name, len > 0f ? _stateTime / len : 0f, len, _state.speed, _state.motion?.isLooping ?? false);
    }

    /// <summary>True when the current state is the named one.</summary>
    public bool IsInState(string stateName) => _state != null && _state.name == stateName;

    private static float ClipLength(AnimatorState s) => s.motion?.length ?? 0f;

    private void Enter(AnimatorState s, float time)
    {
        _state = s;
        _stateTime = time;
        _entered = true;
        _generation++;
    }

    private bool EnsureBound()
    {
        if (_controller == null) return false;
        // A version change counts like a new controller: all parameter values are reset and the
        // default state, if there is one, starts over.
        if (ReferenceEquals(_bound, _controller) && _boundVersion == _controller.Version) return true;
        var c = _controller;
        var ps = c.parameters;
        _floats = new float[ps.Count];
        _ints = new int[ps.Count];
        _bools = new bool[ps.Count];
        foreach (var p in ps)
        {
            _floats[p.index] = p.defaultFloat;
            _ints[p.index] = p.defaultInt;
            _bools[p.index] = p.defaultBool;
        }
        _clips = new BoundClip?[c.states.Count];
        _bound = c;
        _boundVersion = c.Version;
        var receivers = _receivers ??= new List<Behaviour>(4);
        gameObject.GetComponents(receivers);
        // PrepareAhead copies the receivers' types before it queues its work, so the list can be
        // cleared straight after.
        AnimationEventDispatch.PrepareAhead(c, receivers);
        receivers.Clear();
        if (c.defaultState != null) Enter(c.defaultState, 0f);
        return true;
    }

    private BoundClip? Clip(AnimatorState s)
    {
        var clip = s.motion;
        if (clip == null) return null;
        var b = _clips[s.index];
        // Binds again when the state was given another clip or the clip itself changed; otherwise
        // the curve targets found earlier are reused.
        if (b == null || !ReferenceEquals(b.Clip, clip) || b.ClipVersion != clip.Version)
        {
            b = new BoundClip(clip, transform, this);
            _clips[s.index] = b;
        }
        return b;
    }

    // ---- the frame --------------------------------------------------------------------------

    internal void Advance(float frameDeltaTime)
    {
        if (_advancedFrame == Time.frameCount) return;
        _advancedFrame = Time.frameCount;
        if (!EnsureBound() || _state == null) return;
        // Runs before time moves, so exit times are tested against the time reached last frame.
        // The state must be read after this, as it may have changed.
        CheckTransitions();
        var s = _state;
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : frameDeltaTime) * speed * s.speed;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        float from = _stateTime;
        bool inclusive = _entered;
        _entered = false;
        _stateTime += dt;
        // Taken after the transitions, so that only a state change made by an event shows as a
        // difference.
        int gen = _generation;
        var clip = s.motion;
        if (clip != null && clip.events.Count > 0) FireEvents(clip, from, _stateTime, inclusive, gen);
        // An event may have started another state; its pose is written on its own first update.
        if (gen != _generation || !this.Exists() || !isActiveAndEnabled) return;
        var bound = Clip(s);
        if (bound == null || clip == null) return;
        // Only the sampled time is wrapped; _stateTime keeps its full value.
        bound.Sample(WrapTime(clip, _stateTime));
    }

    private static float WrapTime(AnimationClip clip, float t)
    {
        float len = clip.length;
        if (len <= 0f) return 0f;
        if (clip.isLooping) return Mathx.Repeat(t, len);
        // A clip that doesn't loop holds its last pose: at 5 s, a 2 s clip is sampled at 2.
        return t > len ? len : t;
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool inclusive, int gen)
    {
        float len = clip.length;
        var events = clip.events;
        if (len <= 0f) return;
        if (!clip.isLooping)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float et = events[i].time;
                // Time keeps growing after the clip ends, but the window has then moved past these
                // events, so they don't fire again.
                if (Crossed(et, from, to, inclusive) && et <= len)
                {
                    Fire(events[i]);
                    if (gen != _generation) return;
                }
            }
            return;
        }
        // Looping: walk the loops the window spans, at most a few per frame.
        int loop = (int)MathF.Floor(from / len);
        // The cap bounds the work after a long frame or with a very short clip; events in loops
        // beyond it are dropped. Example with length 1, from 0.9 to 2.1: loops 0 to 2 are walked,
        // and an event at 0.5 is tried at 0.5, 1.5 and 2.5, of which only 1.5 fires.
        int last = Math.Min((int)MathF.Floor(to / len), loop + 8);
        for (; loop <= last; loop++)
        {
            float offset = loop * len;
            for (int i = 0; i < events.Count; i++)
            {
                float et = offset + events[i].time;
                if (Crossed(et, from, to, inclusive))
                {
                    // An event at the very end of a loop and one at the start of the next are the same instant: keep one.
                    if (events[i].time >= len && loop < last) continue;
                    Fire(events[i]);
                    // The event started a state, so the remaining events belong to a run that is
                    // over.
                    if (gen != _generation) return;
                }
            }
        }
    }

    // Frame times summed in floats fall a hair short of exact event times (5 × 0.02 < 0.1); a small
    // shift of the window keeps an event on the frame that reaches its time, and windows still tile.
    private const float EventSlack = 1e-5f;

    /// <summary>
    /// The window excludes its start and includes its end, both shifted by the slack. With an event
    /// at 0.1 and a frame ending at 0.099999, the event fires on that frame, and the next window,
    /// starting there, leaves it out.
    /// </summary>
    private static bool Crossed(float et, float from, float to, bool inclusive)
        => (inclusive ? et >= from : et > from + EventSlack) && et <= to + EventSlack;

    private void Fire(AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.functionName)) return;
        var list = _receivers ??= new List<Behaviour>(4);
        gameObject.GetComponents(list);
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // A receiver called earlier in this loop may have destroyed this one.
            if (b.destroyed) continue;
            var call = AnimationEventDispatch.For(b.GetType(), e.functionName);
            if (call == null) continue;
            // Set before the call, so a receiver that throws still counts as found. Its exception
            // is reported and the other receivers are still called.
            any = true;
            try { call(b, e); }
            catch (Exception ex) { Lifecycle.Report(b, e.functionName, ex); }
        }
        list.Clear();
        if (!any) WarnOnce("event:" + e.functionName, $"Animator '{name}': animation event '{e.functionName}' has no receiver on '{gameObject.name}'");
    }

    private void CheckTransitions()
    {
        var c = _controller!;
        var any = c.anyStateTransitions;
        // Any-state transitions come before the state's own, and in each list the first that holds
        // wins, so list order is priority.
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, a condition that stays true would restart the destination state every
            // frame.
            if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, _state)) continue;
            if (Holds(t)) { Take(t); return; }
        }
        var own = _state!.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t)) { Take(t); return; }
        }
    }

    private bool Holds(AnimatorStateTransition t)
    {
        if (t.hasExitTime)
        {
            float len = ClipLength(_state!);
            // A state with no length counts as finished, so an exit time of up to 1 is met at
            // once. Otherwise, 0.4 s into a 0.5 s clip gives 0.8, which passes an exit time of
            // 0.75.
            float nt = len > 0f ? _stateTime / len : 1f;
            if (nt < t.exitTime) return false;
        }
        else if (t.conditions.Count == 0) return false; // would fire every frame: needs an exit time or a condition
        var conds = t.conditions;
        // All conditions must hold, along with any exit time. A parameter that doesn't exist
        // blocks the transition without a warning.
        for (int i = 0; i < conds.Count; i++)
        {
            var cond = conds[i];
            var p = FindParameter(cond.parameter);
            if (p == null) return false;
            if (!Test(p, cond)) return false;
        }
        return true;
    }

    private bool Test(AnimatorControllerParameter p, AnimatorCondition cond)
    {
        switch (p.type)
        {
            case AnimatorControllerParameterType.Int:
            {
                int v = _ints[p.index];
                // Equality cuts the threshold to a whole number while the order tests keep its
                // fraction: with 2.7, Equals matches 2 and Greater needs at least 3.
                return cond.mode switch
                {
                    AnimatorConditionMode.Equals => v == (int)cond.threshold,
                    AnimatorConditionMode.NotEqual => v != (int)cond.threshold,
                    AnimatorConditionMode.Greater => v > cond.threshold,
                    AnimatorConditionMode.Less => v < cond.threshold,
                    _ => false,
                };
            }
            case AnimatorControllerParameterType.Float:
            {
                float v = _floats[p.index];
                return cond.mode switch
                {
                    AnimatorConditionMode.Greater => v > cond.threshold,
                    AnimatorConditionMode.Less => v < cond.threshold,
                    AnimatorConditionMode.Equals => v == cond.threshold,
                    AnimatorConditionMode.NotEqual => v != cond.threshold,
                    _ => false,
                };
            }
            // Bools and triggers; any mode other than If and IfNot fails.
            default:
            {
                bool v = _bools[p.index];
                return cond.mode switch
                {
                    AnimatorConditionMode.If => v,
                    AnimatorConditionMode.IfNot => !v,
                    _ => false,
                };
            }
        }
    }

    /// <summary>
    /// Resets only triggers named in this transition's conditions. Others stay set until a
    /// transition uses them, ResetTrigger clears them or the controller is bound again.
    /// </summary>
    private void Take(AnimatorStateTransition t)
    {
        // Triggers are consumed by the transition that used them.
        foreach (var cond in t.conditions)
        {
            var p = FindParameter(cond.parameter);
            if (p != null && p.type == AnimatorControllerParameterType.Trigger) _bools[p.index] = false;
        }
        Enter(t.destinationState, 0f);
    }

    /// <summary>
    /// Remembers keys for this animator only. Callers prefix the key with its kind, so a state and
    /// a parameter of the same name each get their warning.
    /// </summary>
    internal void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Debug.LogWarning(message);
    }
}
