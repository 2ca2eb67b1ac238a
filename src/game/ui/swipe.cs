using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// A self-contained snapping list: its children are the items, spaced evenly along a scrollbar.
/// Let go, the bar eases to the item nearest its value; the item in view and its indicator grow
/// and light up. A tapped item's button scrolls the list to it.
/// </summary>
#pragma warning disable CS8981 // the list's own name, lower case as the game spells it
public class swipe : Behaviour
{
    public Color[] colors = [Color.white, Color.white];
    public GameObject? scrollbar;
    public GameObject? imageContent;
    public float scroll_pos;
    public float[] pos = [];
    public bool runIt;
    public float time;
    public Button? takeTheBtn;
    public int btnNumber;

    public override void Update()
    {
        int n = transform.childCount;
        if (n < 2) return; // one item has no spacing to snap to
        float d = 1f / (n - 1);
        if (pos.Length != n) pos = new float[n];
        for (int i = 0; i < n; i++) pos[i] = i * d;

        if (runIt)
        {
            GecisiDuzenle(d, pos, takeTheBtn);
            time += Time.deltaTime;
            if (time > 1f)
            {
                time = 0f;
                runIt = false;
            }
        }

        var bar = scrollbar.Exists() ? scrollbar.GetComponent<Scrollbar>() : null;
        if (bar == null) return;
        if (Input.GetMouseButton(0)) scroll_pos = bar.value;
        else
        {
            for (int i = 0; i < n; i++)
                if (InWindow(i, d)) bar.value += (pos[i] - bar.value) * 0.1f;
        }

        var indicators = imageContent.Exists() ? imageContent.transform : null;
        for (int i = 0; i < n; i++)
        {
            if (!InWindow(i, d)) continue;
            Ease(transform.GetChild(i), 1f);
            var dot = Indicator(indicators, i);
            if (dot != null)
            {
                Ease(dot, 1.2f);
                Tint(dot, colors.Length > 1 ? colors[1] : Color.white);
            }
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                var other = Indicator(indicators, j);
                if (other != null)
                {
                    Tint(other, colors.Length > 0 ? colors[0] : Color.white);
                    Ease(other, 0.8f);
                }
                Ease(transform.GetChild(j), 0.8f);
            }
        }
    }

    private bool InWindow(int i, float d) => pos[i] - d / 2f < scroll_pos && scroll_pos < pos[i] + d / 2f;

    private static Transform? Indicator(Transform? indicators, int i) => indicators != null && i < indicators.childCount ? indicators.GetChild(i) : null;

    /// <summary>10 % of the way to <paramref name="to"/> in x and y. Depth stays 1: a flat element
    /// needs no depth, and a zero one would leave nothing to map the pointer back through.</summary>
    private static void Ease(Transform t, float to)
    {
        var s = t.localScale;
        t.localScale = new Vector3(s.X + (to - s.X) * 0.1f, s.Y + (to - s.Y) * 0.1f, 1f);
    }

    private static void Tint(Transform t, Color c)
    {
        var g = t.gameObject.GetComponent<Graphic>();
        if (g != null) g.color = c;
    }

    /// <summary>One step of the scroll to the clicked item.</summary>
    public void GecisiDuzenle(float distance, float[] pos, Button? btn)
    {
        var bar = scrollbar.Exists() ? scrollbar.GetComponent<Scrollbar>() : null;
        if (bar != null && btnNumber >= 0 && btnNumber < pos.Length)
        {
            for (int i = 0; i < pos.Length; i++)
                if (pos[i] - distance / 2f < scroll_pos && scroll_pos < pos[i] + distance / 2f)
                    bar.value += (pos[btnNumber] - bar.value) * Math.Clamp(Time.deltaTime, 0f, 1f);
        }
        if (btn.Exists()) btn.gameObject.name = ".";
    }

    /// <summary>Bound to the items' buttons: scrolls the list to the clicked one.</summary>
    public void WhichBtnClicked(Button btn)
    {
        if (!btn.Exists()) return;
        btn.gameObject.name = "clicked";
        var parent = btn.transform.parent;
        if (parent == null) return;
        for (int i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i).gameObject.name != "clicked") continue;
            btnNumber = i;
            takeTheBtn = btn;
            time = 0f;
            if (i < pos.Length) scroll_pos = pos[i];
            runIt = true;
        }
    }
}
#pragma warning restore CS8981
