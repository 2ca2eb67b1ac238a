namespace Shellstep.Platform.UI;

/// <summary>How a canvas is placed: over the screen in pixels, or in the world by its transform.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    WorldSpace = 2,
}
