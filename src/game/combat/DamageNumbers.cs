using System.Numerics;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Combat;

/// <summary>
/// The floating damage numbers of the hits. Every hit shows one for a second; a long fight shows
/// thousands. A number whose second is over is put away inactive, at the point of the frame where a
/// destroy would have removed it (after drawing), and a later hit shows it again laid out, posed
/// and animated from the start exactly as a new copy of its template would be.
/// </summary>
public sealed class DamageNumbers : EngineModule
{
    private readonly List<(GameObject Copy, GameObject Template, double Due)> _shown = [];
    private readonly List<(GameObject Template, Stack<GameObject> Free)> _free = [];

    /// <summary>How many copies were made so far (a copy shown again is not counted).</summary>
    public int Copies { get; private set; }

    /// <summary>A number of <paramref name="template"/> at <paramref name="position"/> turned by
    /// <paramref name="rotation"/>, active; it goes away <paramref name="lifetime"/> seconds of game time later.</summary>
    public GameObject Show(GameObject template, Vector3 position, Quaternion rotation, float lifetime)
    {
        var free = FreeOf(template);
        GameObject? copy = null;
        while (free.Count > 0)
        {
            var c = free.Pop();
            if (c.Exists()) { copy = c; break; }
        }
        if (copy == null)
        {
            copy = EngineObject.Instantiate(template, position, rotation);
            Copies++;
        }
        else
        {
            Rewind(template.transform, copy.transform);
            // Placed as a new copy is: the template's local pose, then the world pose asked for.
            copy.transform.position = position;
            copy.transform.rotation = rotation;
            copy.SetActive(true);
        }
        _shown.Add((copy, template, Time.timeAsDouble + Math.Max(0f, lifetime)));
        return copy;
    }

    private Stack<GameObject> FreeOf(GameObject template)
    {
        foreach (var (t, free) in _free)
            if (ReferenceEquals(t, template)) return free;
        var made = new Stack<GameObject>();
        _free.Add((template, made));
        return made;
    }

    /// <summary>The template's local poses and layout on every node, and each animator back at its first state.</summary>
    private static void Rewind(Transform template, Transform copy)
    {
        copy.SetLocalPositionAndRotation(template.localPosition, template.localRotation);
        copy.localScale = template.localScale;
        var go = copy.gameObject;
        var sourceRect = template.gameObject.GetComponent<RectTransform>();
        if (sourceRect != null) go.GetComponent<RectTransform>()?.ResetLayoutFrom(sourceRect);
        var animator = go.GetComponent<Animator>();
        var first = animator?.runtimeAnimatorController?.defaultState;
        if (first != null) animator!.Play(first.name);
        int n = Math.Min(template.childCount, copy.childCount);
        for (int i = 0; i < n; i++) Rewind(template.GetChild(i), copy.GetChild(i));
    }

    /// <summary>Numbers whose time is over go away, in the order they were shown.</summary>
    protected override void OnEndOfFrame()
    {
        if (_shown.Count == 0) return;
        double now = Time.timeAsDouble;
        int kept = 0;
        for (int i = 0; i < _shown.Count; i++)
        {
            var s = _shown[i];
            if (!s.Copy.Exists()) continue;
            if (s.Due <= now + 1e-6)
            {
                s.Copy.SetActive(false);
                FreeOf(s.Template).Push(s.Copy);
                continue;
            }
            _shown[kept++] = s;
        }
        _shown.RemoveRange(kept, _shown.Count - kept);
    }

    protected override void OnSceneUnloading()
    {
        _shown.Clear();
        _free.Clear();
    }
}
