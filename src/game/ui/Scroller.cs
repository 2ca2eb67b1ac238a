using Shellstep.Platform.Core;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>Steps a horizontal scroll view one item left or right.</summary>
public class Scroller : Behaviour
{
    public ScrollRect? scrollRect;
    public RectTransform[] contentItems = [];
    public int currentItemIndex;

    public void Next()
    {
        if (currentItemIndex < contentItems.Length - 1)
        {
            currentItemIndex++;
            ScrollToCurrentItem();
        }
    }

    public void Prev()
    {
        if (currentItemIndex > 0)
        {
            currentItemIndex--;
            ScrollToCurrentItem();
        }
    }

    /// <summary>The item's share of the way along the row; a single item has nowhere to go.</summary>
    public void ScrollToCurrentItem()
    {
        if (scrollRect == null || contentItems.Length < 2) return;
        scrollRect.horizontalNormalizedPosition = currentItemIndex / (float)(contentItems.Length - 1);
    }
}
