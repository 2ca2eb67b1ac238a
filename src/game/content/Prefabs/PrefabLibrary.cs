using System.Runtime.CompilerServices;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// Templates by name, so level data can say "soldier" or "coin" without knowing who builds them.
/// Builders are registered once per process and run lazily, once per engine (templates belong to
/// the engine that made them). A later registration of a name replaces the earlier one; a default
/// registration only fills a name nobody has taken, so stand-ins never shadow the real prefab.
/// </summary>
public sealed class PrefabLibrary
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly ConditionalWeakTable<Engine, PrefabLibrary> PerEngine = new();

    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);

    private PrefabLibrary() { }

    /// <summary>The library of the running engine.</summary>
    public static PrefabLibrary Current =>
        PerEngine.GetValue(Engine.Current ?? throw new InvalidOperationException("no engine is running"), static _ => new PrefabLibrary());

    /// <summary>Registers (or replaces) the builder of <paramref name="name"/>; it must return a template.</summary>
    public static void Register(string name, Func<GameObject> build)
    {
        lock (Builders) Builders[name] = build;
    }

    /// <summary>Registers a builder only when no builder has the name yet.</summary>
    public static void RegisterDefault(string name, Func<GameObject> build)
    {
        lock (Builders) Builders.TryAdd(name, build);
    }

    /// <summary>Uses <paramref name="template"/> for <paramref name="name"/> in the running engine only (tests, one-off content).</summary>
    public static void Register(string name, GameObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException($"'{template.name}' is a scene object, not a template", nameof(template));
        Current._built[name] = template;
    }

    public static bool Contains(string name)
    {
        lock (Builders)
            if (Builders.ContainsKey(name)) return true;
        return Engine.Current != null && Current._built.ContainsKey(name);
    }

    /// <summary>The template of <paramref name="name"/> in the running engine, built on first use.</summary>
    public static GameObject Get(string name)
    {
        var lib = Current;
        if (lib._built.TryGetValue(name, out var t)) return t;
        Func<GameObject>? build;
        lock (Builders) Builders.TryGetValue(name, out build);
        if (build == null) throw new KeyNotFoundException($"no prefab named '{name}'");
        t = build();
        if (!t.IsTemplate) throw new InvalidOperationException($"the builder of '{name}' made a scene object, not a template");
        lib._built[name] = t;
        return t;
    }

    /// <summary>Every registered name, sorted (for messages).</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var names = new SortedSet<string>(StringComparer.Ordinal);
            lock (Builders) names.UnionWith(Builders.Keys);
            if (Engine.Current != null) names.UnionWith(Current._built.Keys);
            return [.. names];
        }
    }
}
