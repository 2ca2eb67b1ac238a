using System.Numerics;

namespace Shellstep.Desktop.Input;

/// <summary>What the window reports about the mouse and touches, in window pixels (origin top-left, y down).</summary>
internal interface IRawPointerDevice
{
    bool MouseLeftDown { get; }
    /// <summary>The right button: the engine's secondary button (touch screens have none).</summary>
    bool MouseRightDown => false;
    Vector2 MousePosition { get; }
    int TouchCount { get; }
    int TouchId(int index);
    Vector2 TouchPosition(int index);
}

/// <summary>What the window reports about the keyboard and the first gamepad, in Raylib's terms
/// (the stick's y points down), so a test can stand in for the window.</summary>
internal interface IRawKeyDevice
{
    bool KeyPressed(Raylib_cs.KeyboardKey key);
    bool KeyDown(Raylib_cs.KeyboardKey key);
    bool GamepadAvailable { get; }
    bool GamepadPressed(Raylib_cs.GamepadButton button);
    bool GamepadDown(Raylib_cs.GamepadButton button);
    Vector2 LeftStick { get; }
}
