using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.UI;

/// <summary>
/// Routes the primary pointer to the UI once per frame, right after input is sampled: the topmost
/// raycast-target graphic under the pointer (canvases by sorting order, later siblings over earlier
/// ones) receives the press; handlers are looked for from the hit object up through its parents.
/// Release over the same handler is a click unless another object took a drag in between.
/// Inactive objects, disabled components, canvas groups that do not block raycasts and masks
/// are honoured. The pointer is not consumed: raw input still sees every press, as on a phone.
/// Only screen-space canvases take the pointer.
/// </summary>
public sealed class EventSystem : EngineModule
{
    private static readonly Action<IPointerDownHandler, PointerEventData> DownCall = (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpCall = (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDragCall = (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragCall = (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = (h, d) => h.OnEndDrag(d);

    private readonly PointerEventData _data = new();
    private bool _pressActive;
    private Vector2 _lastPosition;
    private Vector2 _hoverPosition = new(float.NaN, float.NaN);
    private int _hoverFrame = -1;
    private GameObject? _hover;

    public static EventSystem? current => Engine.Current?.FindModule<EventSystem>();

    /// <summary>Is the primary pointer over a raycast-target UI element now?</summary>
    public static bool IsPointerOverUI => current?.IsPointerOverGameObject() ?? false;

    public override int Order => -100;

    /// <summary>Pointer events are routed while true.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>The pointer state of the current (or last) press.</summary>
    public PointerEventData pointer => _data;

    public bool IsPointerOverGameObject()
    {
        var input = Engine.Input;
        return Hover(input.PointerPosition) != null;
    }

    /// <summary>The topmost raycast-target graphic at a screen point (pixels), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var roots = UIModule.Current?.GetRootCanvasesInDrawOrder();
        if (roots == null) return null;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            if (c.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            var hit = Walk(c.transform, screenPoint, false);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Graphic? Walk(Transform t, Vector2 p, bool blocked)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        Graphic? own = null;
        RectTransform? rt = null;
        bool clips = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.enabled:
                    blocked = g.ignoreParentGroups ? !g.blocksRaycasts : blocked || !g.blocksRaycasts;
                    break;
                case Mask m when m.enabled: clips = true; break;
                case RectMask2D m2 when m2.enabled: clips = true; break;
                case Graphic gr when own == null && gr.raycastTarget && gr.isActiveAndEnabled: own = gr; break;
            }
        }
        if (clips && rt != null && !rt.ContainsScreenPoint(p)) return null;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Walk(children[i], p, blocked);
            if (hit != null) return hit;
        }
        if (own != null && !blocked && own.Raycast(p)) return own;
        return null;
    }

    private GameObject? Hover(Vector2 position)
    {
        if (_hoverFrame == Time.frameCount && position == _hoverPosition) return _hover;
        _hoverFrame = Time.frameCount;
        _hoverPosition = position;
        _hover = Raycast(position)?.gameObject;
        return _hover;
    }

    protected internal override void OnFrameBegin()
    {
        if (!enabled) return;
        var input = Engine.Input;
        var pos = input.PointerPosition;

        if (input.PointerDown)
        {
            if (_pressActive) Release(pos); // a lost release: finish the old press first
            Press(pos);
        }
        else if (_pressActive && input.PointerHeld)
        {
            Move(pos);
        }
        if (_pressActive && !input.PointerHeld) Release(pos);
        _lastPosition = pos;
    }

    private void Press(Vector2 pos)
    {
        _data.Reset();
        _data.position = pos;
        _data.pressPosition = pos;
        _data.pressTime = Time.time;
        var hit = Hover(pos);
        _data.pointerPressRaycast = hit;
        _data.pointerCurrentRaycast = hit;
        _pressActive = true;
        _lastPosition = pos;
        if (hit == null) return;
        var press = ExecuteHierarchy(hit, DownCall) ?? GetEventHandler<IPointerClickHandler>(hit);
        _data.pointerPress = press;
        _data.eligibleForClick = true;
        _data.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (_data.pointerDrag != null) Execute(_data.pointerDrag, InitDragCall);
    }

    private void Move(Vector2 pos)
    {
        _data.delta = pos - _lastPosition;
        _data.position = pos;
        var drag = _data.pointerDrag;
        if (drag == null || _data.delta == Vector2.Zero) return;
        if (!_data.dragging)
        {
            bool far = !_data.useDragThreshold || Vector2.DistanceSquared(pos, _data.pressPosition) >= pixelDragThreshold * pixelDragThreshold;
            if (!far) return;
            Execute(drag, BeginDragCall);
            _data.dragging = true;
            if (_data.pointerPress != null && _data.pointerPress != drag)
            {
                // another object took the drag: the press is cancelled, no click follows
                Execute(_data.pointerPress, UpCall);
                _data.eligibleForClick = false;
                _data.pointerPress = null;
            }
        }
        Execute(drag, DragCall);
    }

    private void Release(Vector2 pos)
    {
        _data.position = pos;
        _data.delta = pos - _lastPosition;
        var hit = Hover(pos);
        _data.pointerCurrentRaycast = hit;
        var press = _data.pointerPress;
        if (press != null)
        {
            Execute(press, UpCall);
            var clickHandler = hit == null ? null : GetEventHandler<IPointerClickHandler>(hit);
            if (_data.eligibleForClick && clickHandler == press) Execute(press, ClickCall);
        }
        if (_data.dragging && _data.pointerDrag != null) Execute(_data.pointerDrag, EndDragCall);
        _data.dragging = false;
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _pressActive = false;
    }

    protected internal override void OnSceneUnloading()
    {
        _data.Reset();
        _pressActive = false;
        _hover = null;
        _hoverFrame = -1;
    }

    // ---- handler lookup ---------------------------------------------------------------------

    /// <summary>The object from <paramref name="start"/> upward that has a live handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (go.destroyed || !go.activeInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Live(comps[i])) return true;
        return false;
    }

    private static bool Live(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Calls every live handler of type T on the object; false when there was none.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go == null || go.destroyed || !go.activeInHierarchy) return false;
        bool any = false;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is T h && Live(comps[i]))
            {
                call(h, data);
                any = true;
            }
        }
        return any;
    }

    private bool Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
        => Execute(go, _data, call);

    private GameObject? ExecuteHierarchy<T>(GameObject start, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var go = GetEventHandler<T>(start);
        if (go != null) Execute(go, call);
        return go;
    }
}
