using System.Numerics;

namespace Shellstep.Platform.Mathematics;

/// <summary>
/// The shared random stream. Starts from seed 0 so an unseeded run is still reproducible;
/// call <see cref="InitState"/> with the run's seed at start-up.
/// </summary>
public static class Rng
{
    /// <summary>The instance behind the static members.</summary>
    public static RandomSource Shared { get; } = new(0);

    public static void InitState(int seed) => Shared.InitState(seed);

    public static RandomSource.State state
    {
        get => Shared.state;
        set => Shared.state = value;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => Shared.Value();

    /// <summary>An int in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);

    /// <summary>A float between min and max, both ends included.</summary>
    public static float Range(float min, float max) => Shared.Range(min, max);

    public static Vector3 insideUnitSphere => Shared.InsideUnitSphere();
    public static Vector3 onUnitSphere => Shared.OnUnitSphere();
    public static Vector2 insideUnitCircle => Shared.InsideUnitCircle();
    public static Quaternion rotation => Shared.Rotation();
}
