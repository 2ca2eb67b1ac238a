using Shellstep.Platform.Core;

namespace Shellstep.Platform.Scenes;

/// <summary>A loaded scene: its name, build index, root objects and every live object in creation order.</summary>
public sealed class Scene
{
    // Roots in order, with holes where roots left: shots and effects come and go among a scene's
    // many roots, and closing each gap at once would shift everything after it.
    private readonly List<GameObject?> _roots = [];
    private int _rootHoles;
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

    public IReadOnlyList<GameObject> GetRootGameObjects() => [.. Roots];

    /// <summary>What the builder asked to run once the scene is in place, just before its objects wake.</summary>
    internal List<Action>? beforeWake;

    internal IReadOnlyList<GameObject> Roots
    {
        get
        {
            CloseRootHoles();
            return _roots!;
        }
    }

    internal void AddRoot(GameObject go)
    {
        go.rootSlot = _roots.Count;
        _roots.Add(go);
    }

    /// <summary>Takes a root off the list, keeping the others' order.</summary>
    internal void RemoveRoot(GameObject go)
    {
        int slot = go.rootSlot;
        go.rootSlot = -1;
        if ((uint)slot >= (uint)_roots.Count || !ReferenceEquals(_roots[slot], go)) return;
        _roots[slot] = null;
        // Trailing holes go at once; others once they are many.
        if (slot == _roots.Count - 1)
        {
            _roots.RemoveAt(slot);
            while (_roots.Count > 0 && _roots[^1] == null)
            {
                _roots.RemoveAt(_roots.Count - 1);
                _rootHoles--;
            }
        }
        else if (++_rootHoles > 64 && _rootHoles > _roots.Count / 4) CloseRootHoles();
    }

    private void CloseRootHoles()
    {
        if (_rootHoles == 0) return;
        int w = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r == null) continue;
            r.rootSlot = w;
            _roots[w++] = r;
        }
        _roots.RemoveRange(w, _roots.Count - w);
        _rootHoles = 0;
    }

    internal int RootIndex(GameObject go)
    {
        CloseRootHoles();
        int slot = go.rootSlot;
        return (uint)slot < (uint)_roots.Count && ReferenceEquals(_roots[slot], go) ? slot : -1;
    }

    internal void Register(GameObject go) => _all.Add(go);

    /// <summary>Set while the whole scene is torn down: the list of objects is emptied at the end, so
    /// it is not compacted on the way (each compaction walks every object still there).</summary>
    internal bool tearingDown;

    internal void NoteDestroyed()
    {
        if (++_destroyedSinceCompact > 64 && !tearingDown) Compact();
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
        foreach (var r in _roots)
            if (r != null) r.rootSlot = -1;
        _roots.Clear();
        _rootHoles = 0;
        _all.Clear();
        _destroyedSinceCompact = 0;
        tearingDown = false;
        isLoaded = false;
    }
}
