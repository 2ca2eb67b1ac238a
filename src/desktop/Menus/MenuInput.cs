/*
 * Read polls Raylib and builds a fresh MenuCommands, which DesktopMenus.Handle applies to the page
 * on screen. The keyboard is read first and the gamepad second, so on a conflict the pad's
 * direction replaces the key's, while Activate and Back combine. The last mouse position and the
 * stick's state survive between calls and turn continuous readings into single events.
 */
using System.Numerics;
using Raylib_cs;

namespace Shellstep.Desktop.Menus;

/// <summary>What the player did to a desktop menu this frame, read from the window directly (the
/// engine is paused while a menu shows): mouse, keyboard and the first gamepad, mixed freely.</summary>
internal struct MenuCommands
{
    public int Move;         // -1 up, +1 down
    public int Adjust;       // -1 left, +1 right
    public bool Activate;
    public bool Back;
    public bool Resume;      // the gamepad's Start: out of the pause at once
    public Vector2 Mouse;
    public bool MouseMoved;
    public bool Click;       // left button went down
    public bool Held;        // left button held (slider drags)
}

internal sealed class MenuInput
{
    private const int Pad = 0;
    /// <summary>
    /// NaN means no position has been read yet: the first Read then reports no movement, and a
    /// resting mouse does not take the focus from the first row.
    /// </summary>
    private Vector2 _lastMouse = new(float.NaN);
    /// <summary>
    /// True while the stick stays pushed out, so one push gives one step; it must fall below half
    /// deflection before the next.
    /// </summary>
    private bool _stickOut;

    public MenuCommands Read()
    {
        var c = new MenuCommands();
        if (Pressed(KeyboardKey.Up) || Pressed(KeyboardKey.W)) c.Move = -1;
        if (Pressed(KeyboardKey.Down) || Pressed(KeyboardKey.S)) c.Move = 1;
        if (Pressed(KeyboardKey.Left) || Pressed(KeyboardKey.A)) c.Adjust = -1;
        if (Pressed(KeyboardKey.Right) || Pressed(KeyboardKey.D)) c.Adjust = 1;
        c.Activate = Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter) || Pressed(KeyboardKey.Space);
        c.Back = Pressed(KeyboardKey.Escape) || Pressed(KeyboardKey.Backspace);
        if (Raylib.IsGamepadAvailable(Pad))
        {
            if (PadPressed(GamepadButton.LeftFaceUp)) c.Move = -1;
            if (PadPressed(GamepadButton.LeftFaceDown)) c.Move = 1;
            if (PadPressed(GamepadButton.LeftFaceLeft)) c.Adjust = -1;
            if (PadPressed(GamepadButton.LeftFaceRight)) c.Adjust = 1;
            c.Activate |= PadPressed(GamepadButton.RightFaceDown);
            c.Back |= PadPressed(GamepadButton.RightFaceRight);
            c.Resume = PadPressed(GamepadButton.MiddleRight);
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            if (stick.Length() >= 0.5f)
            {
                if (!_stickOut)
                {
                    // The larger axis wins and a tie goes to vertical: (0.3, -0.6) has length
                    // 0.67, passes the threshold and gives Move -1, since up is negative.
                    if (MathF.Abs(stick.Y) >= MathF.Abs(stick.X)) c.Move = stick.Y > 0 ? 1 : -1;
                    else c.Adjust = stick.X > 0 ? 1 : -1;
                }
                _stickOut = true;
            }
            else _stickOut = false;
        }
        c.Mouse = Raylib.GetMousePosition();
        c.MouseMoved = !float.IsNaN(_lastMouse.X) && c.Mouse != _lastMouse;
        _lastMouse = c.Mouse;
        c.Click = Raylib.IsMouseButtonPressed(MouseButton.Left);
        c.Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        return c;
    }

    /// <summary>
    /// Includes the keyboard's auto-repeat, so a held arrow keeps stepping; this holds for Enter
    /// and Escape too. Pad buttons do not repeat.
    /// </summary>
    private static bool Pressed(KeyboardKey k) => Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);

    private static bool PadPressed(GamepadButton b) => Raylib.IsGamepadButtonPressed(Pad, b);
}
