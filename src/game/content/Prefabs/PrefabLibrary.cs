using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Content;

/// <summary>Puts one copy of a prefab under <paramref name="parent"/> (a template) at a local position.</summary>
public delegate GameObject PrefabPlacer(Transform parent, Vector3 localPosition);

/// <summary>
/// Prefabs by name, so level data can say "soldier" or "coin" without knowing who builds them.
/// A name has either a template builder (its template is built once per engine, templates belong
/// to the engine that made them, and placed by copying) or a placer that builds straight into its
/// parent (foot soldiers built into their bot pack wander around the pack). A later registration
/// of a name replaces the earlier one; a default one only fills a name nobody has taken, so
/// stand-ins never shadow the real prefab.
/// </summary>
public sealed class PrefabLibrary
{
    private static readonly Dictionary<string, PrefabPlacer> Placers = new(StringComparer.Ordinal);
    private static readonly ConditionalWeakTable<Engine, PrefabLibrary> PerEngine = new();

    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);

    private PrefabLibrary() { }

    private static PrefabLibrary Current =>
        PerEngine.GetValue(Engine.Current ?? throw new InvalidOperationException("no engine is running"), static _ => new PrefabLibrary());

    /// <summary>Registers (or replaces) the template builder of <paramref name="name"/>; it must return a template.</summary>
    public static void Register(string name, Func<GameObject> build) => RegisterPlacer(name, ByCopy(name, build), replace: true);

    /// <summary>Registers a template builder only when the name is not taken.</summary>
    public static void RegisterDefault(string name, Func<GameObject> build) => RegisterPlacer(name, ByCopy(name, build), replace: false);

    /// <summary>Registers (or, with <paramref name="replace"/> false, only fills) a placer that builds into its parent.</summary>
    public static void RegisterPlacer(string name, PrefabPlacer place, bool replace = true)
    {
        lock (Placers)
        {
            if (replace) Placers[name] = place;
            else Placers.TryAdd(name, place);
        }
    }

    /// <summary>Uses <paramref name="template"/> for <paramref name="name"/> in the running engine only (tests, one-off content).</summary>
    public static void Register(string name, GameObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException($"'{template.name}' is a scene object, not a template", nameof(template));
        Current._built[name] = template;
    }

    public static bool Contains(string name)
    {
        lock (Placers)
            if (Placers.ContainsKey(name)) return true;
        return Engine.Current != null && Current._built.ContainsKey(name);
    }

    /// <summary>Builds one <paramref name="name"/> under <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public static GameObject Place(string name, Transform parent, Vector3 localPosition)
    {
        if (Current._built.TryGetValue(name, out var own)) return Copy(own, parent, localPosition);
        PrefabPlacer? place;
        lock (Placers) Placers.TryGetValue(name, out place);
        if (place == null) throw new KeyNotFoundException($"no prefab named '{name}'");
        return place(parent, localPosition);
    }

    /// <summary>Every registered name, sorted (for messages).</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var names = new SortedSet<string>(StringComparer.Ordinal);
            lock (Placers) names.UnionWith(Placers.Keys);
            if (Engine.Current != null) names.UnionWith(Current._built.Keys);
            return [.. names];
        }
    }

    private static PrefabPlacer ByCopy(string name, Func<GameObject> build) => (parent, localPosition) =>
    {
        var lib = Current;
        if (!lib._built.TryGetValue(name, out var t))
        {
            t = build();
            if (!t.IsTemplate) throw new InvalidOperationException($"the builder of '{name}' made a scene object, not a template");
            lib._built[name] = t;
        }
        return Copy(t, parent, localPosition);
    };

    private static GameObject Copy(GameObject template, Transform parent, Vector3 localPosition)
    {
        var copy = EngineObject.Instantiate(template, parent, false);
        copy.transform.localPosition = localPosition;
        return copy;
    }
}
