using System.Numerics;
using Raylib_cs;
using EngineMaterial = Shellstep.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// Puts one engine material on the lit program: base colour, main texture with its scale and
/// offset, emission (only with the emission keyword), lit or not, blending and culling.
/// </summary>
internal sealed unsafe class SurfaceBinder(LitShader shader, TextureCache textures) : IDisposable
{
    private RlMaterial _material = CreateMaterial(shader);

    public RlMaterial Material => _material;

    /// <summary>The main texture bound by the last <see cref="Bind"/>.</summary>
    public uint TextureId { get; private set; }

    private static RlMaterial CreateMaterial(LitShader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader.Shader;
        // The base colour is a float uniform set here, not the byte colour DrawMesh would send.
        shader.Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        return m;
    }

    public static bool IsUnlit(EngineMaterial m) => m.shader is "Unlit" or "Particle" or "Additive" or "Transparent/Unlit";

    public static bool IsAdditive(EngineMaterial m) => m.shader == "Additive";

    public static Vector4 TexST(EngineMaterial m, string property)
    {
        var s = m.GetTextureScale(property);
        var o = m.GetTextureOffset(property);
        return new Vector4(s.X, s.Y, o.X, o.Y);
    }

    public static Vector3 Emission(EngineMaterial m)
    {
        if (!m.emissionEnabled) return Vector3.Zero;
        var e = m.GetColor(EngineMaterial.EmissionColor);
        return new Vector3(e.r, e.g, e.b);
    }

    /// <summary>Binds everything but blending; returns the texture for immediate-mode use.</summary>
    public Raylib_cs.Texture2D Bind(EngineMaterial m, Shellstep.Platform.Mathematics.Color tint)
    {
        var c = m.color * tint;
        shader.SetBaseColor(new Vector4(c.r, c.g, c.b, c.a));
        shader.SetSurface(TexST(m, EngineMaterial.MainTex), Emission(m), !IsUnlit(m));
        var tex = textures.Get(m.GetTexture(EngineMaterial.MainTex));
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        TextureId = tex.Id;
        GlState.Culling(!m.doubleSided);
        return tex;
    }

    public void Dispose()
    {
        // The shader and textures belong to their owners; only the map array is freed here.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
    }
}
