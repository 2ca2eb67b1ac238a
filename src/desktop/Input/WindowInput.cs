/*
 * Fills an InputSample from the two devices in one Sample call: pointer, then keyboard, then
 * gamepad. Only the PointerTracker is kept between calls. Keyboard and gamepad add to the same key
 * collections, which Sample never empties.
 */
using System.Numerics;
using Raylib_cs;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;

namespace Shellstep.Desktop.Input;

/// <summary>The window's input for the engine: the primary pointer, the right button, the keyboard and the first gamepad.</summary>
internal sealed class WindowInput(IRawPointerDevice device, IRawKeyDevice keys) : IInputSource
{
    private readonly PointerTracker _pointer = new();

    public WindowInput() : this(new RaylibPointerDevice(), new RaylibKeyDevice()) { }

    public void Sample(InputSample sample, double gameTime)
    {
        // With no current engine, multi-touch counts as enabled.
        bool multiTouch = Engine.Current?.Input.MultiTouchEnabled ?? true;
        _pointer.Update(device, Screen.height, multiTouch);
        sample.PointerHeld = _pointer.Held;
        sample.PointerPosition = _pointer.Position;
        sample.SecondaryHeld = device.MouseRightDown;
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            // Pressed is true only in the frame a key goes down, held for as long as it stays
            // down, so a new press normally lands in both collections.
            if (keys.KeyPressed(raylibKey)) sample.KeysDown.Add(key);
            if (keys.KeyDown(raylibKey)) sample.KeysHeld.Add(key);
        }
        if (!keys.GamepadAvailable)
        {
            // Written even without a gamepad, so a sample used again cannot keep an earlier
            // deflection.
            sample.Stick = Vector2.Zero;
            return;
        }
        foreach (var (key, button) in KeyMap.GamepadPairs)
        {
            if (keys.GamepadPressed(button)) sample.KeysDown.Add(key);
            if (keys.GamepadDown(button)) sample.KeysHeld.Add(key);
        }
        // Raylib's stick y points down, the engine's up.
        var stick = keys.LeftStick;
        sample.Stick = new Vector2(stick.X, -stick.Y);
    }
}
