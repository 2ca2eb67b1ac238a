using System.Collections;
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.UI;

/// <summary>Scrolls a scroll view so an item of its content is centred (as far as the content allows).</summary>
public static class ScrollRectFocus
{
    /// <summary>The normalised position that centres <paramref name="item"/> in the view, clamped to 0..1.</summary>
    public static Vector2 CalculateFocusedScrollPosition(this ScrollRect scroll, RectTransform item)
    {
        var view = scroll.viewRect;
        var viewRect = view.rect;
        var cb = scroll.GetContentBounds();
        Span<Vector3> c = stackalloc Vector3[4];
        item.GetWorldCorners(c);
        var inv = view.transform.worldToLocalMatrix;
        var a = Vector3.Transform(c[0], inv);
        var b = Vector3.Transform(c[2], inv);
        var itemCenter = new Vector2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
        var shift = viewRect.center - itemCenter; // move the content by this to centre the item
        var current = scroll.normalizedPosition;
        float nx = current.X, ny = current.Y;
        float spanX = cb.width - viewRect.width, spanY = cb.height - viewRect.height;
        if (scroll.horizontal && spanX > 0f) nx = Math.Clamp((viewRect.xMin - (cb.xMin + shift.X)) / spanX, 0f, 1f);
        if (scroll.vertical && spanY > 0f) ny = Math.Clamp((viewRect.yMin - (cb.yMin + shift.Y)) / spanY, 0f, 1f);
        return new Vector2(nx, ny);
    }

    public static void FocusOnItem(this ScrollRect scroll, RectTransform item)
        => scroll.normalizedPosition = scroll.CalculateFocusedScrollPosition(item);

    /// <summary>A routine that eases the view to the item: <paramref name="speed"/> 1 takes one second.</summary>
    public static IEnumerator FocusOnItemCoroutine(this ScrollRect scroll, RectTransform item, float speed)
    {
        var from = scroll.normalizedPosition;
        var to = scroll.CalculateFocusedScrollPosition(item);
        if (!(speed > 0f))
        {
            scroll.normalizedPosition = to;
            yield break;
        }
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + Time.unscaledDeltaTime * speed);
            if (!scroll.Exists() || !item.Exists()) yield break;
            scroll.normalizedPosition = Vector2.Lerp(from, to, t);
            scroll.StopMovement();
            yield return null;
        }
    }
}
