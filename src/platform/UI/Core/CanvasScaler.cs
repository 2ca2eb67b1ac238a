using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

/// <summary>
/// Scales a screen-space canvas. With <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas keeps
/// the reference resolution's proportions: by default the scale is blended between the width ratio
/// and the height ratio in log space by <see cref="matchWidthOrHeight"/> (0 = match width, 1 =
/// height); <see cref="ScreenMatchMode.Expand"/> takes the smaller ratio, so the whole reference
/// area fits on any screen and the canvas grows along the screen's longer side;
/// <see cref="ScreenMatchMode.Shrink"/> takes the larger.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    public System.Numerics.Vector2 referenceResolution = new(1080f, 1920f);

    public float matchWidthOrHeight;

    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (!enabled) return 1f;
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        if (screenMatchMode == ScreenMatchMode.Expand) return MathF.Pow(2f, MathF.Min(logW, logH));
        if (screenMatchMode == ScreenMatchMode.Shrink) return MathF.Pow(2f, MathF.Max(logW, logH));
        float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * t);
    }
}
