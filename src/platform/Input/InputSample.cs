using System.Numerics;

namespace Shellstep.Platform.Input;

/// <summary>What an input source reports for one frame: the primary pointer and the keys that went down.</summary>
public sealed class InputSample
{
    /// <summary>The primary pointer (left button or first touch) is held.</summary>
    public bool PointerHeld;

    /// <summary>Pointer position in pixels, origin at the bottom-left of the screen, y up.</summary>
    public Vector2 PointerPosition;

    /// <summary>The secondary button (the right mouse button) is held; it never moves the pointer.</summary>
    public bool SecondaryHeld;

    /// <summary>A gamepad's left stick, each axis in [-1, 1], y up; kept like the pointer until changed.</summary>
    public Vector2 Stick;

    /// <summary>Keys that went down this frame.</summary>
    public readonly List<KeyCode> KeysDown = new(4);

    /// <summary>Keys held this frame (includes <see cref="KeysDown"/>).</summary>
    public readonly List<KeyCode> KeysHeld = new(4);

    public void ClearKeys()
    {
        KeysDown.Clear();
        KeysHeld.Clear();
    }
}

/// <summary>Feeds the engine's input once per frame (a window backend, a script, a test, an automatic player).</summary>
public interface IInputSource
{
    /// <summary>Fill <paramref name="sample"/> for the frame that starts at game time <paramref name="gameTime"/>.
    /// Pointer and button fields keep last frame's values unless changed; key lists arrive cleared.</summary>
    void Sample(InputSample sample, double gameTime);
}
