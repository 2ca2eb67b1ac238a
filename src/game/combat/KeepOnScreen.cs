using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Combat;

/// <summary>
/// Slides a number floating over the world sideways (along the camera's right) so that all of it
/// stays on screen: a damage number over a soldier at the screen's edge is read, not cut off.
/// </summary>
public sealed class KeepOnScreen : Behaviour
{
    /// <summary>Half the width of what is kept on screen, in world units.</summary>
    public float halfWidth = 1f;
    /// <summary>Room left to the screen's edge, as a fraction of its width.</summary>
    public float margin = 0.03f;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null || Screen.width <= 0) return;
        var p = transform.position;
        var right = cam.transform.right;
        var centre = cam.WorldToScreenPoint(p);
        if (centre.Z <= 0f) return;
        float perMetre = cam.WorldToScreenPoint(p + right).X - centre.X;
        if (perMetre <= 1e-3f) return;
        float half = halfWidth * perMetre;
        float lo = Screen.width * margin + half, hi = Screen.width * (1f - margin) - half;
        if (lo > hi) return;
        float x = Math.Clamp(centre.X, lo, hi);
        if (x != centre.X) transform.position = p + right * ((x - centre.X) / perMetre);
    }
}
