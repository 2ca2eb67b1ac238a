using System.Numerics;
using Raylib_cs;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// A soft dark disc under each moving thing that casts shadows. Moving renderers with
/// <c>castShadows</c> are grouped by their root object (a character is one disc, not one per
/// leg); groups wider than <see cref="MaxFootprint"/> metres are scenery and get none. The disc
/// lies on the highest static surface below the group (the top of a merged level box under it),
/// none is drawn over the void of a level, and at the group's feet when no level is loaded; it
/// fades with the height above it. A disc outside the camera's frustum is not drawn.
/// </summary>
internal sealed class BlobShadows(LitShader shader, TextureCache textures)
{
    public const float MaxFootprint = 4f;
    public const float FadeHeight = 4f;
    public const float Opacity = 0.45f;

    private readonly Dictionary<Shellstep.Platform.Core.Transform, Bounds> _groups = [];
    private static Shellstep.Platform.Rendering.Texture2D? _disc;

    private static Shellstep.Platform.Rendering.Texture2D Disc => _disc ??= TextureGenerators.SoftDot(64, 0.35f, "BlobShadow");

    public int Draw(RenderWorld world, ViewInfo view, StaticBatches statics, Frustum? frustum = null)
    {
        _groups.Clear();
        foreach (var r in world.MeshRenderers.AsSpan())
        {
            if (!r.castShadows || r.isStatic || statics.Contains(r) || !view.SeesLayer(r.gameObject.layer)) continue;
            var m = r.sharedMaterial;
            if (m == null || m.transparent || r.sharedMesh == null) continue;
            var root = r.transform.root;
            var b = r.bounds;
            if (_groups.TryGetValue(root, out var g)) { g.Encapsulate(b); _groups[root] = g; }
            else _groups[root] = b;
        }
        if (_groups.Count == 0) return 0;

        Rlgl.DrawRenderBatchActive();
        shader.SetModelIdentity();
        shader.SetBaseColor(Vector4.One);
        shader.SetSurface(new Vector4(1, 1, 0, 0), Vector3.Zero, false);
        GlState.Culling(false);
        uint disc = textures.Get(Disc).Id;
        int drawn = 0;
        foreach (var (_, b) in _groups)
        {
            var size = b.size;
            if (size.X > MaxFootprint || size.Z > MaxFootprint) continue;
            float feet = b.min.Y;
            float ground = GroundBelow(statics, b.center, feet);
            if (float.IsNaN(ground)) continue; // over the void: nothing to fall on
            float height = MathF.Max(0f, feet - ground);
            float alpha = Opacity * Mathx.Clamp01(1f - height / FadeHeight);
            if (alpha <= 0.01f) continue;
            float radius = MathF.Max(size.X, size.Z) * 0.6f;
            var c = new Vector3(b.center.X, ground + 0.02f, b.center.Z);
            if (frustum is { } f && !f.Sees(c, new Vector3(radius, 0f, radius))) continue;
            var shade = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, GpuMesh.ToByte(alpha));
            Quads.World(disc,
                new QuadVertex(c + new Vector3(-radius, 0, -radius), new Vector2(0, 0), shade),
                new QuadVertex(c + new Vector3(radius, 0, -radius), new Vector2(1, 0), shade),
                new QuadVertex(c + new Vector3(radius, 0, radius), new Vector2(1, 1), shade),
                new QuadVertex(c + new Vector3(-radius, 0, radius), new Vector2(0, 1), shade));
            drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        GlState.Culling(true);
        return drawn;
    }

    /// <summary>The top of the highest static box under the point that is not above the feet (a small
    /// step up is allowed); NaN over the void of a level; the feet where there is no level at all.</summary>
    internal static float GroundBelow(StaticBatches statics, Vector3 point, float feet)
    {
        float best = float.NegativeInfinity;
        var boxes = statics.MemberBounds;
        if (boxes.Count == 0) return feet;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var lo = b.min;
            var hi = b.max;
            if (point.X < lo.X || point.X > hi.X || point.Z < lo.Z || point.Z > hi.Z) continue;
            if (hi.Y <= feet + 0.25f && hi.Y > best) best = hi.Y;
        }
        return float.IsNegativeInfinity(best) ? float.NaN : best;
    }
}
