using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Level;

/// <summary>
/// Lays the progress bar out: its fill and marker row span the background as the stage count
/// widened it, and the markers (the row's children, in stage order) stand evenly from its left
/// end to its right end, so that the fill reaches marker k at k / (stages − 1).
/// </summary>
public class StageRow : Behaviour
{
    /// <summary>The bar's own rect: its width is the background's at scale 1.</summary>
    public RectTransform? bar;
    /// <summary>The background the bar widens by the stage count.</summary>
    public GameObject? background;
    /// <summary>Rects that span the visible background: the fill, the marker row.</summary>
    public List<RectTransform> spans = [];
    /// <summary>What stands just beyond the bar's two ends (the level numbers), and how far out.</summary>
    public RectTransform? leftEnd;
    public RectTransform? rightEnd;
    public float endGap = 110f;
    /// <summary>Half the size of what stands at the ends, kept on screen.</summary>
    public float endRoom = 60f;

    public override void LateUpdate()
    {
        if (!bar.Exists()) return;
        float scale = background.Exists() ? background.transform.localScale.X : 1f;
        float width = bar.rect.width * scale;
        // Never so wide that the numbers at the ends leave the screen.
        if (bar.transform.parent?.gameObject.GetComponent<RectTransform>() is { } screen)
            width = MathF.Max(0f, MathF.Min(width, screen.rect.width - 2f * (endGap + endRoom)));
        // The background keeps its stage-count scale; its own width makes up for the cap.
        if (background.Exists() && background.GetComponent<RectTransform>() is { } back && scale > 1e-3f)
            Span(back, width / scale);
        for (int k = 0; k < spans.Count; k++)
        {
            if (spans[k].Exists()) Span(spans[k], width);
        }
        Place(leftEnd, -width * 0.5f - endGap);
        Place(rightEnd, width * 0.5f + endGap);
        var children = transform.Children;
        int n = 0;
        for (int k = 0; k < children.Count; k++) if (children[k].gameObject.activeSelf) n++;
        int i = 0;
        for (int k = 0; k < children.Count; k++)
        {
            var child = children[k];
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<RectTransform>() is not { } rt) continue;
            float x = n > 1 ? -width * 0.5f + width * i / (n - 1) : 0f;
            Place(rt, x);
            i++;
        }
    }

    private static void Span(RectTransform s, float width)
    {
        s.anchorMin = new Vector2(0.5f, 0f);
        s.anchorMax = new Vector2(0.5f, 1f);
        var size = new Vector2(width, 0f);
        if (s.sizeDelta != size) s.sizeDelta = size;
        if (s.anchoredPosition != Vector2.Zero) s.anchoredPosition = Vector2.Zero;
    }

    private static void Place(RectTransform? rt, float x)
    {
        if (!rt.Exists()) return;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        var at = new Vector2(x, 0f);
        if (rt.anchoredPosition != at) rt.anchoredPosition = at;
    }
}
