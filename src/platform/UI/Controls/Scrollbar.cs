using System.Numerics;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

/// <summary>
/// A bar with a handle: <see cref="value"/> 0..1 is the handle's place along the bar and
/// <see cref="size"/> its share of the bar. Dragging on the bar moves the value; a linked
/// <see cref="ScrollRect"/> follows it, and writing <see cref="value"/> from code moves the view too.
/// </summary>
public sealed class Scrollbar : Behaviour, IBeginDragHandler, IDragHandler, IPointerDownHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public RectTransform? handleRect;

    public Direction direction = Direction.LeftToRight;

    public bool interactable = true;

    /// <summary>0 (continuous) or the number of positions the value snaps to.</summary>
    public int numberOfSteps;

    public UIEvent<float> onValueChanged = new();

    private float _value;
    private float _size = 0.2f;

    [NonSerialized] internal Action<float>? linkedScroll;

    public float value
    {
        get
        {
            float v = _value;
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public float size
    {
        get => _size;
        set
        {
            _size = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _size;
            UpdateVisuals();
        }
    }

    public bool isHorizontal => direction is Direction.LeftToRight or Direction.RightToLeft;

    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, 0f, 1f);
        float before = value;
        _value = v;
        UpdateVisuals();
        if (!notify || value == before) return;
        linkedScroll?.Invoke(value);
        onValueChanged.Invoke(value);
    }

    /// <summary>Places the handle's anchors to show value and size.</summary>
    public void UpdateVisuals()
    {
        if (handleRect == null || handleRect.destroyed) return;
        float v = reversed ? 1f - value : value;
        float start = v * (1f - _size);
        if (isHorizontal)
        {
            handleRect.anchorMin = new Vector2(start, 0f);
            handleRect.anchorMax = new Vector2(start + _size, 1f);
        }
        else
        {
            handleRect.anchorMin = new Vector2(0f, start);
            handleRect.anchorMax = new Vector2(1f, start + _size);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => DragTo(eventData.position);

    public void OnBeginDrag(PointerEventData eventData) => DragTo(eventData.position);

    public void OnDrag(PointerEventData eventData) => DragTo(eventData.position);

    private void DragTo(Vector2 screen)
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(gameObject)) return;
        var track = handleRect?.ParentRect ?? GetComponent<RectTransform>();
        if (track == null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, out var local);
        var r = track.rect;
        float span = (isHorizontal ? r.width : r.height) * (1f - _size);
        if (span <= 0f) return;
        float along = isHorizontal ? local.X - r.xMin : local.Y - r.yMin;
        float v = (along - (isHorizontal ? r.width : r.height) * _size * 0.5f) / span;
        value = reversed ? 1f - v : v;
    }
}
