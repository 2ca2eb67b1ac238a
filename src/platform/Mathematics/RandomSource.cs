using System.Numerics;

namespace Shellstep.Platform.Mathematics;

/// <summary>
/// A seedable stream of random numbers (xoshiro128**, seeded through SplitMix64). Written here
/// rather than using System.Random so the sequence for a seed never changes between runtimes.
/// Not thread-safe: give each thread or system its own instance.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => InitState(seed);

    /// <summary>The full generator state, to save and later restore a stream exactly.</summary>
    public readonly record struct State(uint S0, uint S1, uint S2, uint S3);

    public State state
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0)
                throw new ArgumentException("An all-zero state would only ever produce zeros.", nameof(value));
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    public void InitState(int seed)
    {
        ulong x = (ulong)(uint)seed;
        ulong a = SplitMix64(ref x), b = SplitMix64(ref x);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    /// <summary>The next 32 raw bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => UnitFromBits(NextUInt());

    /// <summary>An int in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject: unbiased without a division on the common path.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A float between min and max, both ends included.</summary>
    public float Range(float min, float max) => Mathx.LerpUnclamped(min, max, Value());

    /// <summary>A point uniformly distributed in the unit ball.</summary>
    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value());

    /// <summary>A direction uniformly distributed on the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float phi = Value() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>A point uniformly distributed in the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        float phi = Value() * 2f * MathF.PI;
        float r = MathF.Sqrt(Value());
        return new Vector2(r * MathF.Cos(phi), r * MathF.Sin(phi));
    }

    /// <summary>A rotation uniformly distributed over all orientations.</summary>
    public Quaternion Rotation()
    {
        float u1 = Value(), u2 = Value() * 2f * MathF.PI, u3 = Value() * 2f * MathF.PI;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Mathx.NormalizeOrIdentity(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }

    /// <summary>Top 24 bits mapped onto [0, 1] so both 0 and 1 are reachable exactly.</summary>
    internal static float UnitFromBits(uint bits) => (bits >> 8) * (1f / 16777215f);

    private static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
