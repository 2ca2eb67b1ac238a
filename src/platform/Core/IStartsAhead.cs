namespace Shellstep.Platform.Core;

/// <summary>
/// A behaviour whose Start has a part that may be done before its scene's first frame: when the
/// scene is switched in over standing frames, <see cref="StartAhead"/> runs there (queued Starts in
/// queue order, a slice a frame), and Start itself still runs in the first frame, in its place among
/// the others, with whatever is left. StartAhead must read no frame time, input or random stream and
/// need nothing another Start makes (filling a pool with copies of one template, say); a behaviour
/// must not count on it running at all (a scene loaded at once has no standing frames).
/// </summary>
public interface IStartsAhead
{
    void StartAhead();
}
