using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;

namespace Shellstep.Platform.UI;

/// <summary>
/// Keeps the enabled canvases and lays the UI out once per frame after LateUpdate (and after a
/// scene load), so transforms of UI objects hold their final places when drawn and when read the
/// next frame. Reads in between lay out lazily. The pass lays out only what changed: every root
/// canvas is sized from the screen and its scaler, and the elements that were changed since the
/// last pass (their layout inputs, their transform's position or parent, new elements, enabled
/// canvases) are laid out with whatever under them their change moved. An unchanged UI costs a
/// look at each root canvas.
/// </summary>
public sealed class UIModule : EngineModule
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private readonly List<RectTransform> _changed = [];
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
        // Laid out whole: what changed under it while it was off was not looked at.
        LayOutWhole(c.transform);
        if (_canvases.Contains(c)) return;
        c.registrationOrder = _nextOrder++;
        _canvases.Add(c);
    }

    internal void Enqueue(RectTransform rt) => _changed.Add(rt);

    /// <summary>Lists the elements at the top of <paramref name="t"/>'s tree (itself, or the first ones
    /// under objects without a rect) to be laid out whole.</summary>
    private static void LayOutWhole(Transform t)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.SetDirtyDeep();
            return;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) LayOutWhole(children[i]);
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

    /// <summary>How many elements the last pass laid out (changed ones and what their change moved).</summary>
    public int LastPassLaidOut { get; private set; }

    /// <summary>Lays out what changed since the last pass, and drives the root canvases from the screen.</summary>
    public void LayoutAll()
    {
        _laidOut = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // World-space canvases keep their own rect; nested ones are laid out by their parents.
            if (c.renderMode != RenderMode.ScreenSpaceOverlay || !c.isActiveAndEnabled) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt != null && rt.ParentRect == null) rt.DriveRoot(c);
        }
        // The list may grow while it is walked (a layout that moves a root canvas puts it back on).
        for (int i = 0; i < _changed.Count; i++)
        {
            var rt = _changed[i];
            bool deep = rt.TakeQueued();
            // A hidden element is left as it is until it is shown (then it comes back on the list):
            // what reads its place when it is shown (a bob's origin) reads what it read before.
            if (rt.destroyed || !rt.gameObject.activeInHierarchy) continue;
            // Part of a scene still being built beside this one: laid out whole when it is switched in.
            if (rt.gameObject.Scene != Engine.ActiveScene) continue;
            rt.LayoutQueued();
            _laidOut++;
            Below(rt, deep);
        }
        _changed.Clear();
        LastPassLaidOut = _laidOut;
    }

    private int _laidOut;

    /// <summary>Lays out every element under every enabled canvas, changed or not.</summary>
    public void LayoutEverything()
    {
        foreach (var c in _canvases) LayOutWhole(c.transform);
        LayoutAll();
    }

    /// <summary>The active children of a laid-out element whose rect or place changed (all of them
    /// when <paramref name="deep"/>), and so on down.</summary>
    private void Below(RectTransform rt, bool deep)
    {
        if (!rt.TakeChangeForChildren() && !deep) return;
        var children = rt.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            if (child != null)
            {
                child.LayoutFromParent();
                _laidOut++;
                Below(child, deep);
            }
            else if (deep) UnderPlain(children[i]);
        }
    }

    /// <summary>A whole tree under an object without a rect: the elements there stand on their own.</summary>
    private void UnderPlain(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) { UnderPlain(children[i]); continue; }
            rt.LayoutQueued();
            _laidOut++;
            Below(rt, true);
        }
    }

    protected internal override void OnLateFrame(float dt) => LayoutAll();

    protected internal override void OnSceneLoaded(Scene scene) => LayoutEverything();

    protected internal override void OnSceneUnloading()
    {
        _canvases.Clear();
        foreach (var rt in _changed) rt.TakeQueued();
        _changed.Clear();
    }
}
