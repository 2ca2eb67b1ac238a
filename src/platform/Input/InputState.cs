using System.Numerics;

namespace Shellstep.Platform.Input;

/// <summary>The engine's input for the current frame, derived from its source's samples.</summary>
public sealed class InputState
{
    private readonly InputSample _sample = new();
    private bool _prevHeld;

    public IInputSource? Source { get; set; }

    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;

    public bool KeyDown(KeyCode key) => _sample.KeysDown.Contains(key);

    public bool KeyHeld(KeyCode key) => _sample.KeysHeld.Contains(key) || _sample.KeysDown.Contains(key);

    public bool AnyKeyDown => _sample.KeysDown.Count > 0 || PointerDown;

    /// <summary>Frame step 2.</summary>
    internal void Sample(double gameTime)
    {
        _sample.ClearKeys();
        Source?.Sample(_sample, gameTime);
        PointerHeld = _sample.PointerHeld;
        PointerPosition = _sample.PointerPosition;
        PointerDown = PointerHeld && !_prevHeld;
        PointerUp = !PointerHeld && _prevHeld;
        _prevHeld = PointerHeld;
    }

    internal void Reset()
    {
        _prevHeld = false;
        PointerDown = PointerUp = PointerHeld = false;
        _sample.PointerHeld = false;
        _sample.ClearKeys();
    }
}
