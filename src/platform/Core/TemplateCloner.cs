using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;

namespace Shellstep.Platform.Core;

/// <summary>
/// Deep copies of object hierarchies. Each component type gets one compiled field-copy plan;
/// copying runs no reflection. Fields marked [NonSerialized] and read-only fields keep the
/// values the copy's constructor gave them. A type added to a template has its plan compiled
/// ahead on a worker thread (<see cref="PlanAhead"/>), so the frame that first copies it (a
/// world's start, a new kind of enemy) does not spend a few milliseconds compiling each.
/// </summary>
internal static class TemplateCloner
{
    private delegate void CopyPlan(Component source, Component copy, CloneMap map);

    // One compile per type, by whichever thread asks first; a copy that needs a plan the worker is
    // compiling waits for it instead of compiling it again.
    private static readonly ConcurrentDictionary<Type, Lazy<CopyPlan>> Plans = new();
    private static readonly ConcurrentQueue<Type> Ahead = new();
    private static readonly Lock AheadGate = new();
    private static Task _aheadWorker = Task.CompletedTask;

    /// <summary>Compiles the copy plan of <paramref name="type"/> on a worker thread unless it has one.</summary>
    public static void PlanAhead(Type type)
    {
        if (Plans.ContainsKey(type)) return;
        Ahead.Enqueue(type);
        lock (AheadGate)
        {
            if (!_aheadWorker.IsCompleted) return;
            _aheadWorker = Task.Run(static () =>
            {
                while (true)
                {
                    while (Ahead.TryDequeue(out var t))
                    {
                        // A type whose plan cannot be made fails where it is copied, as without the worker.
                        try { _ = PlanFor(t); }
                        catch (Exception) { }
                    }
                    lock (AheadGate)
                    {
                        // Checked under the lock: a type queued now either sees this worker running or starts the next.
                        if (Ahead.IsEmpty) return;
                    }
                }
            });
        }
    }

    /// <summary>The worker compiling plans ahead (finished when nothing is queued).</summary>
    internal static Task PlansAhead
    {
        get { lock (AheadGate) return _aheadWorker; }
    }

    /// <summary>Whether <paramref name="type"/> has a compiled copy plan.</summary>
    internal static bool HasPlan(Type type) => Plans.TryGetValue(type, out var plan) && plan.IsValueCreated;

    private static CopyPlan PlanFor(Type type)
        => Plans.GetOrAdd(type, static t => new Lazy<CopyPlan>(() => BuildPlan(t), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException($"cannot instantiate destroyed '{original.name}'");
        var srcGo = original as GameObject ?? ((Component)(object)original).gameObject;
        if (parent != null && parent.gameObject.isTemplate) return InstantiateIntoTemplate(original, srcGo, position, rotation, parent, worldPositionStays);
        var engine = Engine.Require();
        // A copy made ahead joins the scene as this copy would have been made now.
        var ready = original is GameObject ? engine.CopiesAhead.Take(srcGo) : null;
        var map = CloneMap.Rent();
        GameObject? copy = null;
        engine.Lifecycle.BeginDeferred();
        try
        {
            if (ready != null)
            {
                copy = ready;
                JoinScene(copy, engine.SceneForNewObjects, root: true);
            }
            else
            {
                copy = new GameObject(srcGo.name);
                CopyTree(srcGo, copy, map);
                CopyComponents(srcGo, map);
            }
            if (parent != null) copy.transform.SetParent(parent, false);
            if (position.HasValue)
            {
                copy.transform.position = position.Value;
                copy.transform.rotation = rotation ?? Quaternion.Identity;
            }
            else if (parent != null && worldPositionStays)
            {
                copy.transform.position = srcGo.transform.position;
                copy.transform.rotation = srcGo.transform.rotation;
            }
            Lifecycle.RefreshActiveState(copy);
        }
        finally
        {
            engine.Lifecycle.EndDeferred(copy);
        }
        var result = (T)(object)(original is GameObject ? copy : map.Remap((Component)(object)original)!);
        CloneMap.Return(map);
        return result;
    }

    /// <summary>
    /// A copy placed under a template becomes part of that template (a prefab built from prefabs):
    /// it stays dormant, so nothing wakes and no scene sees it.
    /// </summary>
    private static T InstantiateIntoTemplate<T>(T original, GameObject srcGo, Vector3? position, Quaternion? rotation, Transform parent, bool worldPositionStays) where T : EngineObject
    {
        var map = CloneMap.Rent();
        var copy = new GameObject(srcGo.name, parent);
        CopyTree(srcGo, copy, map);
        CopyComponents(srcGo, map);
        if (position.HasValue)
        {
            copy.transform.position = position.Value;
            copy.transform.rotation = rotation ?? Quaternion.Identity;
        }
        else if (worldPositionStays)
        {
            copy.transform.position = srcGo.transform.position;
            copy.transform.rotation = srcGo.transform.rotation;
        }
        return (T)(object)(original is GameObject ? copy : map.Remap((Component)(object)original)!);
    }

    private static void CopyTree(GameObject src, GameObject dst, CloneMap map)
    {
        CopyObject(src, dst, map);
        foreach (var child in src.transform.children)
        {
            if (child.destroyed) continue;
            var c = new GameObject(child.gameObject.name, dst.transform);
            CopyTree(child.gameObject, c, map);
        }
    }

    /// <summary>One object of a copy: its place, flags and empty components (filled by <see cref="CopyFields"/>).</summary>
    private static void CopyObject(GameObject src, GameObject dst, CloneMap map)
    {
        map.Add(src, dst);
        map.Add(src.transform, dst.transform);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.activeSelfFlag = src.activeSelfFlag;
        var st = src.transform;
        dst.transform.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        dst.transform.localScale = st.localScale;
        // Sized from the template at once instead of grown copy by copy.
        dst.components.EnsureCapacity(src.components.Count);
        dst.transform.children.EnsureCapacity(st.children.Count);
        for (int i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            if (sc.destroyed) continue;
            var dc = (Component)Activator.CreateInstance(sc.GetType())!;
            dc.AttachTo(dst);
            dst.components.Add(dc);
            map.Add(sc, dc);
        }
    }

    private static void CopyComponents(GameObject src, CloneMap map)
    {
        CopyFields(src, map);
        foreach (var child in src.transform.children)
            if (!child.destroyed) CopyComponents(child.gameObject, map);
    }

    /// <summary>The fields of one object's components, once every object of the copy exists.</summary>
    private static void CopyFields(GameObject src, CloneMap map)
    {
        for (int i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            if (sc.destroyed) continue;
            var dc = map.Remap(sc)!;
            PlanFor(sc.GetType())(sc, dc, map);
            if (sc is Behaviour sb) ((Behaviour)dc).enabledFlag = sb.enabledFlag;
        }
        for (int i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            if (!sc.destroyed) map.Remap(sc)!.OnCloned(sc, map);
        }
    }

    /// <summary>
    /// A dormant copy made ahead becomes live in <paramref name="scene"/>, object by object in the
    /// order a copy made now would have been built (each object, then its children): each takes its
    /// instance ids (the object's, then its components' in order) and its place in the scene's lists.
    /// What it does as it wakes comes after, as for any copy.
    /// </summary>
    private static void JoinScene(GameObject go, Scene scene, bool root)
    {
        go.TakeId();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) comps[i].TakeId();
        go.isTemplate = false;
        go.scene = scene;
        // As a new object: active in the hierarchy until the copy's state is worked out.
        go.activeInHierarchyFlag = true;
        if (root) scene.AddRoot(go);
        scene.Register(go);
        // A UI element asks to be laid out as it is attached to a live object.
        go.transform.watcher?.Activated();
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) JoinScene(kids[i].gameObject, scene, root: false);
    }

    /// <summary>
    /// A dormant copy of a template made a few objects at a time (<see cref="Step"/>): first every
    /// object with its empty components (each object, then its children), then their fields. Its
    /// objects take no instance ids until the copy joins a scene.
    /// </summary>
    internal sealed class AheadCopy
    {
        private readonly List<(GameObject Src, GameObject Dst)> _objects = [];
        private readonly Stack<(GameObject Src, GameObject Dst)> _toBuild = new();
        private CloneMap? _map = CloneMap.Rent();
        private int _nextFields;

        public AheadCopy(GameObject template)
        {
            GameObject root;
            EngineObject.idsPutOff = true;
            try { root = GameObject.CreateTemplate(template.name); }
            finally { EngineObject.idsPutOff = false; }
            Root = root;
            _toBuild.Push((template, root));
        }

        /// <summary>The copy's root; a dormant object until the copy is done and taken.</summary>
        public GameObject Root { get; }

        public bool Done => _map == null;

        /// <summary>Copies up to <paramref name="count"/> objects; true once the copy is done.</summary>
        public bool Step(int count)
        {
            if (_map == null) return true;
            EngineObject.idsPutOff = true;
            try
            {
                for (; count > 0 && _toBuild.Count > 0; count--)
                {
                    var (src, dst) = _toBuild.Pop();
                    CopyObject(src, dst, _map);
                    _objects.Add((src, dst));
                    // The children in order, then built first child first.
                    var kids = src.transform.children;
                    for (int i = 0; i < kids.Count; i++)
                        if (!kids[i].destroyed) _ = new GameObject(kids[i].gameObject.name, dst.transform);
                    var made = dst.transform.children;
                    for (int i = kids.Count - 1, j = made.Count - 1; i >= 0; i--)
                        if (!kids[i].destroyed) _toBuild.Push((kids[i].gameObject, made[j--].gameObject));
                }
                for (; count > 0 && _toBuild.Count == 0 && _nextFields < _objects.Count; count--)
                    CopyFields(_objects[_nextFields++].Src, _map);
            }
            finally
            {
                EngineObject.idsPutOff = false;
            }
            if (_toBuild.Count > 0 || _nextFields < _objects.Count) return false;
            CloneMap.Return(_map);
            _map = null;
            _objects.Clear();
            return true;
        }
    }

    private static CopyPlan BuildPlan(Type type)
    {
        var s = Expression.Parameter(typeof(Component), "s");
        var d = Expression.Parameter(typeof(Component), "d");
        var m = Expression.Parameter(typeof(CloneMap), "m");
        var src = Expression.Variable(type, "src");
        var dst = Expression.Variable(type, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(s, type)),
            Expression.Assign(dst, Expression.Convert(d, type)),
        };
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                var read = Expression.Field(src, f);
                body.Add(Expression.Assign(Expression.Field(dst, f), CopyValue(f.FieldType, read, m)));
            }
        }
        var lambda = Expression.Lambda<CopyPlan>(Expression.Block([src, dst], body), s, d, m);
        return lambda.Compile();
    }

    private static Expression CopyValue(Type ft, Expression read, ParameterExpression map)
    {
        if (ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft)) return read;
        if (typeof(EngineObject).IsAssignableFrom(ft) || ft.IsInterface || ft == typeof(object))
            return Expression.Call(map, nameof(CloneMap.Remap), [ft], read);
        if (typeof(IDeepCloneable).IsAssignableFrom(ft))
            return Expression.Call(map, nameof(CloneMap.CloneData), [ft], read);
        if (ft.IsArray && ft.GetArrayRank() == 1)
        {
            var el = ft.GetElementType()!;
            bool refs = !el.IsValueType && (typeof(EngineObject).IsAssignableFrom(el) || el.IsInterface || el == typeof(object));
            return Expression.Call(map, refs ? nameof(CloneMap.RemapArray) : nameof(CloneMap.CopyArray), [el], read);
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
        {
            var el = ft.GetGenericArguments()[0];
            bool refs = !el.IsValueType && (typeof(EngineObject).IsAssignableFrom(el) || el.IsInterface || el == typeof(object));
            return Expression.Call(map, refs ? nameof(CloneMap.RemapList) : nameof(CloneMap.CopyList), [el], read);
        }
        return read; // shared assets (materials, meshes, data assets) stay shared
    }
}
