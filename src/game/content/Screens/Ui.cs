using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>Small builders for UI objects made from code.</summary>
internal static class Ui
{
    /// <summary>A screen-space canvas scaled from a 1080×1920 portrait layout: the whole layout
    /// fits any window (landscape and square ones too), the canvas growing along the longer side.</summary>
    public static GameObject Canvas(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return go;
    }

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.StretchToParent();
        return rt;
    }

    /// <summary>An element of a fixed size, anchored at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Text(RectTransform rt, string text, int size)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>A horizontally filled bar starting empty.</summary>
    public static Image FillBar(RectTransform rt, Color color)
    {
        var image = Image(rt, color);
        image.type = Platform.UI.Image.Type.Filled;
        image.fillMethod = Platform.UI.Image.FillMethod.Horizontal;
        image.fillAmount = 0f;
        image.raycastTarget = false;
        return image;
    }
}
