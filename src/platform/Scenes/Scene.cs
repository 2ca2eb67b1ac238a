using Shellstep.Platform.Core;

namespace Shellstep.Platform.Scenes;

/// <summary>A loaded scene: its name, build index, root objects and every live object in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<GameObject> _all = [];
    private int _destroyedSinceCompact;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots.ToArray();

    internal IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);

    /// <summary>What the builder asked to run once the scene is in place, just before its objects wake.</summary>
    internal List<Action>? beforeWake;

    /// <summary>Takes a root off the list, keeping the others' order. Searched from the end: what
    /// goes is mostly what came last (shots, effects, damage numbers among a scene's many roots).</summary>
    internal void RemoveRoot(GameObject go)
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_roots[i], go)) continue;
            _roots.RemoveAt(i);
            return;
        }
    }

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void Register(GameObject go) => _all.Add(go);

    internal void NoteDestroyed()
    {
        if (++_destroyedSinceCompact > 64) Compact();
    }

    private void Compact()
    {
        _all.RemoveAll(g => g.destroyed);
        _destroyedSinceCompact = 0;
    }

    /// <summary>Every live object in creation order (destroyed ones skipped).</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var g = _all[i];
            if (!g.destroyed) yield return g;
        }
    }

    internal int ObjectCountIncludingDestroyed => _all.Count;

    internal GameObject ObjectAt(int i) => _all[i];

    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.LastIndexOf('/');
        string leaf = slash < 0 ? nameOrPath : nameOrPath[(slash + 1)..];
        for (int i = 0; i < _all.Count; i++)
        {
            var g = _all[i];
            if (g.destroyed || !g.activeInHierarchyFlag || g.name != leaf) continue;
            if (slash < 0) return g;
            var parentPath = nameOrPath[..slash].TrimStart('/');
            var p = g.transform.parent;
            if (p != null && Hierarchy.PathOf(p.gameObject).EndsWith(parentPath, StringComparison.Ordinal)) return g;
        }
        return null;
    }

    /// <summary>The first object with this name, active or not (tests, dumps and scripted taps).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var g = _all[i];
            if (!g.destroyed && g.name == name) return g;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var g = _all[i];
            if (!g.destroyed && g.activeInHierarchyFlag && g.CompareTag(tag)) return g;
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        for (int i = 0; i < _all.Count; i++)
        {
            var g = _all[i];
            if (!g.destroyed && g.activeInHierarchyFlag && g.CompareTag(tag)) result.Add(g);
        }
        return result.ToArray();
    }

    internal void Clear()
    {
        _roots.Clear();
        _all.Clear();
        isLoaded = false;
    }
}
