using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

/// <summary>Clips the graphics below to this element's rectangle (drawing and pointer hits).</summary>
public sealed class RectMask2D : Behaviour
{
}
