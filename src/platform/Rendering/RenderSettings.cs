using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>World-wide look: ambient light, fog and the sky colour. Scenes set these when they are built.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.4f, 0.4f, 0.45f);

    /// <summary>Multiplier of <see cref="ambientLight"/>.</summary>
    public static float ambientIntensity { get; set; } = 1f;

    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public static FogMode fogMode { get; set; } = FogMode.Linear;

    /// <summary>Density of the exponential modes.</summary>
    public static float fogDensity { get; set; } = 0.01f;

    /// <summary>Where linear fog starts and where it is complete, in metres from the camera.</summary>
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; } = 300f;

    /// <summary>Colour behind everything for cameras that clear to the sky.</summary>
    public static Color skyColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The directional light used as the sun, when a scene names one.</summary>
    public static Light? sun { get; set; }

    /// <summary>Back to the defaults (a new engine or a test).</summary>
    public static void Reset()
    {
        ambientLight = new Color(0.4f, 0.4f, 0.45f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f);
        fogMode = FogMode.Linear;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        skyColor = new Color(0.55f, 0.75f, 0.95f);
        sun = null;
    }

    /// <summary>Fog amount in [0, 1] at a distance from the camera, as the renderer applies it.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog) return 0f;
        return fogMode switch
        {
            FogMode.Linear => fogEndDistance <= fogStartDistance ? (distance >= fogEndDistance ? 1f : 0f)
                : Mathx.Clamp01((distance - fogStartDistance) / (fogEndDistance - fogStartDistance)),
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }
}
