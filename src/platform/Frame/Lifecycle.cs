using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Scenes;

namespace Shellstep.Platform.Frame;

/// <summary>
/// Awake/OnEnable/Start/OnDisable bookkeeping and the per-frame hook lists.
/// While a scene or a copy of a template is being built, activation is deferred so that every
/// object and reference exists before the first Awake runs.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    internal readonly HookList UpdateList = new();
    internal readonly HookList LateUpdateList = new();
    internal readonly HookList FixedUpdateList = new();
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Behaviour> _startBatch = [];
    private int _deferDepth;

    public Lifecycle(Engine engine) => _engine = engine;

    public bool Deferred => _deferDepth > 0;

    public void BeginDeferred() => _deferDepth++;

    /// <summary>Ends a deferral without waking anything: a part of a scene built across frames, whose
    /// objects wake when the whole scene is switched in.</summary>
    public void LeaveDeferred()
    {
        if (_deferDepth > 0) _deferDepth--;
    }

    /// <summary>Ends a deferred build; the outermost end activates <paramref name="root"/> (or every scene root).</summary>
    public void EndDeferred(GameObject? root = null)
    {
        if (--_deferDepth > 0) return;
        if (root != null)
        {
            ActivateSubtree(root);
            return;
        }
        var roots = _engine.ActiveScene.Roots.ToArray();
        foreach (var r in roots) ActivateSubtree(r);
    }

    private void ActivateSubtree(GameObject root)
    {
        if (root.destroyed || !root.activeInHierarchyFlag) return;
        var list = _spareChangeLists.Count > 0 ? _spareChangeLists.Pop() : [];
        try
        {
            Hierarchy.Walk(root, list);
            foreach (var go in list)
            {
                if (go.destroyed || !go.activeInHierarchyFlag) continue;
                WakeObject(go);
            }
        }
        finally
        {
            list.Clear();
            _spareChangeLists.Push(list);
        }
    }

    /// <summary>Starts waking a whole scene a few objects at a time (<see cref="WakeSome"/>): its roots
    /// as they are now, each root's tree as it is when its turn comes, the order of a wake in one go.</summary>
    public WakeWalk BeginWake(Scene scene) => new([.. scene.Roots]);

    /// <summary>Wakes objects of the walk in order until its slice (<see cref="WakeWalk.Slice"/>) is
    /// over; true once every object has woken.</summary>
    public bool WakeSome(WakeWalk walk)
    {
        while (true)
        {
            if (walk.NextObject >= walk.Objects.Count)
            {
                if (walk.NextRoot >= walk.Roots.Length) return true;
                var root = walk.Roots[walk.NextRoot++];
                walk.Objects.Clear();
                walk.NextObject = 0;
                if (!root.destroyed && root.activeInHierarchyFlag) Hierarchy.Walk(root, walk.Objects);
                continue;
            }
            var go = walk.Objects[walk.NextObject++];
            if (!go.destroyed && go.activeInHierarchyFlag) WakeObject(go);
            if (walk.Slice.Over()) return walk.Done;
        }
    }

    /// <summary>Awake then OnEnable, behaviour by behaviour, for an object that is active in the hierarchy.</summary>
    private void WakeObject(GameObject go)
    {
        // A UI element shown again is laid out in the next pass (it was left alone while hidden).
        go.transform.watcher?.Activated();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            if (!go.activeInHierarchyFlag) return; // an Awake deactivated its own object
            Wake(b);
        }
    }

    private void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            if (b.Hooks.Awake) Call(b, "Awake", static x => x.Awake());
        }
        RefreshEnabled(b);
    }

    public static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        var engine = Engine.Require();
        if (engine.Lifecycle.Deferred || !c.gameObject.activeInHierarchyFlag) return;
        engine.Lifecycle.Wake(b);
    }

    /// <summary>Recomputes activeInHierarchy below <paramref name="go"/> and runs the hooks of what changed.</summary>
    public static void RefreshActiveState(GameObject go)
    {
        var engine = Engine.Require();
        engine.Lifecycle.RefreshActive(go);
    }

    // Lists of objects to wake or of changed objects, reused; a hook that activates or copies another
    // object (OnEnable calling SetActive) takes a second one while the first is still being walked.
    private readonly Stack<List<GameObject>> _spareChangeLists = new();

    private void RefreshActive(GameObject go)
    {
        var changed = _spareChangeLists.Count > 0 ? _spareChangeLists.Pop() : [];
        try
        {
            Recompute(go, changed);
            if (changed.Count == 0 || Deferred) return;
            RunActiveChanges(changed);
        }
        finally
        {
            changed.Clear();
            _spareChangeLists.Push(changed);
        }
    }

    private void RunActiveChanges(List<GameObject> changed)
    {
        foreach (var o in changed)
        {
            if (o.destroyed) continue;
            if (o.activeInHierarchyFlag)
            {
                WakeObject(o);
            }
            else
            {
                var comps = o.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not Behaviour b || b.destroyed) continue;
                    RefreshEnabled(b);
                    _engine.Coroutines.StopAll(b);
                }
            }
        }
    }

    private static void Recompute(GameObject go, List<GameObject> changed)
    {
        var parent = go.transform.parent;
        bool value = !go.isTemplate && go.activeSelfFlag && (parent == null || parent.gameObject.activeInHierarchyFlag);
        if (value != go.activeInHierarchyFlag)
        {
            go.activeInHierarchyFlag = value;
            changed.Add(go);
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Recompute(kids[i].gameObject, changed);
    }

    public static void RefreshEnabled(Behaviour b)
    {
        var go = b.gameObject;
        if (go.isTemplate) return;
        var engine = Engine.Require();
        var lc = engine.Lifecycle;
        if (lc.Deferred) return;
        if (!b.awoken)
        {
            if (go.activeInHierarchyFlag && !b.destroyed) lc.Wake(b);
            return;
        }
        bool desired = b.enabledFlag && go.activeInHierarchyFlag && !b.destroyed;
        if (desired == b.activeAndEnabledFlag) return;
        b.activeAndEnabledFlag = desired;
        var h = b.Hooks;
        if (desired)
        {
            if (h.Update) lc.UpdateList.Add(b);
            if (h.LateUpdate) lc.LateUpdateList.Add(b);
            if (h.FixedUpdate) lc.FixedUpdateList.Add(b);
            if (!b.started && !b.startQueued)
            {
                if (h.Start) { b.startQueued = true; lc._startQueue.Add(b); }
                else b.started = true;
            }
            if (h.OnEnable) Call(b, "OnEnable", static x => x.OnEnable());
        }
        else
        {
            if (h.Update) lc.UpdateList.Remove(b);
            if (h.LateUpdate) lc.LateUpdateList.Remove(b);
            if (h.FixedUpdate) lc.FixedUpdateList.Remove(b);
            if (h.OnDisable) Call(b, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>Frame step 3: Start of every behaviour queued before this step began.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBatch)
        {
            b.startQueued = false;
            if (b.started || b.destroyed) continue;
            if (!b.activeAndEnabledFlag) continue; // queued again when it is next enabled
            b.started = true;
            Call(b, "Start", static x => x.Start());
        }
        _startBatch.Clear();
    }

    /// <summary>
    /// A standing frame of a switch, once the scene is awake: the ahead part of the queued Starts
    /// (<see cref="IStartsAhead"/>), in queue order, until <paramref name="slice"/> is over; true once
    /// every one has run. Their Starts stay queued for the first frame. Starts queued meanwhile (by
    /// the copies the ahead parts make) are not looked at.
    /// </summary>
    public bool RunStartsAhead(ref int next, SliceClock slice)
    {
        int end = _startQueue.Count;
        while (next < end)
        {
            var b = _startQueue[next++];
            if (b is not IStartsAhead ahead || b.started || b.destroyed || !b.activeAndEnabledFlag) continue;
            long t0 = FrameProfile.Now();
            try { ahead.StartAhead(); }
            catch (Exception e) { Report(b, "StartAhead", e); }
            _engine.Profile?.Add("StartAhead", b.GetType(), FrameProfile.Now() - t0);
            if (slice.Over()) break;
        }
        return next >= end;
    }

    /// <summary>Destroys run OnDisable (if it was running) and OnDestroy (if it ever awoke).</summary>
    public void OnBehaviourDestroyed(Behaviour b)
    {
        if (b.activeAndEnabledFlag)
        {
            b.activeAndEnabledFlag = false;
            var h = b.Hooks;
            if (h.Update) UpdateList.Remove(b);
            if (h.LateUpdate) LateUpdateList.Remove(b);
            if (h.FixedUpdate) FixedUpdateList.Remove(b);
            if (h.OnDisable) Call(b, "OnDisable", static x => x.OnDisable());
        }
        _engine.Coroutines.StopAll(b);
        _engine.Invokes.Cancel(b, null);
        if (b.awoken && b.Hooks.OnDestroy) Call(b, "OnDestroy", static x => x.OnDestroy());
    }

    public void Clear()
    {
        UpdateList.Clear();
        LateUpdateList.Clear();
        FixedUpdateList.Clear();
        _startQueue.Clear();
        _deferDepth = 0;
    }

    internal static void Call(Behaviour b, string hook, Action<Behaviour> action)
    {
        var profile = Engine.Current?.Profile;
        long t0 = profile != null ? FrameProfile.Now() : 0;
        try { action(b); }
        catch (Exception e) { Report(b, hook, e); }
        profile?.Add(hook, b.GetType(), FrameProfile.Now() - t0);
    }

    internal static void Report(Behaviour b, string hook, Exception e)
        => Debug.LogError($"{b.GetType().Name}.{hook} on '{SafeName(b)}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private static string SafeName(Behaviour b)
    {
        try { return b.name; } catch { return "?"; }
    }
}

/// <summary>Where a scene woken over several frames has got to.</summary>
internal sealed class WakeWalk(GameObject[] roots)
{
    internal readonly GameObject[] Roots = roots;
    internal int NextRoot;
    internal readonly List<GameObject> Objects = [];
    internal int NextObject;
    internal SliceClock Slice = SliceClock.Unlimited;

    public bool Done => NextRoot >= Roots.Length && NextObject >= Objects.Count;
}
