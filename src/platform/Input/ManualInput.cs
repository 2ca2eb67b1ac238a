using System.Numerics;

namespace Shellstep.Platform.Input;

/// <summary>An input source set by code: tests and automatic players press, move and release it.</summary>
public sealed class ManualInput : IInputSource
{
    private readonly List<KeyCode> _keys = [];
    private readonly List<KeyCode> _held = [];

    public bool Held { get; set; }

    /// <summary>The secondary (right) button.</summary>
    public bool SecondaryHeld { get; set; }

    /// <summary>Pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>The gamepad's left stick.</summary>
    public Vector2 Stick { get; set; }

    public void Press(Vector2 position) { Position = position; Held = true; }

    public void Move(Vector2 position) => Position = position;

    public void Release() => Held = false;

    /// <summary>The key goes down in the next sampled frame.</summary>
    public void PressKey(KeyCode key) => _keys.Add(key);

    /// <summary>The key goes down in the next sampled frame and stays held until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(KeyCode key)
    {
        if (_held.Contains(key)) return;
        _held.Add(key);
        _keys.Add(key);
    }

    public void ReleaseKey(KeyCode key) => _held.Remove(key);

    public void Sample(InputSample sample, double gameTime)
    {
        sample.PointerHeld = Held;
        sample.SecondaryHeld = SecondaryHeld;
        sample.PointerPosition = Position;
        sample.Stick = Stick;
        sample.KeysDown.AddRange(_keys);
        sample.KeysHeld.AddRange(_held);
        _keys.Clear();
    }
}
