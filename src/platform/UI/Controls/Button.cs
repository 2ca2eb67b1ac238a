using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Audio;

namespace Shellstep.Platform.UI;

/// <summary>
/// A pressable control: a press and release on it (no drag taken elsewhere) calls
/// <see cref="onClick"/> while it is interactable and no canvas group above forbids interaction.
/// Its state tints the target graphic (normal, pressed, disabled) and, with
/// <see cref="pressedScale"/> below 1, squeezes the button while held (the primary pills'
/// press animation). A non-interactable button still blocks the pointer.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    public bool interactable = true;

    public Transition transition = Transition.ColorTint;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by the state; the graphic on the same object when unset.</summary>
    public Graphic? targetGraphic;

    /// <summary>Scale while held (1 = no press animation).</summary>
    public float pressedScale = 1f;

    /// <summary>Seconds to reach the pressed scale and to return from it.</summary>
    public float pressAnimationTime = 0.08f;

    public UIEvent onClick = new();

    /// <summary>A panel's main action: keyboard and gamepad focus goes to the largest such button first.</summary>
    public bool defaultFocus;

    [NonSerialized] private bool _pressed;
    [NonSerialized] private float _pressBlend;
    [NonSerialized] private Vector3 _restScale = Vector3.One;
    [NonSerialized] private bool _scaling;
    [NonSerialized] private Color _tintFrom = Color.white;
    [NonSerialized] private Color _tintTo = Color.white;
    [NonSerialized] private float _tintTime = -1f;

    public bool isPressed => _pressed;

    /// <summary>Interactable and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>Runs the click as the pointer would (for scripts and tests).</summary>
    public void Press()
    {
        if (isActiveAndEnabled && IsInteractable()) Click();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        SetPressed(true);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => SetPressed(false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Click();
    }

    private void Click()
    {
        Audio.ButtonTapped();
        onClick.Invoke();
    }

    /// <summary>Called when the held state changes: a hook for press animations of subclasses.</summary>
    protected virtual void OnPressStateChanged(bool pressed) { }

    private void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        if (pressedScale != 1f && pressed && !_scaling)
        {
            _restScale = transform.localScale;
            _scaling = true;
        }
        OnPressStateChanged(pressed);
    }

    public override void OnDisable()
    {
        _pressed = false;
        if (_scaling)
        {
            transform.localScale = _restScale;
            _scaling = false;
            _pressBlend = 0f;
        }
    }

    public override void Update()
    {
        UpdateTint();
        if (!_scaling) return;
        float step = pressAnimationTime > 0f ? Time.unscaledDeltaTime / pressAnimationTime : 1f;
        _pressBlend = Math.Clamp(_pressBlend + (_pressed ? step : -step), 0f, 1f);
        float s = 1f + (pressedScale - 1f) * _pressBlend;
        transform.localScale = _restScale * s;
        if (!_pressed && _pressBlend <= 0f) _scaling = false;
    }

    private Color TargetTint()
    {
        if (transition != Transition.ColorTint) return Color.white;
        var c = !IsInteractable() ? colors.disabledColor : _pressed ? colors.pressedColor : colors.normalColor;
        return c * colors.colorMultiplier;
    }

    private void UpdateTint()
    {
        var g = targetGraphic ?? GetComponent<Graphic>();
        if (g == null) return;
        var target = TargetTint();
        if (target != _tintTo)
        {
            _tintFrom = g.stateTint;
            _tintTo = target;
            _tintTime = 0f;
        }
        if (_tintTime < 0f) return;
        _tintTime += Time.unscaledDeltaTime;
        float k = colors.fadeDuration > 0f ? Math.Clamp(_tintTime / colors.fadeDuration, 0f, 1f) : 1f;
        g.stateTint = Color.Lerp(_tintFrom, _tintTo, k);
        if (k >= 1f) _tintTime = -1f;
    }
}
