using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.UI;

/// <summary>The tints a control gives its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    /// <summary>Seconds to blend from one tint to the next.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
