using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>The building blocks every piece of art is made of: lit and glowing materials and mesh parts.</summary>
internal static class ArtKit
{
    /// <summary>A lit material; with <paramref name="glow"/> above 0 it also shines in its own colour.</summary>
    public static Material Lit(string name, Color color, float glow = 0f)
    {
        var m = new Material("Lit", name);
        m.SetColor(Material.BaseColor, color);
        if (glow > 0f)
        {
            m.SetColor(Material.EmissionColor, new Color(color.r * glow, color.g * glow, color.b * glow, 1f));
            m.EnableKeyword(Material.EmissionKeyword);
        }
        return m;
    }

    public static Material Additive(string name, Color color)
    {
        var m = new Material("Additive", name);
        m.SetColor(Material.BaseColor, color);
        return m;
    }

    /// <summary>A child object showing <paramref name="mesh"/> with the given materials (no collider).</summary>
    public static MeshRenderer Part(string name, Transform parent, Mesh mesh, Vector3 position, Vector3 scale, params Material[] materials)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }
}
