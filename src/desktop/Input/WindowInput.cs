using Raylib_cs;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;

namespace Shellstep.Desktop.Input;

/// <summary>The window's input for the engine: the primary pointer and the keyboard.</summary>
internal sealed class WindowInput(IRawPointerDevice device) : IInputSource
{
    private readonly PointerTracker _pointer = new();

    public WindowInput() : this(new RaylibPointerDevice()) { }

    public void Sample(InputSample sample, double gameTime)
    {
        bool multiTouch = Engine.Current?.Input.MultiTouchEnabled ?? true;
        _pointer.Update(device, Screen.height, multiTouch);
        sample.PointerHeld = _pointer.Held;
        sample.PointerPosition = _pointer.Position;
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(raylibKey)) sample.KeysDown.Add(key);
            if (Raylib.IsKeyDown(raylibKey)) sample.KeysHeld.Add(key);
        }
    }
}
