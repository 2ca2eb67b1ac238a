using System.Numerics;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Input;

/// <summary>The game's view of input: the primary pointer as mouse button 0, the secondary
/// (right) button as 1, and key presses. Other buttons are never down.</summary>
public static class Input
{
    private static InputState State => Engine.Require().Input;

    public static bool GetMouseButtonDown(int button) => button switch { 0 => State.PointerDown, 1 => State.SecondaryDown, _ => false };

    public static bool GetMouseButtonUp(int button) => button switch { 0 => State.PointerUp, 1 => State.SecondaryUp, _ => false };

    public static bool GetMouseButton(int button) => button switch { 0 => State.PointerHeld, 1 => State.SecondaryHeld, _ => false };

    /// <summary>Pixels, origin bottom-left, y up.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var p = State.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public static bool GetKeyDown(KeyCode key) => State.KeyDown(key);

    public static bool GetKey(KeyCode key) => State.KeyHeld(key);

    public static bool anyKeyDown => State.AnyKeyDown;

    public static int touchCount => State.PointerHeld ? 1 : 0;

    public static bool multiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }
}
