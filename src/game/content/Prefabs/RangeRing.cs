using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>The ground ring of the firing range, modelled at radius 5.2 so its scale is the range over 5.2.</summary>
internal static class RangeRing
{
    public const float ModelRadius = 5.2f;

    private static Mesh? _mesh;

    public static GameObject Build(Transform holder, float groundOffset)
    {
        _mesh ??= Primitives.Torus(ModelRadius, 0.05f, 96, 6);
        var mat = new Material("Unlit", "RangeRing");
        mat.SetColor(Material.BaseColor, new Color(PlayerArt.Accent.r, PlayerArt.Accent.g, PlayerArt.Accent.b, 0.55f));
        mat.transparent = true;
        var ring = PlayerArt.Part("Ring", holder, _mesh, new Vector3(0f, groundOffset, 0f), Vector3.Zero, mat);
        ring.castShadows = false;
        return ring.gameObject;
    }
}
