using System.Diagnostics;

namespace Shellstep.Platform.Frame;

/// <summary>
/// Where the last frame's time went, in <see cref="Stopwatch"/> ticks: the whole frame, the input
/// source's sampling (a script or the automatic player, not the game), a scene load asked for in
/// the previous frame or the collection after the last one (<see cref="Engine.CollectAfterLoad"/>), the Start calls of new components, FixedUpdate, the physics
/// steps (pose push, solver, pose pull, callbacks), Update, the routines and delayed calls,
/// animation, LateUpdate with the late modules (particles, layout), the drawing, and the end of
/// the frame (end-of-frame routines, destroys, the modules' end, the store's snapshot). Benchmarks and
/// the per-frame timing log read it; the game never does.
/// </summary>
public struct FrameTimings
{
    public long Total;
    public long Input;
    public long Load;
    public long Collect;
    public long Starts;
    public long FixedUpdate;
    public long Physics;
    public long Update;
    public long Routines;
    public long Animation;
    public long Late;
    public long Render;
    public long EndOfFrame;

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The frame without the input source's own time and without drawing: what the game's simulation cost.</summary>
    public readonly long Simulation => Total - Input - Render;
}
