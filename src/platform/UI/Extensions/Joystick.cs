using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;

namespace Shellstep.Platform.UI;

/// <summary>
/// An on-screen stick: pressing in its area and dragging moves the handle within the background
/// ring; <see cref="Horizontal"/> and <see cref="Vertical"/> are in [-1, 1] (the offset over the
/// ring's radius, capped at 1 in length, zero inside the dead zone). This base is fixed in place;
/// <see cref="DynamicJoystick"/> appears under the finger. The joystick's own element is the touch
/// area (it needs a raycast-target graphic, transparent is fine); the background is an element
/// under it, and the handle an element under the background, both anchored at their centres.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler, ISteerTarget
{
    public float handleRange = 1f;

    /// <summary>Input magnitudes below this read as zero.</summary>
    public float deadZone;

    public AxisOptions axisOptions = AxisOptions.Both;

    /// <summary>Report the horizontal axis as -1, 0 or 1 (by direction sector when both axes are on).</summary>
    public bool snapX;

    public bool snapY;

    public RectTransform? background;

    public RectTransform? handle;

    [NonSerialized] protected Vector2 input;
    [NonSerialized] private bool _held;

    public float Horizontal => snapX ? Snap(input.X, AxisOptions.Horizontal) : input.X;

    public float Vertical => snapY ? Snap(input.Y, AxisOptions.Vertical) : input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    public bool isHeld => _held;

    public override void OnEnable() => Engine.Current?.Input.AddSteerTarget(this);

    /// <summary>Keys and a gamepad's stick press the ring's centre and lean one ring radius for a full push.</summary>
    public virtual bool TryGetSteerPoint(out Vector2 anchor, out float reach)
    {
        anchor = default;
        reach = 0f;
        if (!isActiveAndEnabled || background == null || background.destroyed) return false;
        anchor = ScreenCenter(background);
        reach = BackgroundRadiusPixels().X;
        return reach > 0f;
    }

    /// <summary>A point in the stick's own area, <paramref name="up"/> of its height from the bottom,
    /// and the ring's radius as the reach (a fallback when the ring has no size yet).</summary>
    protected bool AreaSteerPoint(float up, out Vector2 anchor, out float reach)
    {
        var area = GetComponent<RectTransform>();
        anchor = default;
        reach = 0f;
        if (area == null || !isActiveAndEnabled) return false;
        var r = area.GetScreenRect();
        if (r.width <= 0f || r.height <= 0f) return false;
        anchor = new Vector2(r.x + r.width * 0.5f, r.y + r.height * up);
        reach = background != null && !background.destroyed ? BackgroundRadiusPixels().X : 0f;
        if (!(reach > 0f)) reach = 0.1f * MathF.Min(r.width, r.height);
        return true;
    }

    public override void OnDisable()
    {
        Engine.Current?.Input.RemoveSteerTarget(this);
        _held = false;
        input = Vector2.Zero;
        if (handle != null && !handle.destroyed) handle.anchoredPosition = Vector2.Zero;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_held || background == null || background.destroyed) return;
        var radius = BackgroundRadiusPixels();
        if (radius.X <= 0f || radius.Y <= 0f) return;
        var center = ScreenCenter(background);
        input = (eventData.position - center) / radius;
        FormatInput();
        HandleInput(input.Length(), input.LengthSquared() > 0 ? Vector2.Normalize(input) : Vector2.Zero, radius);
        if (handle != null && !handle.destroyed)
        {
            var localRadius = background.rect.size * 0.5f;
            handle.anchoredPosition = input * localRadius * handleRange;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _held = false;
        input = Vector2.Zero;
        if (handle != null && !handle.destroyed) handle.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Applies the dead zone and the unit cap; subclasses may move the background.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radiusPixels)
    {
        if (magnitude > deadZone)
        {
            if (magnitude > 1f) input = normalised;
        }
        else input = Vector2.Zero;
    }

    private void FormatInput()
    {
        if (axisOptions == AxisOptions.Horizontal) input.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) input.X = 0f;
    }

    /// <summary>Snaps one axis to -1, 0 or 1. With both axes on, the stick's direction picks one
    /// of eight sectors of 45°, so a near-vertical push has no horizontal part and vice versa.</summary>
    private float Snap(float value, AxisOptions axis)
    {
        if (value == 0f) return 0f;
        if (axisOptions == AxisOptions.Both)
        {
            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(input), Vector2.UnitY), -1f, 1f)) * (180f / MathF.PI);
            if (axis == AxisOptions.Horizontal && (angle < 22.5f || angle > 157.5f)) return 0f;
            if (axis == AxisOptions.Vertical && angle > 67.5f && angle < 112.5f) return 0f;
        }
        return value > 0f ? 1f : -1f;
    }

    /// <summary>The background ring's half size in screen pixels.</summary>
    protected Vector2 BackgroundRadiusPixels()
    {
        var r = background!.GetScreenRect();
        return new Vector2(r.width, r.height) * 0.5f;
    }

    protected static Vector2 ScreenCenter(RectTransform rt) => rt.GetScreenRect().center;
}
