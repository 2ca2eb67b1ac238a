using System.Numerics;
using Shellstep.Platform.Input;

namespace Shellstep.Game.Autopilot;

/// <summary>
/// The one finger the automatic player has: down, move, up, at most one down or up per frame, as a
/// real touch screen reports it. Positions are pixels, origin bottom-left.
/// </summary>
internal sealed class Finger
{
    public bool Held { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Game time of the last down or up.</summary>
    public double LastChange { get; private set; } = double.NegativeInfinity;

    private bool _changedThisFrame;

    public void BeginFrame() => _changedThisFrame = false;

    public bool CanChange => !_changedThisFrame;

    public bool Down(Vector2 at, double time)
    {
        if (Held || _changedThisFrame) return false;
        Position = at;
        Held = true;
        Changed(time);
        return true;
    }

    public void Move(Vector2 to) => Position = to;

    public bool Up(double time)
    {
        if (!Held || _changedThisFrame) return false;
        Held = false;
        Changed(time);
        return true;
    }

    private void Changed(double time)
    {
        LastChange = time;
        _changedThisFrame = true;
    }

    public void Write(InputSample sample)
    {
        sample.PointerHeld = Held;
        sample.PointerPosition = Position;
    }
}
