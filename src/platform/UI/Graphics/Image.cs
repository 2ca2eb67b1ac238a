using System.Numerics;

namespace Shellstep.Platform.UI;

/// <summary>
/// A sprite drawn in the element's rectangle: stretched (Simple), 9-sliced by the sprite's border
/// (Sliced), or partly drawn by <see cref="fillAmount"/> (Filled: horizontal, vertical or radial).
/// Without a sprite it draws a plain rectangle of its colour.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    /// <summary>Where a 360° radial fill starts.</summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    public Sprite? sprite;

    public Type type = Type.Simple;

    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>The origin of the fill, read through the enum that matches <see cref="fillMethod"/>.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    public bool preserveAspect;

    public bool fillCenter = true;

    private float _fillAmount = 1f;

    /// <summary>The drawn part of a filled image, clamped to [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fillAmount;
    }

    /// <summary>Size of the sprite in canvas units (its pixel size at 100 pixels per unit).</summary>
    public Vector2 nativeSize
    {
        get
        {
            if (sprite == null) return Vector2.Zero;
            float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return sprite.rect.size * (refPpu / sprite.pixelsPerUnit);
        }
    }

    /// <summary>Resizes the element to the sprite's native size (keeps the anchors).</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        var size = nativeSize;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
    }

    /// <summary>The part of the rectangle to draw when <see cref="preserveAspect"/> keeps the
    /// sprite's proportions (centred, fitted inside); the whole rect otherwise.</summary>
    public Rect GetDrawRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite == null || sprite.rect.height <= 0 || r.height <= 0 || type == Type.Sliced) return r;
        float spriteAspect = sprite.rect.width / sprite.rect.height;
        float rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }

    public override bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);
}
