using System.Numerics;

namespace Shellstep.Platform.Input;

/// <summary>An input source set by code: tests and automatic players press, move and release it.</summary>
public sealed class ManualInput : IInputSource
{
    private readonly List<KeyCode> _keys = [];

    public bool Held { get; set; }

    /// <summary>Pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    public void Press(Vector2 position) { Position = position; Held = true; }

    public void Move(Vector2 position) => Position = position;

    public void Release() => Held = false;

    /// <summary>The key goes down in the next sampled frame.</summary>
    public void PressKey(KeyCode key) => _keys.Add(key);

    public void Sample(InputSample sample, double gameTime)
    {
        sample.PointerHeld = Held;
        sample.PointerPosition = Position;
        sample.KeysDown.AddRange(_keys);
        _keys.Clear();
    }
}
