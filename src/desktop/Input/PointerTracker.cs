using System.Numerics;

namespace Shellstep.Desktop.Input;

/// <summary>
/// Turns the mouse and touches into the engine's one primary pointer. A touch wins over the mouse
/// (touch screens also report a synthetic mouse). With multi-touch on, the primary is whichever
/// finger is first in the list, so a second finger takes over when the first lifts. With it off,
/// only the finger that started the press counts; the press ends when it lifts and a new one needs
/// every finger off the screen first.
/// </summary>
internal sealed class PointerTracker
{
    private int _trackedTouch = -1;
    private bool _waitForAllUp;
    private bool _held;
    private Vector2 _position;

    public bool Held => _held;

    /// <summary>Engine pixels: origin bottom-left, y up.</summary>
    public Vector2 Position => _position;

    public void Update(IRawPointerDevice device, int screenHeight, bool multiTouch)
    {
        int touches = device.TouchCount;
        if (touches > 0)
        {
            if (multiTouch)
            {
                _trackedTouch = -1;
                _waitForAllUp = false;
                _held = true;
                _position = ToEngine(device.TouchPosition(0), screenHeight);
                return;
            }
            if (_waitForAllUp) { _held = false; return; }
            int index = -1;
            if (_trackedTouch >= 0)
            {
                for (int i = 0; i < touches; i++)
                    if (device.TouchId(i) == _trackedTouch) { index = i; break; }
                if (index < 0)
                {
                    // The tracked finger lifted while others stay down.
                    _trackedTouch = -1;
                    _waitForAllUp = true;
                    _held = false;
                    return;
                }
            }
            else
            {
                index = 0;
                _trackedTouch = device.TouchId(0);
            }
            _held = true;
            _position = ToEngine(device.TouchPosition(index), screenHeight);
            return;
        }

        _trackedTouch = -1;
        _waitForAllUp = false;
        _held = device.MouseLeftDown;
        _position = ToEngine(device.MousePosition, screenHeight);
    }

    public static Vector2 ToEngine(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
