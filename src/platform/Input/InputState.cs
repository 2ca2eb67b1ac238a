using System.Numerics;

namespace Shellstep.Platform.Input;

/// <summary>
/// The engine's input for the current frame, derived from its source's samples. Keyboard and
/// gamepad steering join the pointer here: while an <see cref="ISteerTarget"/> is on screen and
/// the real pointer is not held, WASD, the arrows, the d-pad or the left stick read as the primary
/// pointer pressed on the target and dragged toward the steering direction; letting go of every
/// steering input lifts that finger. Behaviours therefore see one finger whatever the device.
/// </summary>
public sealed class InputState
{
    /// <summary>Stick deflections below this read as centred.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly InputSample _sample = new();
    private readonly List<ISteerTarget> _steerTargets = [];
    private bool _prevHeld;
    private bool _prevSecondary;
    private bool _steering;
    private Vector2 _steerAnchor;

    public IInputSource? Source { get; set; }

    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool SecondaryDown { get; private set; }
    public bool SecondaryUp { get; private set; }
    public bool SecondaryHeld { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The gamepad's left stick as sampled (no dead zone applied).</summary>
    public Vector2 Stick => _sample.Stick;

    /// <summary>This frame's steering from keys and stick, at most 1 long; zero when none is held.</summary>
    public Vector2 Steering { get; private set; }

    /// <summary>The pointer is held only because steering input is (no real finger or button).</summary>
    public bool PointerIsSteered => _steering;

    /// <summary>Something on screen takes steering input (then arrows steer rather than move a focus).</summary>
    public bool HasSteerTarget => ActiveSteerTarget() != null;

    public bool KeyDown(KeyCode key) => _sample.KeysDown.Contains(key);

    public bool KeyHeld(KeyCode key) => _sample.KeysHeld.Contains(key) || _sample.KeysDown.Contains(key);

    public bool AnyKeyDown => _sample.KeysDown.Count > 0 || PointerDown;

    public void AddSteerTarget(ISteerTarget target)
    {
        if (!_steerTargets.Contains(target)) _steerTargets.Add(target);
    }

    public void RemoveSteerTarget(ISteerTarget target) => _steerTargets.Remove(target);

    /// <summary>Frame step 2.</summary>
    internal void Sample(double gameTime)
    {
        _sample.ClearKeys();
        Source?.Sample(_sample, gameTime);
        Steering = ReadSteering();
        bool held = _sample.PointerHeld;
        var position = _sample.PointerPosition;
        if (held) _steering = false;
        else if (Steering != Vector2.Zero && ActiveSteerTarget() is { } target && target.TryGetSteerPoint(out var anchor, out float reach))
        {
            // The first frame only presses (a stick that appears under the finger centres itself
            // there); from the next one the finger leans toward the steering direction.
            if (!_steering) _steerAnchor = anchor;
            position = _steering ? _steerAnchor + Steering * reach : _steerAnchor;
            _steering = true;
            held = true;
        }
        else _steering = false;
        PointerHeld = held;
        PointerPosition = position;
        PointerDown = PointerHeld && !_prevHeld;
        PointerUp = !PointerHeld && _prevHeld;
        _prevHeld = PointerHeld;
        SecondaryHeld = _sample.SecondaryHeld;
        SecondaryDown = SecondaryHeld && !_prevSecondary;
        SecondaryUp = !SecondaryHeld && _prevSecondary;
        _prevSecondary = SecondaryHeld;
    }

    private Vector2 ReadSteering()
    {
        float x = 0f, y = 0f;
        if (KeyHeld(KeyCode.D) || KeyHeld(KeyCode.RightArrow) || KeyHeld(KeyCode.GamepadRight)) x += 1f;
        if (KeyHeld(KeyCode.A) || KeyHeld(KeyCode.LeftArrow) || KeyHeld(KeyCode.GamepadLeft)) x -= 1f;
        if (KeyHeld(KeyCode.W) || KeyHeld(KeyCode.UpArrow) || KeyHeld(KeyCode.GamepadUp)) y += 1f;
        if (KeyHeld(KeyCode.S) || KeyHeld(KeyCode.DownArrow) || KeyHeld(KeyCode.GamepadDown)) y -= 1f;
        var v = new Vector2(x, y);
        var stick = _sample.Stick;
        if (float.IsFinite(stick.X) && float.IsFinite(stick.Y) && stick.Length() > StickDeadZone) v += stick;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    private ISteerTarget? ActiveSteerTarget() => _steerTargets.Count > 0 ? _steerTargets[^1] : null;

    internal void Reset()
    {
        _prevHeld = _prevSecondary = false;
        _steering = false;
        PointerDown = PointerUp = PointerHeld = false;
        SecondaryDown = SecondaryUp = SecondaryHeld = false;
        _sample.PointerHeld = _sample.SecondaryHeld = false;
        _sample.ClearKeys();
    }
}
