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
