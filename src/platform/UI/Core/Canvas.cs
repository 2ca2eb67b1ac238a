using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.UI;

/// <summary>
/// The root of a UI tree. A screen-space root canvas covers the screen: its rect is the screen in
/// canvas units (screen pixels divided by the scale factor of its <see cref="CanvasScaler"/>), and
/// its transform is placed at the screen centre and scaled, so world space under it is pixels.
/// A world-space canvas is placed by its own transform and keeps its size delta (bars above
/// characters). Canvases draw in ascending <see cref="sortingOrder"/>, then in the order they
/// were enabled; inside a canvas, later siblings draw on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder;

    /// <summary>The camera that views a world-space canvas; the main camera when unset.</summary>
    public Camera? worldCamera;

    /// <summary>A nested canvas with this set sorts by its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting;

    /// <summary>Units per sprite unit, for native sizes.</summary>
    public float referencePixelsPerUnit = 100f;

    [NonSerialized] internal int registrationOrder;

    public bool isRootCanvas => transform.parent == null || transform.parent.gameObject.GetComponentInParent<Canvas>(true) == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var pc = t.gameObject.GetComponent<Canvas>();
                if (pc != null) c = pc;
            }
            return c;
        }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit (1 for world-space canvases).</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode == RenderMode.WorldSpace) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null ? scaler.ComputeScaleFactor(Screen.width, Screen.height) : 1f;
        }
    }

    /// <summary>The screen rectangle in pixels of a screen-space canvas.</summary>
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    public override void OnEnable() => UIModule.Require().Register(this);

    public override void OnDisable() => UIModule.Current?.Unregister(this);

    /// <summary>Sizes and places the rect of a screen-space root canvas from the screen. A root
    /// canvas that hangs under a plain object (an overlay carried by a character) is placed in
    /// world terms, so whatever its parent does it still covers the screen.</summary>
    internal void DriveRootRect(RectTransform rt)
    {
        if (renderMode != RenderMode.ScreenSpaceOverlay) return;
        var t = transform;
        if (t.parent != null && !isRootCanvas) return;
        float s = scaleFactor;
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        rt.SetDriven(new Vector2(Screen.width / s, Screen.height / s));
        var centre = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        if (t.parent == null)
        {
            if (t.localPosition != centre) t.localPosition = centre;
            var scale = new Vector3(s, s, s);
            if (t.localScale != scale) t.localScale = scale;
            if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
            return;
        }
        var ps = t.parent.lossyScale;
        // A parent shrunk to nothing takes the canvas with it; there is no scale to undo.
        if (MathF.Abs(ps.X) < 1e-6f || MathF.Abs(ps.Y) < 1e-6f || MathF.Abs(ps.Z) < 1e-6f) return;
        if (t.position != centre) t.position = centre;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        var local = new Vector3(s / ps.X, s / ps.Y, s / ps.Z);
        if (t.localScale != local) t.localScale = local;
    }

    /// <summary>The graphics under this canvas in draw order (parents before children, earlier
    /// siblings first), active and enabled only. Nested canvases are included in place.</summary>
    public void GetGraphicsInDrawOrder(List<Graphic> results)
    {
        results.Clear();
        Collect(transform, results);
    }

    private static void Collect(Transform t, List<Graphic> results)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.isActiveAndEnabled) results.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], results);
    }
}
