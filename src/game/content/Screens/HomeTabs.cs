using System.Numerics;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// The tab bar along the bottom of the home screen and the pages above it: the upgrade shop,
/// the world pages (shown first) and the skins. The whole of it hides when a run starts.
/// </summary>
internal static class HomeTabs
{
    public static readonly (string Control, string Label, string Icon)[] Tabs =
    [
        ("ShopTab", "UPGRADE", HomeArt.TabShop),
        ("WorldsTab", "WORLDS", HomeArt.TabWorlds),
        ("SkinsTab", "SKINS", HomeArt.TabSkins),
    ];

    public const float BarHeight = 200f;
    public const float TitleRoom = 560f;

    /// <summary>The tab panel over the whole home screen: the pages region and the bar.</summary>
    public static (GameObject TabPanel, RectTransform Pages, TabManager Manager) Build(Transform home)
    {
        var panel = Ui.Stretched("TabPanel", home);
        var pages = Ui.Stretched("Pages", panel.transform);
        pages.offsetMin = new Vector2(0f, BarHeight + 20f);
        pages.offsetMax = new Vector2(0f, -TitleRoom);

        var bar = Ui.Node("TabBar", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, BarHeight * 0.5f + 10f), new Vector2(1040f, BarHeight));
        MenuUi.DropShadow(bar, 22f, 6f);
        MenuUi.Sliced(Ui.Stretched("Face", bar.transform), "panel", MenuArt.Card);
        var segments = Ui.Stretched("Segments", bar.transform);
        var manager = panel.gameObject.AddComponent<TabManager>();
        for (int i = 0; i < Tabs.Length; i++)
        {
            var tab = BuildTab(segments.transform, i);
            manager.tabs.Add(tab);
        }
        var control = segments.gameObject.AddComponent<SegmentedControl>();
        manager.segmentedControl = control;
        foreach (var s in control.segments) manager.segments.Add(s);
        control.onValueChanged.AddListener(manager, static (m, i) => m.ChangeTabs(i));
        return (panel.gameObject, pages, manager);
    }

    /// <summary>Adds a page for tab <paramref name="index"/>; pages are added in tab order.</summary>
    public static void AddPage(TabManager manager, GameObject page) => manager.panels.Add(page);

    private static UITab BuildTab(Transform parent, int index)
    {
        var (control, label, icon) = Tabs[index];
        float width = 1040f / Tabs.Length;
        var rt = Ui.Node(control, parent, new Vector2(0f, 0.5f), new Vector2(width * (index + 0.5f), 0f), new Vector2(width - 16f, BarHeight - 20f));
        var hit = Ui.Image(rt, Color.clear);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.transition = Button.Transition.None;
        var tab = rt.gameObject.AddComponent<UITab>();

        var iconImage = MenuUi.Icon("Icon", rt.transform, MenuUi.Center, new Vector2(0f, 24f), new Vector2(80f, 80f), icon, Color.white);
        var dim = MenuUi.Icon("DeactiveIcon", rt.transform, MenuUi.Center, new Vector2(0f, 0f), new Vector2(96f, 96f), icon, new Color(0.62f, 0.67f, 0.76f, 0.75f));
        var text = MenuUi.Label("Text", rt.transform, MenuUi.Center, new Vector2(0f, -62f), new Vector2(width - 20f, 50f), label, UITab.LabelSize, MenuArt.Ink);
        tab.icon = iconImage.gameObject;
        tab.text = text.gameObject;
        tab.deactiveIcon = dim.gameObject;
        tab.ChangeState(false);
        return tab;
    }
}
