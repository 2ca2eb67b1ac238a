using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

/// <summary>
/// Fades and locks a whole UI subtree: <see cref="alpha"/> multiplies into every graphic below,
/// <see cref="interactable"/> false makes the controls below ignore presses, and
/// <see cref="blocksRaycasts"/> false lets the pointer pass through. Groups nest (values
/// multiply / combine) unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha;
    }

    public bool interactable = true;

    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;

    /// <summary>The product of the alphas of the enabled groups on <paramref name="go"/> and above.</summary>
    public static float GetInheritedAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= g._alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group on <paramref name="go"/> or above is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
