/*
 * Condenses the render settings and the world's lights into one immutable set of shader-ready
 * vectors, computed afresh on each call to From.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Desktop.Rendering;

/// <summary>The frame's light, ambient and fog as shader values.</summary>
internal readonly record struct FrameLighting(Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 FogColor, Vector4 FogParams)
{
    /// <summary>The scene's sun (or its first directional light), ambient and fog from the render settings.</summary>
    public static FrameLighting From(RenderWorld world)
    {
        Light? sun = RenderSettings.sun;
        if (!sun.Exists() || !sun!.isActiveAndEnabled) sun = null;
        // The first directional light in the world's order wins; with none, direction and colour
        // both stay zero.
        if (sun == null)
            foreach (var l in world.Lights.AsSpan())
                if (l.type == LightType.Directional) { sun = l; break; }
        var dir = sun != null ? Mathx.Normalize(sun.transform.forward) : Vector3.Zero;
        // Intensity is multiplied in here, so components can exceed 1.
        var lc = sun != null ? Rgb(sun.color) * sun.intensity : Vector3.Zero;
        var amb = Rgb(RenderSettings.ambientLight) * RenderSettings.ambientIntensity;
        // The fog mode travels as a float in X: 0 is off, 1 linear, 2 exponential and 3 anything
        // else. Density and distances are filled in even when fog is off.
        float mode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        var fog = new Vector4(mode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        return new FrameLighting(dir, lc, amb, Rgb(RenderSettings.fogColor), fog);
    }

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
