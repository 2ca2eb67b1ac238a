using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;

namespace Shellstep.Platform.UI;

/// <summary>
/// Keeps the enabled canvases and lays every UI tree out once per frame after LateUpdate (and
/// after a scene load), so transforms of UI objects hold their final places when drawn and when
/// read the next frame. Reads in between lay out lazily.
/// </summary>
public sealed class UIModule : EngineModule
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private int _nextOrder;

    public static UIModule? Current => Engine.Current?.FindModule<UIModule>();

    internal static UIModule Require()
    {
        var engine = Engine.Require();
        engine.GetModule<EventSystem>();
        engine.GetModule<FocusNavigator>();
        return engine.GetModule<UIModule>();
    }

    public override int Order => 100;

    /// <summary>Every enabled canvas, nested ones included, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registrationOrder = _nextOrder++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>The enabled root canvases in draw order: ascending sorting order, then enable order.
    /// The list is reused; do not keep it.</summary>
    public IReadOnlyList<Canvas> GetRootCanvasesInDrawOrder()
    {
        _roots.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) _roots.Add(c);
        // insertion sort: stable, no allocation, the list is short
        for (int i = 1; i < _roots.Count; i++)
        {
            var item = _roots[i];
            int j = i - 1;
            while (j >= 0 && Before(item, _roots[j]))
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = item;
        }
        return _roots;
    }

    private static bool Before(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.registrationOrder < b.registrationOrder;

    /// <summary>Lays out every element under every enabled canvas.</summary>
    public void LayoutAll()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.isActiveAndEnabled) Layout(c.transform);
        }
    }

    private static void Layout(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        go.GetComponent<RectTransform>()?.LayoutFromParent();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Layout(children[i]);
    }

    protected internal override void OnLateFrame(float dt) => LayoutAll();

    protected internal override void OnSceneLoaded(Scene scene) => LayoutAll();

    protected internal override void OnSceneUnloading() => _canvases.Clear();
}
