using Shellstep.Platform.Core;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// The home screen's tab bar: a segmented control picks one of the pages; exactly that page is
/// shown and its tab is drawn enlarged with its label. Starts on the second tab.
/// </summary>
public class TabManager : Behaviour
{
    public SegmentedControl? segmentedControl;
    public List<GameObject> panels = [];
    public List<Segment> segments = [];
    public List<UITab> tabs = [];
    public int segmentIndex;

    /// <summary>The tab shown when the home screen opens.</summary>
    public const int FirstTab = 1;

    public override void Start()
    {
        if (segmentedControl == null) return;
        segmentedControl.selectedSegmentIndex = FirstTab;
        segmentIndex = segmentedControl.selectedSegmentIndex;
        // Selecting fires the bound ChangeTabs; showing again is harmless and covers a control
        // that already stood on the first tab (no change, no event).
        SelectPanel();
    }

    public override void OnDisable() => HidePanels();

    /// <summary>Bound to the control's selection change.</summary>
    public void ChangeTabs(int _index)
    {
        if (_index == segmentIndex) return;
        segmentIndex = _index;
        SelectPanel();
    }

    public void _CallbackHandler() => SelectPanel();

    public void SelectPanel()
    {
        for (int i = 0; i < panels.Count; i++)
        {
            if (i == segmentIndex)
            {
                if (i < tabs.Count && tabs[i].Exists()) tabs[i].ChangeState(true);
                if (panels[i].Exists()) panels[i].SetActive(true);
            }
            else
            {
                if (i < tabs.Count && tabs[i].Exists()) tabs[i].ChangeState(false);
                if (panels[i].Exists()) panels[i].SetActive(false);
            }
        }
    }

    public void HidePanels()
    {
        foreach (var p in panels)
            if (p.Exists()) p.SetActive(false);
    }

    /// <summary>Goes to the first tab (the shop), whatever the argument.</summary>
    public void ChangeTabAndScroll(int index)
    {
        if (!gameObject.activeSelf) return;
        if (segmentedControl != null) segmentedControl.selectedSegmentIndex = 0;
        if (segments.Count > 0 && segments[0].Exists()) segments[0].isSelected = true;
        if (segmentIndex != 0)
        {
            segmentIndex = 0;
            SelectPanel();
        }
    }
}
