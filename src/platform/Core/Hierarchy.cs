/*
 * Walks the transform tree from a given object, down through children or up through parents.
 * Downward searches are recursive and depth-first: an object's own components come before those of
 * its children, which follow in list order. Unless inactive objects are included, a downward
 * search prunes the whole subtree of an inactive child.
 */
namespace Shellstep.Platform.Core;

/// <summary>Component searches through children and parents, allocation-free.</summary>
internal static class Hierarchy
{
    public static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        // Template objects are dormant, so their hierarchy flag is false; without this exemption a
        // search in a template would find nothing.
        if (!includeInactive && !go.activeInHierarchyFlag && !go.isTemplate) return null;
        var c = go.GetComponent<T>();
        if (c != null) return c;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject;
            if (!includeInactive && !child.activeSelfFlag) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list; a caller reusing a list
    /// clears it first.
    /// </summary>
    public static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !go.activeInHierarchyFlag && !go.isTemplate) return;
        go.GetComponents(results, append: true);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject;
            if (!includeInactive && !child.activeSelfFlag) continue;
            CollectInChildren(child, includeInactive, results);
        }
    }

    public static T? FindInParent<T>(GameObject go, bool includeInactive) where T : class
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var o = t.gameObject;
            // An inactive object is skipped but the climb goes on, since an ancestor may still be
            // active.
            if (!includeInactive && !o.activeInHierarchyFlag && !o.isTemplate) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Pre-order walk: the object, then each child subtree in order.</summary>
    public static void Walk(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].gameObject, into);
    }

    public static string PathOf(GameObject go)
    {
        // Names are gathered leaf first (c, b, a), then reversed to give "a/b/c".
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
