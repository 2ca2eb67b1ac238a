using System.Numerics;

namespace Shellstep.Platform.Input;

/// <summary>
/// An on-screen stick that steering keys and a gamepad's stick can drive: while one is on screen,
/// held steering reads as a finger held on it and dragged toward the steering direction.
/// </summary>
public interface ISteerTarget
{
    /// <summary>Where the synthetic finger goes down and how far (pixels) it is dragged for a full
    /// push; false while the target cannot be steered.</summary>
    bool TryGetSteerPoint(out Vector2 anchor, out float reach);
}
