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
