using System.Collections;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Core;

/// <summary>
/// A component with an enabled flag and the lifecycle hooks. A hook only costs anything for a type
/// that overrides it: the engine lists each behaviour only on the hooks its type declares.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabledFlag = true;
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool activeAndEnabledFlag;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal HookInfo? hookInfo;
    [NonSerialized] internal List<Coroutine>? coroutines;
    // Delayed-call delegates bound to this behaviour, made once per method name.
    [NonSerialized] private (string Name, Action Call)[]? _invokeDelegates;

    internal Action InvokeDelegate(string name, System.Reflection.MethodInfo method)
    {
        if (_invokeDelegates != null)
            foreach (var (n, call) in _invokeDelegates)
                if (n == name) return call;
        var made = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        _invokeDelegates = _invokeDelegates == null ? [(name, made)] : [.. _invokeDelegates, (name, made)];
        return made;
    }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!destroyed) Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and awake.</summary>
    public bool isActiveAndEnabled => activeAndEnabledFlag;

    internal HookInfo Hooks => hookInfo ??= HookInfo.For(GetType());

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }

    // ---- timed routines ---------------------------------------------------------------------

    public Coroutine? StartCoroutine(IEnumerator routine) => Engine.Require().Coroutines.Start(this, routine);

    /// <summary>Starts a routine that nothing stops or waits on by its handle (it still stops with its
    /// object). Its bookkeeping is used again once it ends, so a routine started on every hit costs
    /// only what the routine itself allocates.</summary>
    public void RunRoutine(IEnumerator routine) => Engine.Require().Coroutines.Start(this, routine, reusable: true);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Engine.Require().Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Require().Coroutines.StopAll(this);

    // ---- delayed calls by name --------------------------------------------------------------

    public void Invoke(string methodName, float delay) => Engine.Require().Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Engine.Require().Invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => Engine.Require().Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.Require().Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.Require().Invokes.IsInvoking(this, methodName);

    public bool IsInvoking() => Engine.Require().Invokes.IsInvoking(this, null);
}
