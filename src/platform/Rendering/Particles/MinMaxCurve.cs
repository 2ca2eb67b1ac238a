using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

/// <summary>A particle start value: one constant, or a random pick between two.</summary>
public struct MinMaxCurve
{
    public float constantMin;
    public float constantMax;
    public bool twoConstants;

    public MinMaxCurve(float constant)
    {
        constantMin = constantMax = constant;
        twoConstants = false;
    }

    public MinMaxCurve(float min, float max)
    {
        constantMin = min;
        constantMax = max;
        twoConstants = true;
    }

    /// <summary>The value: the constant, or the larger of the two constants (what the behaviours read as "the" speed).</summary>
    public float constant
    {
        readonly get => constantMax;
        set { constantMin = constantMax = value; twoConstants = false; }
    }

    /// <summary>The value for a random fraction in [0, 1].</summary>
    public readonly float Evaluate(float random) => twoConstants ? Mathx.LerpUnclamped(constantMin, constantMax, random) : constantMax;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

/// <summary>A particle start colour: one colour, or a random blend of two.</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;
    public bool twoColors;

    public MinMaxGradient(Color color)
    {
        colorMin = colorMax = color;
        twoColors = false;
    }

    public MinMaxGradient(Color min, Color max)
    {
        colorMin = min;
        colorMax = max;
        twoColors = true;
    }

    public Color color
    {
        readonly get => colorMax;
        set { colorMin = colorMax = value; twoColors = false; }
    }

    public readonly Color Evaluate(float random) => twoColors ? Color.LerpUnclamped(colorMin, colorMax, random) : colorMax;

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
