/*
 * Passes each pointer, keyboard and gamepad query straight to Raylib and keeps no state, so an
 * answer is as fresh as Raylib's last event poll. WindowInput reads both classes through their
 * interfaces, so it can be given other devices instead.
 */
using System.Numerics;
using Raylib_cs;

namespace Shellstep.Desktop.Input;

internal sealed class RaylibPointerDevice : IRawPointerDevice
{
    public bool MouseLeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool MouseRightDown => Raylib.IsMouseButtonDown(MouseButton.Right);
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public int TouchCount => Raylib.GetTouchPointCount();
    public int TouchId(int index) => Raylib.GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);
}

internal sealed class RaylibKeyDevice : IRawKeyDevice
{
    /// <summary>
    /// Raylib numbers gamepads from 0, and only this slot is asked: a pad in another slot is not
    /// read.
    /// </summary>
    private const int Gamepad = 0;

    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool GamepadAvailable => Raylib.IsGamepadAvailable(Gamepad);
    public bool GamepadPressed(GamepadButton button) => Raylib.IsGamepadButtonPressed(Gamepad, button);
    public bool GamepadDown(GamepadButton button) => Raylib.IsGamepadButtonDown(Gamepad, button);
    public Vector2 LeftStick => new(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
}
