using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Scenes;

namespace Shellstep.Platform.Frame;

/// <summary>Deferred and delayed destruction, carried out at the end of the frame.</summary>
internal sealed class Destroyer
{
    private readonly Engine _engine;
    private readonly List<(EngineObject Target, double DueTime, int Frame)> _pending = [];
    private readonly List<EngineObject> _due = [];

    public Destroyer(Engine engine) => _engine = engine;

    public void Schedule(EngineObject obj, float delay)
    {
        if (!Guard.Finite(delay, "destroy delay", obj)) delay = 0f;
        if (obj is Transform) { Debug.LogError($"a transform cannot be destroyed on its own ('{obj.name}'); destroy its game object"); return; }
        _pending.Add((obj, Time.timeAsDouble + Math.Max(0f, delay), Time.frameCount));
    }

    /// <summary>Frame step 8: everything whose time has come, in the order it was asked for.</summary>
    public void Process()
    {
        if (_pending.Count == 0) return;
        double now = Time.timeAsDouble;
        // One pass that keeps the rest in order (removing each due one on its own shifted the rest every time).
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.DueTime <= now + 1e-6 || p.Target.destroyed) _due.Add(p.Target);
            else _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        foreach (var o in _due) DestroyNow(o);
        _due.Clear();
    }

    public void Clear() => _pending.Clear();

    /// <summary>Marks every object of <paramref name="scene"/> and its components destroyed, running no
    /// hooks (the engine is ending), and empties the scene.</summary>
    public static void Retire(Scene scene)
    {
        for (int i = 0; i < scene.ObjectCountIncludingDestroyed; i++)
        {
            var go = scene.ObjectAt(i);
            foreach (var c in go.components) c.destroyed = true;
            go.destroyed = true;
            go.activeInHierarchyFlag = false;
        }
        scene.Clear();
    }

    public static void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: Debug.LogError($"a transform cannot be destroyed on its own ('{t.name}')"); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        // Children first, so a parent's OnDestroy still finds its own components intact.
        var kids = go.transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyGameObject(kids[i].gameObject);
        DestroyItself(go);
    }

    /// <summary>
    /// Destroys the objects of <paramref name="walk"/> in the order <see cref="DestroyNow"/> destroys
    /// each root in turn (children from the last, each before its parent), until its slice
    /// (<see cref="DestroyWalk.Slice"/>) is over; true once every one is destroyed. A walk left half
    /// way holds where it got to; nothing else may change the objects meanwhile.
    /// </summary>
    public static bool DestroySome(DestroyWalk walk)
    {
        var stack = walk.Stack;
        while (true)
        {
            if (stack.Count == 0)
            {
                if (walk.NextRoot >= walk.Roots.Length) return true;
                var root = walk.Roots[walk.NextRoot++];
                if (!root.destroyed) stack.Add((root, root.transform.children.Count - 1));
                continue;
            }
            var (go, next) = stack[^1];
            if (next >= 0)
            {
                stack[^1] = (go, next - 1);
                var child = go.transform.children[next].gameObject;
                stack.Add((child, child.transform.children.Count - 1));
                continue;
            }
            stack.RemoveAt(stack.Count - 1);
            DestroyItself(go);
            if (walk.Slice.Over()) return walk.Done;
        }
    }

    /// <summary>An object whose children are gone: its behaviours' hooks, then it leaves its parent or scene.</summary>
    private static void DestroyItself(GameObject go)
    {
        var engine = go.isTemplate ? null : Engine.Current;
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c is Behaviour b && engine != null) engine.Lifecycle.OnBehaviourDestroyed(b);
            c.destroyed = true;
        }
        var parent = go.transform.parent;
        if (parent != null)
        {
            // Children go from the last, so the one leaving is usually at the end of the list.
            var siblings = parent.children;
            if (siblings.Count > 0 && ReferenceEquals(siblings[^1], go.transform)) siblings.RemoveAt(siblings.Count - 1);
            else siblings.Remove(go.transform);
        }
        else go.scene?.RemoveRoot(go);
        go.destroyed = true;
        go.activeInHierarchyFlag = false;
        go.scene?.NoteDestroyed();
    }

    private static void DestroyComponent(Component c)
    {
        var go = c.gameObject;
        if (c is Behaviour b && !go.isTemplate && Engine.Current != null) Engine.Current.Lifecycle.OnBehaviourDestroyed(b);
        c.destroyed = true;
        go.components.Remove(c);
    }
}

/// <summary>Where a destruction of whole trees in pieces (<see cref="Destroyer.DestroySome"/>) has got to.</summary>
internal sealed class DestroyWalk(GameObject[] roots)
{
    internal readonly GameObject[] Roots = roots;
    internal int NextRoot;
    /// <summary>The scene torn down, when the walk is a whole scene's.</summary>
    internal Scenes.Scene? Scene;
    // The objects on the way down from the current root, each with the next child to destroy.
    internal readonly List<(GameObject Go, int NextChild)> Stack = [];
    internal SliceClock Slice = SliceClock.Unlimited;

    public bool Done => NextRoot >= Roots.Length && Stack.Count == 0;
}
