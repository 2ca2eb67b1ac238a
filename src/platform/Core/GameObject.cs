using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;

namespace Shellstep.Platform.Core;

/// <summary>
/// A node of a scene (or of a template, when it is dormant). Owns its transform and components.
/// A live object belongs to the active scene and its behaviours run; a template never runs.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool isTemplate;
    internal Scene? scene;
    /// <summary>Where the scene keeps this object among its roots (-1 when it is not a root).</summary>
    internal int rootSlot = -1;
    private int _layer;

    /// <summary>A live root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null, false) { }

    /// <summary>A live child (or a template child, when the parent is a template).</summary>
    public GameObject(string name, Transform? parent) : this(name, parent, parent?.gameObject.isTemplate ?? false) { }

    private GameObject(string name, Transform? parent, bool template)
    {
        _name = name;
        isTemplate = template;
        transform = new Transform();
        transform.AttachTo(this);
        components.Add(transform);
        if (template)
        {
            activeInHierarchyFlag = false;
            if (parent != null) transform.SetParentRaw(parent);
            return;
        }
        var engine = Engine.Require();
        scene = engine.SceneForNewObjects;
        if (parent != null)
        {
            transform.SetParentRaw(parent);
            activeInHierarchyFlag = parent.gameObject.activeInHierarchyFlag;
        }
        else
        {
            activeInHierarchyFlag = true;
            scene.AddRoot(this);
        }
        scene.Register(this);
    }

    /// <summary>A dormant root for a template (prefab): neither it nor anything under it ever runs.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true);

    public override string name { get => _name; set => _name = value ?? ""; }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public string tag { get; set; } = "Untagged";

    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) { Debug.LogError($"layer {value} of '{_name}' is outside 0..31; kept {_layer}"); return; }
            if (value == _layer) return;
            _layer = value;
            // The physics world files its colliders by layer.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Physics.Collider { registered: true } c) Physics.PhysicsWorld.Current?.Relayer(c);
        }
    }

    public bool IsTemplate => isTemplate;

    public Scene? Scene => scene;

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        if (isTemplate) return;
        Lifecycle.RefreshActiveState(this);
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed '{_name}'");
        c.AttachTo(this);
        components.Add(c);
        if (!isTemplate) Lifecycle.OnComponentAdded(c);
        // A template is there to be copied: its copy plan is made ahead, off this thread.
        else TemplateCloner.PlanAhead(c.GetType());
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result, append: true);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first unless appending) without allocating.</summary>
    public void GetComponents<T>(List<T> results, bool append = false) where T : class
    {
        if (!append) results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Hierarchy.FindInChildren<T>(this, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Hierarchy.CollectInChildren(this, includeInactive, result);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Hierarchy.CollectInChildren(this, includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => Hierarchy.FindInParent<T>(this, includeInactive);

    public IReadOnlyList<Component> Components => components;

    // ---- finding ----------------------------------------------------------------------------

    /// <summary>The first active object with this name (or slash path "a/b/c") in the active scene.</summary>
    public static GameObject? Find(string name) => Engine.Require().ActiveScene.Find(name);

    /// <summary>The first active object with this tag, in creation order.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Require().ActiveScene.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Require().ActiveScene.FindAllWithTag(tag);
}
