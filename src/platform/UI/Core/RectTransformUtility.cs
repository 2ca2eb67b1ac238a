using System.Numerics;

namespace Shellstep.Platform.UI;

/// <summary>Conversions between screen pixels and UI rectangles of screen-space canvases.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point (pixels, origin bottom-left) in the rect's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        _ = rect.rect; // lay out first
        var l = Vector3.Transform(new Vector3(screenPoint, 0f), rect.transform.worldToLocalMatrix);
        localPoint = new Vector2(l.X, l.Y);
        return float.IsFinite(l.X) && float.IsFinite(l.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);

    /// <summary>A world point of a screen-space canvas (pixels) as a screen point.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>The anchored position that puts an element of <paramref name="parent"/> (anchors
    /// at the parent's centre) at a screen point: the point relative to the parent's centre.</summary>
    public static Vector2 ScreenPointToAnchoredPosition(RectTransform parent, Vector2 screenPoint)
    {
        ScreenPointToLocalPointInRectangle(parent, screenPoint, out var local);
        return local - parent.rect.center;
    }
}
