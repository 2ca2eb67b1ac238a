/*
 * Keeps process-wide time values as plain static state and computes nothing over time itself.
 * Clock totals are stored as doubles and narrowed to float only on reading, while the step,
 * maximum and scale settings are publicly writable.
 */
namespace Shellstep.Platform.Frame;

/// <summary>
/// The clock as behaviours see it. Written by the engine at the points of the frame; inside
/// FixedUpdate <see cref="deltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    /// <summary>
    /// Totals stay double because float spacing grows with size: past 262144 seconds it is 0.03125,
    /// coarser than a 60 Hz frame.
    /// </summary>
    internal static double timeD;
    internal static double unscaledTimeD;
    internal static double fixedTimeD;
    internal static double realtimeD;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>
    /// No averaging happens; this equals deltaTime exactly.
    /// </summary>
    public static float smoothDeltaTime => deltaTime;
    public static float time => (float)timeD;
    public static double timeAsDouble => timeD;
    public static float unscaledTime => (float)unscaledTimeD;
    public static float fixedTime => (float)fixedTimeD;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static float timeScale { get; set; } = 1f;
    public static float realtimeSinceStartup => (float)realtimeD;
    public static double realtimeSinceStartupAsDouble => realtimeD;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>
    /// Repeats the property initialisers' defaults, so change both together.
    /// </summary>
    internal static void Reset()
    {
        timeD = unscaledTimeD = fixedTimeD = realtimeD = 0;
        deltaTime = unscaledDeltaTime = 0f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        timeScale = 1f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
