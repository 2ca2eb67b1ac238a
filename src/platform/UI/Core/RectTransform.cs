using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Input;

namespace Shellstep.Platform.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle by anchors, pivot, anchored
/// position and size delta. The engine's <see cref="Transform"/> stays component 0 of every
/// object, so this is a separate component that UI objects carry: layout writes the pivot's place
/// into the transform's local x and y (z, rotation and scale stay the transform's own), and
/// world-space corners come from the transform's matrix. On a screen-space canvas the world space
/// is screen pixels (origin bottom-left). Layout is lazy: a change marks the rect dirty, and the
/// rect is recomputed (with its ancestors) when read, or in the UI module's pass after LateUpdate.
/// A write to the transform's local position by other code is taken as a move of the anchored
/// position, so animations and game code that move UI objects keep working.
/// </summary>
public sealed class RectTransform : Component, IScreenPointTarget, ITransformWatcher
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private int _version;
    [NonSerialized] private int _parentVersionSeen = -1;
    [NonSerialized] private Transform? _parentSeen;
    [NonSerialized] private RectTransform? _parentRect;
    [NonSerialized] private Rect _rect;
    [NonSerialized] private Vector2 _writtenLocal;
    [NonSerialized] private bool _placed;
    // Waiting in the UI module's list of changed elements (deep: its whole subtree is laid out).
    [NonSerialized] private bool _queued;
    [NonSerialized] private bool _queuedDeep;
    // The layout itself is moving the transform: not a move by other code.
    [NonSerialized] private bool _selfWrite;
    // The version whose consequences for the children the module's pass has laid out.
    [NonSerialized] private int _passVersion = -1;

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    // ---- layout inputs ----------------------------------------------------------------------

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            SyncExternalMove();
            return _anchoredPosition;
        }
        set
        {
            SyncExternalMove();
            Set(ref _anchoredPosition, value);
        }
    }

    /// <summary>The size minus the size of the anchor box.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            sizeDelta = _sizeDelta - offset;
            anchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            sizeDelta = _sizeDelta + offset;
            anchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }

    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRectForLayout().size;
        int i = (int)axis;
        var sd = _sizeDelta;
        float anchorSpan = i == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        if (i == 0) sd.X = size - anchorSpan; else sd.Y = size - anchorSpan;
        sizeDelta = sd;
    }

    /// <summary>Stretches all four anchors to the parent's corners with zero offsets.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    // ---- layout results ---------------------------------------------------------------------

    /// <summary>The rectangle in this element's own space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>Bumped when the rect or its placement changes; lets caches (renderer meshes) notice.</summary>
    public int LayoutVersion
    {
        get
        {
            EnsureLayout();
            return _version;
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.
    /// Screen pixels on a screen-space canvas.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        EnsureLayout();
        var m = transform.localToWorldMatrix;
        var r = _rect;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The four corners in this element's local space, same order as <see cref="GetWorldCorners(Span{Vector3})"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The screen-aligned bounds of the world corners: pixels, origin bottom-left, for
    /// elements of a screen-space canvas.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>True when the screen point (pixels) falls inside the element's rectangle,
    /// rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        EnsureLayout();
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), transform.worldToLocalMatrix);
        return _rect.Contains(new Vector2(local.X, local.Y)); // a collapsed (zero-scale) element gives NaN: no hit
    }

    /// <summary>The centre on screen, for scripted taps: only for active elements of a screen-space canvas.</summary>
    public bool TryGetScreenCenter(out Vector2 pixels)
    {
        pixels = default;
        if (destroyed || !gameObject.activeInHierarchy) return false;
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas == null || canvas.rootCanvas.renderMode != RenderMode.ScreenSpaceOverlay) return false;
        pixels = GetScreenRect().center;
        return true;
    }

    // ---- layout -----------------------------------------------------------------------------

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            Debug.LogWarning($"RectTransform '{name}': ignoring a non-finite value");
            return;
        }
        if (field == value) return;
        field = value;
        _dirty = true;
        s_epoch++;
        Queue(false);
    }

    /// <summary>The parent element's rect, or none for a root.</summary>
    internal RectTransform? ParentRect
    {
        get
        {
            var p = transform.parent;
            if (p == null)
            {
                if (_parentSeen != null)
                {
                    _parentSeen = null;
                    _dirty = true;
                    s_epoch++;
                }
                return _parentRect = null;
            }
            if (p != _parentSeen || _parentRect == null || _parentRect.destroyed)
            {
                _parentSeen = p;
                _parentRect = p.gameObject.GetComponent<RectTransform>();
                _dirty = true;
                s_epoch++;
            }
            return _parentRect;
        }
    }

    private Rect ParentRectForLayout()
    {
        var p = ParentRect;
        return p == null ? default : p.rect;
    }

    private void SyncExternalMove()
    {
        if (!_placed) return;
        var lp = transform.localPosition;
        if (lp.X == _writtenLocal.X && lp.Y == _writtenLocal.Y) return;
        // someone else moved the element: keep their move as a change of the anchored position
        _anchoredPosition += new Vector2(lp.X - _writtenLocal.X, lp.Y - _writtenLocal.Y);
        _writtenLocal = new Vector2(lp.X, lp.Y);
        _dirty = true;
        s_epoch++;
    }

    // Bumped by every change of any rect's inputs (and by a new screen size). A rect that was
    // checked at the current epoch and is not dirty is known to be current without walking up
    // its ancestors. What the epoch cannot see (scaler fields, reparenting an ancestor) is picked
    // up by the UI module's pass after LateUpdate: it drives every root canvas from the screen and
    // lays out the elements that changed (their inputs, their transform's position or parent).
    private static int s_epoch = 1;
    private static int s_screenWidth = -1;
    private static int s_screenHeight = -1;
    [NonSerialized] private int _epochSeen;

    /// <summary>Recomputes this rect (and its ancestors first) when anything it depends on changed.</summary>
    internal void EnsureLayout()
    {
        if (destroyed) return;
        if (Screen.width != s_screenWidth || Screen.height != s_screenHeight)
        {
            s_screenWidth = Screen.width;
            s_screenHeight = Screen.height;
            s_epoch++;
        }
        if (!_dirty && _epochSeen == s_epoch && transform.parent == _parentSeen)
        {
            SyncExternalMove();
            if (!_dirty) return;
        }
        Layout(true);
    }

    /// <summary>The UI module's top-down pass: the parent was just laid out.</summary>
    internal void LayoutFromParent() => Layout(false);

    private void Layout(bool ensureParent)
    {
        if (destroyed) return;
        var parent = ParentRect;
        Rect parentRect = default;
        if (parent != null)
        {
            if (ensureParent) parent.EnsureLayout();
            if (_parentVersionSeen != parent._version) _dirty = true;
            parentRect = parent._rect;
        }
        else
        {
            _placed = false; // a root's transform is its own (or its canvas's)
            var canvas = gameObject.GetComponent<Canvas>();
            if (canvas != null) DriveRoot(canvas);
        }
        SyncExternalMove();
        _epochSeen = s_epoch;
        if (!_dirty) return;
        _dirty = false;

        Vector2 size, pivotPos;
        if (parent != null)
        {
            var pMin = parentRect.min;
            var pSize = parentRect.size;
            var aMin = pMin + _anchorMin * pSize;
            var aMax = pMin + _anchorMax * pSize;
            size = aMax - aMin + _sizeDelta;
            pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
            _parentVersionSeen = parent._version;
        }
        else
        {
            size = _sizeDelta;
            pivotPos = default;
        }
        var r = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        bool changed = r != _rect;
        _rect = r;
        if (parent != null)
        {
            var lp = transform.localPosition;
            if (!_placed || lp.X != pivotPos.X || lp.Y != pivotPos.Y)
            {
                _selfWrite = true;
                transform.localPosition = new Vector3(pivotPos.X, pivotPos.Y, lp.Z);
                _selfWrite = false;
                changed = true;
            }
            _writtenLocal = pivotPos;
            _placed = true;
        }
        if (changed) _version++;
    }

    /// <summary>Used by a root canvas to drive its own rect (the screen in canvas units).</summary>
    internal void SetDriven(Vector2 size)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        if (_sizeDelta != size || _anchoredPosition != size * 0.5f)
        {
            _sizeDelta = size;
            _anchoredPosition = size * 0.5f;
            _dirty = true;
            s_epoch++;
            Queue(false);
        }
    }

    /// <summary>A root canvas sizes and places this, its rect, from the screen (its own moves of the
    /// transform are not moves by other code).</summary>
    internal void DriveRoot(Canvas canvas)
    {
        bool was = _selfWrite;
        _selfWrite = true;
        try { canvas.DriveRootRect(this); }
        finally { _selfWrite = was; }
    }

    // ---- what changed -----------------------------------------------------------------------

    internal override void OnAttached()
    {
        transform.watcher = this;
        Queue(true);
    }

    void ITransformWatcher.LocalPositionChanged()
    {
        if (!_selfWrite) Queue(false);
    }

    void ITransformWatcher.ParentChanged() => Queue(true);

    void ITransformWatcher.Activated() => Queue(true);

    /// <summary>Puts this element on the UI module's list of what to lay out after LateUpdate;
    /// <paramref name="deep"/> lays out everything under it too, changed or not.</summary>
    private void Queue(bool deep)
    {
        if (_queued && (_queuedDeep || !deep)) return;
        var go = gameObject;
        if (go.isTemplate) return;
        var ui = UIModule.Current;
        if (ui == null) return; // no canvas yet: enabling one lays out all under it
        if (!_queued) ui.Enqueue(this);
        _queued = true;
        _queuedDeep |= deep;
    }

    /// <summary>Taken off the module's list: whether the whole subtree was asked for.</summary>
    internal bool TakeQueued()
    {
        bool deep = _queuedDeep;
        _queued = _queuedDeep = false;
        return deep;
    }

    /// <summary>The module's pass for an element on its list: laid out with its ancestors first.</summary>
    internal void LayoutQueued() => Layout(true);

    /// <summary>True once when the rect or its placement changed since the pass last laid out its children.</summary>
    internal bool TakeChangeForChildren()
    {
        if (_passVersion == _version) return false;
        _passVersion = _version;
        return true;
    }

    /// <summary>
    /// Takes the layout inputs of <paramref name="source"/> (the element of the template this object
    /// was copied from) and forgets where it was placed, so the next layout treats it as a new copy
    /// would: for pools that show a used copy again.
    /// </summary>
    public void ResetLayoutFrom(RectTransform source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _anchorMin = source._anchorMin;
        _anchorMax = source._anchorMax;
        _pivot = source._pivot;
        _anchoredPosition = source._anchoredPosition;
        _sizeDelta = source._sizeDelta;
        _placed = false;
        _writtenLocal = default;
        _parentSeen = null;
        _parentRect = null;
        _parentVersionSeen = -1;
        _dirty = true;
        _version++;
        s_epoch++;
        Queue(true);
    }

    /// <summary>Lays this and everything under it out in the next pass, changed or not.</summary>
    internal void SetDirtyDeep()
    {
        _dirty = true;
        s_epoch++;
        Queue(true);
    }

    /// <summary>Marks this rect for recomputation (after a change this component cannot see).</summary>
    public void SetDirty()
    {
        _dirty = true;
        s_epoch++;
        Queue(false);
    }
}
