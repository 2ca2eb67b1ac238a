using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

/// <summary>Clips the graphics below to this element's rectangle. The renderer clips to the
/// rectangle (not the graphic's shape); <see cref="showMaskGraphic"/> false hides the mask's own graphic.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
