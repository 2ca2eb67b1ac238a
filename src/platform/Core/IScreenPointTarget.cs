using System.Numerics;

namespace Shellstep.Platform.Core;

/// <summary>Something on screen with a centre a pointer can press (UI elements); used by scripted taps.</summary>
public interface IScreenPointTarget
{
    /// <summary>The centre in pixels, origin bottom-left; false when it is not on screen.</summary>
    bool TryGetScreenCenter(out Vector2 pixels);
}
