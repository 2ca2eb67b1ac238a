/*
 * Builds UI objects in code by creating a GameObject, adding its components and setting their
 * fields. The two canvas helpers make a tree's root, under an optional parent transform. The
 * element helpers need an existing parent component, so a tree is built from the top down. Button
 * goes through Image, and Image, Text and Stretch go through the full Rect overload, so anchors
 * and sizes are applied in one place. The class keeps no state.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.UI;

/// <summary>Short-hands for building UI trees in code (scene builders, tests).</summary>
public static class UIBuild
{
    /// <summary>A screen-space canvas scaled from the portrait reference resolution.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 0f, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A world-space canvas of a size in world units (bars above characters).</summary>
    public static Canvas WorldCanvas(string name, Vector2 size, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // With no parent rect, layout takes the size straight from sizeDelta, so this is the full
        // width and height.
        rt.sizeDelta = size;
        var c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        return c;
    }

    /// <summary>
    /// The size delta is added to the anchor box: with equal anchors it is the size itself, while
    /// anchors 0 to 1 in a parent 400 wide with a delta of -40 give 360.
    /// </summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>An element anchored at its parent's centre.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 position, Vector2 size)
        => Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretch(string name, Component parent)
        => Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Image(string name, Component parent, Vector2 position, Vector2 size, string? sprite = null, Color? color = null)
    {
        var img = Rect(name, parent, position, size).gameObject.AddComponent<Image>();
        // Without a sprite name the library is not asked and the image keeps its initial sprite.
        if (sprite != null) img.sprite = SpriteLibrary.Get(sprite);
        img.color = color ?? Color.white;
        return img;
    }

    public static Text Text(string name, Component parent, Vector2 position, Vector2 size, string text, int fontSize = 48)
    {
        var t = Rect(name, parent, position, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        // Image leaves this flag at its default; a text that should receive pointer hits must have
        // it turned on by the caller.
        t.raycastTarget = false;
        return t;
    }

    public static Button Button(string name, Component parent, Vector2 position, Vector2 size, Action? onClick = null, string sprite = "pill")
    {
        var img = Image(name, parent, position, size, sprite);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // Added as a plain action, so a copy of this button made from a template calls the same
        // delegate, with its captured objects not remapped.
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }
}
