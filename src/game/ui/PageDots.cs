using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>A row of dots under a paged row: the dot of the page in view is lit and larger.</summary>
public class PageDots : Behaviour
{
    public HorizontalScrollSnap? pages;
    public Color current = Color.white;
    public Color other = Color.white;

    public override void Update()
    {
        if (pages == null) return;
        int page = pages.CurrentPage;
        for (int i = 0; i < transform.childCount; i++)
        {
            var dot = transform.GetChild(i);
            bool on = i == page;
            float s = on ? 1.3f : 1f;
            dot.localScale = new Vector3(s, s, 1f);
            var g = dot.gameObject.GetComponent<Graphic>();
            if (g != null) g.color = on ? current : other;
        }
    }
}
