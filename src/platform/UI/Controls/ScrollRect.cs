/*
 * Moves a content rectangle by rewriting its anchoredPosition, from three sources: drag events,
 * writes of a normalized position, and the free motion that LateUpdate computes while no drag is
 * on. Each path measures view and content in the viewport's space, so the differences can be added
 * straight to the position. Moves end in AfterMove, which updates the scrollbars and raises
 * onValueChanged. The bars act in the other direction through delegates that call SetNormalized.
 * During a drag LateUpdate only samples the velocity, which then carries the content on after
 * release.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (this
/// element when unset) along the enabled axes, with inertia after release and an elastic or
/// clamped edge. <see cref="normalizedPosition"/> is 0..1 per axis (0 = left / bottom). The
/// content is expected to be an unrotated, unscaled child of the viewport. Renderers clip the
/// content to <see cref="GetClipRect"/>.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Unrestricted applies no edge correction. Elastic lets the content pass the edge and
    /// LateUpdate draws it back over several frames. Clamped corrects the position within the same
    /// move.
    /// </summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the elastic edge takes to settle back.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Share of the velocity kept after one second of free motion.</summary>
    public float decelerationRate = 0.135f;

    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;

    /// <summary>
    /// Receives the normalized position, which can lie outside 0..1 while the content is beyond an
    /// edge. OnDrag raises it on every handled drag event, even if the position stayed the same.
    /// </summary>
    public UIEvent<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private Vector2 _pointerStartLocal;
    [NonSerialized] private Vector2 _contentStart;
    /// <summary>
    /// NaN means no frame has been recorded yet, which keeps LateUpdate from deriving a velocity
    /// from a made-up start.
    /// </summary>
    [NonSerialized] private Vector2 _prevPosition = new(float.NaN, float.NaN);
    /// <summary>
    /// Spring speed that SmoothDamp carries from frame to frame, kept apart from the inertia in
    /// _velocity.
    /// </summary>
    [NonSerialized] private Vector2 _elasticVelocity;
    [NonSerialized] private Vector2 _lastNotified = new(float.NaN, float.NaN);

    /// <summary>
    /// In content units per second. A value set here acts in the next LateUpdate without a drag,
    /// and is zeroed there when inertia is off.
    /// </summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public bool isDragging => _dragging;

    /// <summary>
    /// Reading this can add a RectTransform to the object, when there is no usable viewport and the
    /// object has none of its own.
    /// </summary>
    public RectTransform viewRect => viewport != null && !viewport.destroyed ? viewport : GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    [NonSerialized] private Action<float>? _linkH;
    [NonSerialized] private Action<float>? _linkV;
    [NonSerialized] private Scrollbar? _linkedH;
    [NonSerialized] private Scrollbar? _linkedV;

    public override void OnEnable() => LinkScrollbars();

    /// <summary>Lets the bars move the view; checked each frame since scene code assigns bars after enabling.</summary>
    private void LinkScrollbars()
    {
        if (horizontalScrollbar != _linkedH)
        {
            // Clears the old bar's slot only if it still holds this view's delegate, so a bar that
            // another view has since taken keeps its link. The delegate is created once and
            // reused, which lets this comparison recognise it.
            if (_linkedH != null && _linkedH.linkedScroll == _linkH) _linkedH.linkedScroll = null;
            _linkedH = horizontalScrollbar;
            if (_linkedH != null) _linkedH.linkedScroll = _linkH ??= v => SetNormalized(0, v);
        }
        if (verticalScrollbar != _linkedV)
        {
            if (_linkedV != null && _linkedV.linkedScroll == _linkV) _linkedV.linkedScroll = null;
            _linkedV = verticalScrollbar;
            if (_linkedV != null) _linkedV.linkedScroll = _linkV ??= v => SetNormalized(1, v);
        }
    }

    public override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
        if (_linkedH != null && _linkedH.linkedScroll == _linkH) _linkedH.linkedScroll = null;
        if (_linkedV != null && _linkedV.linkedScroll == _linkV) _linkedV.linkedScroll = null;
        // Forgetting the bars makes the next LinkScrollbars see them as new and connect them again
        // after re-enabling.
        _linkedH = _linkedV = null;
    }

    /// <summary>
    /// Stops the inertia and the spring's speed but moves nothing: content that hangs past an
    /// elastic edge still settles from the next LateUpdate on.
    /// </summary>
    public void StopMovement()
    {
        _velocity = Vector2.Zero;
        _elasticVelocity = Vector2.Zero;
    }

    // ---- positions --------------------------------------------------------------------------

    /// <summary>The view's rectangle in the viewport's space.</summary>
    private Rect ViewBounds => viewRect.rect;

    /// <summary>The content's rectangle in the viewport's space.</summary>
    public Rect GetContentBounds()
    {
        // Without content the result is an empty rectangle at the origin.
        if (content == null) return default;
        Span<Vector3> c = stackalloc Vector3[4];
        content.GetWorldCorners(c);
        var inv = viewRect.transform.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            // The corners go from world space to the viewport's local space, and their minimum and
            // maximum give an axis-aligned box comparable with viewRect.rect.
            var p = Vector3.Transform(c[i], inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Each axis moves and notifies by itself, so changing both raises onValueChanged
            // twice, the first time with the new X and the old Y.
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        var view = ViewBounds;
        var cb = GetContentBounds();
        float viewMin = axis == 0 ? view.xMin : view.yMin, contentMin = axis == 0 ? cb.xMin : cb.yMin;
        float span = (axis == 0 ? cb.width - view.width : cb.height - view.height);
        // Content no larger than the view has no scroll range to divide by, so the result is just
        // 0 or 1, depending on which side of the view's lower edge the content starts.
        if (span <= 0f) return viewMin > contentMin ? 1f : 0f;
        // With a view 100 high and content 300 high, the span is 200; content starting 50 below
        // the view's bottom gives 50 / 200 = 0.25.
        return (viewMin - contentMin) / span;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null || !float.IsFinite(value)) return;
        var view = ViewBounds;
        var cb = GetContentBounds();
        float viewMin = axis == 0 ? view.xMin : view.yMin, contentMin = axis == 0 ? cb.xMin : cb.yMin;
        float span = (axis == 0 ? cb.width - view.width : cb.height - view.height);
        // Inverse of GetNormalized: for a view minimum of 0, a span of 200 and value 0.25, the
        // content's minimum must be at -50. If it is at -200, delta is +150. The value is not
        // clamped, so 1.2 places the content past the edge.
        float desiredMin = viewMin - value * span;
        float delta = desiredMin - contentMin;
        // Skips moves too small to matter, and with them the notification.
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.anchoredPosition = p;
        AfterMove();
    }

    /// <summary>How far the content must move to sit inside the view bounds (zero when it does).</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // The delta parameter is a move not yet applied, so callers can test a position before
        // writing it. Axes that are switched off report no offset.
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var view = ViewBounds;
        var cb = GetContentBounds();
        Vector2 offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(cb.xMin + delta.X, cb.xMax + delta.X, view.xMin, view.xMax);
        if (vertical) offset.Y = AxisOffset(cb.yMin + delta.Y, cb.yMax + delta.Y, view.yMin, view.yMax);
        return offset;
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax)
    {
        float cSize = cMax - cMin, vSize = vMax - vMin;
        if (cSize < vSize)
        {
            // smaller content keeps to the start (left / top) edge of the view
            return vMin - cMin;
        }
        // For a view of 0..100, content at 20..320 gives -20, content at -250..50 gives 50, and
        // content at -30..270 covers the view and gives 0.
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    public Rect GetClipRect() => viewRect.GetScreenRect();

    // ---- dragging ---------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out _pointerStartLocal);
        _contentStart = content.anchoredPosition;
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local);
        var delta = local - _pointerStartLocal;
        // Measured from the start of the drag rather than added up per event, so corrections at an
        // edge don't accumulate and the content stays tied to the pointer.
        var pos = _contentStart + delta;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        // The content's bounds still reflect its current position, so only the difference to the
        // proposed one is passed.
        var offset = CalculateOffset(pos - content.anchoredPosition);
        if (movementType == MovementType.Clamped) pos += offset;
        else if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0f) pos.X -= offset.X - RubberDelta(offset.X, view.width);
            if (offset.Y != 0f) pos.Y -= offset.Y - RubberDelta(offset.Y, view.height);
        }
        content.anchoredPosition = pos;
        AfterMove();
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>Pulled beyond the edge, the content moves less and less the further it goes.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    public override void LateUpdate()
    {
        LinkScrollbars();
        if (content == null || content.destroyed) return;
        float dt = Time.unscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (!_dragging && dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var next = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float ev = axis == 0 ? _elasticVelocity.X : _elasticVelocity.Y;
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    // Beyond an elastic edge the spring replaces inertia, whose velocity is
                    // dropped below. The lower limit on elasticity keeps the smoothing time above
                    // zero.
                    p = Mathx.SmoothDamp(p, p + o, ref ev, MathF.Max(elasticity, 1e-3f), dt);
                    if (MathF.Abs(o) < 0.5f) { p += o; ev = 0f; }
                    v = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to 135 after one second, whether in one step or sixty.
                    // Speeds under 1 unit per second are cut to zero so the motion ends.
                    v *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { next.X = p; _velocity.X = v; _elasticVelocity.X = ev; }
                else { next.Y = p; _velocity.Y = v; _elasticVelocity.Y = ev; }
            }
            if (!horizontal) { next.X = pos.X; _velocity.X = 0f; }
            if (!vertical) { next.Y = pos.Y; _velocity.Y = 0f; }
            if (next != pos)
            {
                content.anchoredPosition = next;
                if (movementType == MovementType.Clamped)
                {
                    // Measured again after the move, because the offset taken at the start of the
                    // frame doesn't include this step's inertia.
                    var back = CalculateOffset(Vector2.Zero);
                    if (back != Vector2.Zero) content.anchoredPosition = next + back;
                }
                pos = content.anchoredPosition;
            }
        }
        if (_dragging && inertia && dt > 0f && float.IsFinite(_prevPosition.X))
        {
            var frameVelocity = (pos - _prevPosition) / dt;
            // Blends in a tenth-of-a-second window: at dt = 1/60 each frame contributes about 17%.
            // Holding the pointer still before release therefore drains the velocity instead of
            // flinging the content.
            _velocity = Vector2.Lerp(_velocity, frameVelocity, Math.Clamp(dt * 10f, 0f, 1f));
        }
        _prevPosition = pos;
        // Catches inertia, spring motion and direct writes to anchoredPosition. The initial NaN
        // equals nothing, so the first pass with content also brings the bars up to date.
        if (pos != _lastNotified) AfterMove();
    }

    private void AfterMove()
    {
        if (content == null) return;
        // Recorded before anyone is notified, so LateUpdate doesn't report the same position
        // again.
        _lastNotified = content.anchoredPosition;
        var n = normalizedPosition;
        var view = ViewBounds;
        var cb = GetContentBounds();
        if (horizontalScrollbar != null)
        {
            // A view 100 wide over content 300 wide gives a handle of one third; content without
            // width fills the bar.
            horizontalScrollbar.size = cb.width > 0f ? Math.Clamp(view.width / cb.width, 0f, 1f) : 1f;
            // Writing without notifying keeps the bar from calling SetNormalized back in a loop.
            // The bar clamps the value to 0..1, while onValueChanged gets it unclamped.
            horizontalScrollbar.SetValueWithoutNotify(n.X);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.size = cb.height > 0f ? Math.Clamp(view.height / cb.height, 0f, 1f) : 1f;
            verticalScrollbar.SetValueWithoutNotify(n.Y);
        }
        onValueChanged.Invoke(n);
    }
}
