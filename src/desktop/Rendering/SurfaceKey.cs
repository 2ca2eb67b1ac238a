using System.Numerics;
using Shellstep.Platform.Rendering;
using EngineMaterial = Shellstep.Platform.Rendering.Material;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// Everything <see cref="SurfaceBinder.Bind"/> puts on the program for an opaque material. Two
/// materials with equal keys draw alike, so their renderers can share one instanced draw even
/// when each renderer holds its own material copy.
/// </summary>
internal readonly record struct SurfaceKey(SurfaceValues Values, Texture2D? Texture, bool DoubleSided)
{
    public static SurfaceKey Of(EngineMaterial m)
    {
        var c = m.color;
        var values = new SurfaceValues(new Vector4(c.r, c.g, c.b, c.a), SurfaceBinder.TexST(m, EngineMaterial.MainTex),
            SurfaceBinder.Emission(m), SurfaceBinder.IsUnlit(m) ? 0f : 1f);
        return new SurfaceKey(values, m.GetTexture(EngineMaterial.MainTex), m.doubleSided);
    }
}
