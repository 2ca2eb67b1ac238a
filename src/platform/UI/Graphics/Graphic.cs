using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle. The colour the renderer uses is
/// <see cref="GetDrawColor"/>: the graphic's <see cref="color"/>, times the tint of a control's
/// state (a pressed button), times the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Takes part in pointer hit tests (and so blocks what lies behind it).</summary>
    public bool raycastTarget = true;

    /// <summary>An optional material for the renderer (a material of the rendering module); null draws plainly.</summary>
    public object? material;

    [NonSerialized] private RectTransform? _rect;
    [NonSerialized] internal Color stateTint = Color.white;

    /// <summary>The element's rectangle; added on first use when the object has none.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (_rect != null && !_rect.destroyed) return _rect;
            return _rect = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(true);

    /// <summary>The tint a control applies for its state (normal, pressed, disabled).</summary>
    public Color tint
    {
        get => stateTint;
        set => stateTint = value;
    }

    /// <summary>Colour × state tint × inherited canvas-group alpha.</summary>
    public Color GetDrawColor()
    {
        var c = color * stateTint;
        c.a *= CanvasGroup.GetInheritedAlpha(gameObject);
        return c;
    }

    /// <summary>The intersection of the rectangles of the masks above, in world units (pixels on a
    /// screen-space canvas); false when nothing clips.</summary>
    public bool TryGetClipRect(out Rect clip)
    {
        clip = default;
        bool any = false;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (!IsClipping(go)) continue;
            var r = go.GetComponent<RectTransform>();
            if (r == null) continue;
            var sr = r.GetScreenRect();
            clip = any ? Rect.Intersect(clip, sr) : sr;
            any = true;
        }
        return any;
    }

    internal static bool IsClipping(GameObject go)
    {
        var m = go.GetComponent<Mask>();
        if (m != null && m.enabled) return true;
        var m2 = go.GetComponent<RectMask2D>();
        return m2 != null && m2.enabled;
    }

    /// <summary>Whether a screen point hits this graphic (its rectangle; subclasses may refine).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);
}
