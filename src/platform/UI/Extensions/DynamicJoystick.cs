using System.Numerics;

namespace Shellstep.Platform.UI;

/// <summary>
/// A joystick that appears where the finger goes down inside its area and hides when released;
/// dragged further than <see cref="moveThreshold"/> radii, the ring follows the finger.
/// </summary>
public class DynamicJoystick : Joystick
{
    /// <summary>In ring radii; the ring is dragged along beyond it.</summary>
    public float moveThreshold = 1f;

    public override void Start()
    {
        if (background != null) background.gameObject.SetActive(false);
    }

    /// <summary>Steering presses where a thumb would rest: the middle of the area, a little below centre.</summary>
    public override bool TryGetSteerPoint(out Vector2 anchor, out float reach) => AreaSteerPoint(0.35f, out anchor, out reach);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (background != null && !background.destroyed)
        {
            var parent = background.ParentRect;
            if (parent != null)
            {
                RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, out var local);
                var anchorRef = AnchorReference(background, parent);
                background.anchoredPosition = local - anchorRef;
            }
            background.gameObject.SetActive(true);
        }
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (background != null && !background.destroyed) background.gameObject.SetActive(false);
        base.OnPointerUp(eventData);
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radiusPixels)
    {
        if (magnitude > moveThreshold && background != null)
        {
            // pull the ring so the finger sits on its edge at the threshold
            var overPixels = (magnitude - moveThreshold) * normalised * radiusPixels;
            var parent = background.ParentRect;
            float scale = parent != null ? PixelsPerUnit(parent) : 1f;
            background.anchoredPosition += overPixels / scale;
        }
        base.HandleInput(magnitude, normalised, radiusPixels);
    }

    private static Vector2 AnchorReference(RectTransform rt, RectTransform parent)
    {
        var pr = parent.rect;
        var aMin = pr.min + rt.anchorMin * pr.size;
        var aMax = pr.min + rt.anchorMax * pr.size;
        return aMin + (aMax - aMin) * rt.pivot;
    }

    private static float PixelsPerUnit(RectTransform rt)
    {
        var m = rt.transform.localToWorldMatrix;
        float s = new Vector2(m.M11, m.M12).Length();
        return s > 0f ? s : 1f;
    }
}
