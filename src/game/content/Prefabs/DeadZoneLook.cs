using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>
/// The hazard signature on a dead zone, the same in every theme and shared with the lasers: a
/// glowing red surface inside a yellow-and-black striped rim. No floor, road or barrier wears it.
/// </summary>
internal static class DeadZoneLook
{
    private const float Rim = 0.28f;

    private static Material? _surface;
    private static Material? _band;

    private static Material Surface => _surface ??= ArtKit.Lit("DeadZoneSurface", new Color(0.55f, 0.04f, 0.08f, 1f), 0.9f);

    private static Material Band
    {
        get
        {
            if (_band != null) return _band;
            _band = ArtKit.Lit("DeadZoneRim", Color.white, 0.25f);
            _band.SetTexture(Material.MainTex, LaserPrefabs.WarningBand);
            return _band;
        }
    }

    /// <summary>Dresses the unit-cube piece <paramref name="zone"/> (scaled to its size) in the hazard look.</summary>
    public static void Apply(GameObject zone, Vector3 size)
    {
        if (zone.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = Surface;
        // The rim sits on the zone's top, in the zone's own (scaled) space: thickness in metres.
        float tx = Rim / MathF.Max(size.X, 0.01f), tz = Rim / MathF.Max(size.Z, 0.01f);
        float y = 0.5f + 0.01f / MathF.Max(size.Y, 0.01f);
        float h = 0.04f / MathF.Max(size.Y, 0.01f);
        var cube = Primitives.Get(PrimitiveType.Cube);
        Edge(zone.transform, "RimNear", cube, new Vector3(0f, y, -0.5f + tz * 0.5f), new Vector3(1f, h, tz));
        Edge(zone.transform, "RimFar", cube, new Vector3(0f, y, 0.5f - tz * 0.5f), new Vector3(1f, h, tz));
        Edge(zone.transform, "RimLeft", cube, new Vector3(-0.5f + tx * 0.5f, y, 0f), new Vector3(tx, h, 1f));
        Edge(zone.transform, "RimRight", cube, new Vector3(0.5f - tx * 0.5f, y, 0f), new Vector3(tx, h, 1f));
    }

    private static void Edge(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 scale)
    {
        var part = ArtKit.Part(name, parent, mesh, at, scale, Band);
        part.isStatic = true;
        part.castShadows = false;
    }
}
