/*
 * Turns each visible line renderer into a strip of camera-facing quads in Raylib's immediate-mode
 * batch. Draw sets the uniforms and blend mode for one line, then Emit converts its points to
 * world space, measures the length along them and writes one quad per segment, asking Side for the
 * ribbon's direction at each point. Emit and Side share the scratch arrays, so Side is only valid
 * after Emit has filled them for the current line. Draw leaves culling on and alpha blending set
 * when it returns.
 */
using System.Numerics;
using Raylib_cs;
using Shellstep.Platform.Rendering;
using EngineMaterial = Shellstep.Platform.Rendering.Material;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// Line renderers as ribbons that face the camera, with the width and colour ramps from start to
/// end. The texture runs along the line (stretched once or tiled per metre), and its scale and
/// offset come from the material, so a changing offset scrolls it.
/// </summary>
internal sealed class LineDrawer(LitShader shader, TextureCache textures)
{
    /// <summary>
    /// Scratch space reused from line to line; both arrays grow together, and entries past the
    /// current line's point count are stale.
    /// </summary>
    private Vector3[] _points = new Vector3[64];
    private float[] _along = new float[64];

    public int Draw(RenderWorld world, ViewInfo view)
    {
        int drawn = 0;
        GlState.Culling(false);
        shader.SetModelIdentity();
        foreach (var line in world.LineRenderers.AsSpan())
        {
            if (line.positionCount < 2 || !view.SeesLayer(line.gameObject.layer)) continue;
            var m = line.sharedMaterial;
            // Each line's uniforms apply to its own quads only.
            Rlgl.DrawRenderBatchActive();
            var texName = EngineMaterial.MainTex;
            Raylib_cs.Texture2D tex = TextureCache.White;
            if (m != null)
            {
                var t = m.GetTexture(EngineMaterial.MainTex);
                // The slot name follows the texture, so scale and offset are read from the slot
                // that supplied it.
                if (t == null && m.GetTexture("_Noise") is { } noise) { t = noise; texName = "_Noise"; }
                tex = textures.Get(t);
                // The material colour goes through the uniform, while the line's own colour ramp
                // goes into the vertices.
                shader.SetBaseColor(ToVec(m.color));
                shader.SetSurface(SurfaceBinder.TexST(m, texName), SurfaceBinder.Emission(m), false);
                GlState.Blend(SurfaceBinder.IsAdditive(m) ? BlendMode.Additive : BlendMode.Alpha);
            }
            else
            {
                shader.SetBaseColor(Vector4.One);
                shader.SetSurface(new Vector4(1, 1, 0, 0), Vector3.Zero, false);
                GlState.Blend(BlendMode.Alpha);
            }
            Emit(line, tex, view);
            drawn++;
        }
        // The last line's quads are still batched, so they must go out before the blend mode and
        // culling are put back.
        Rlgl.DrawRenderBatchActive();
        GlState.Blend(BlendMode.Alpha);
        GlState.Culling(true);
        return drawn;
    }

    private static Vector4 ToVec(Shellstep.Platform.Mathematics.Color c) => new(c.r, c.g, c.b, c.a);

    private void Emit(LineRenderer line, Raylib_cs.Texture2D tex, ViewInfo view)
    {
        var src = line.Positions;
        // A loop repeats its first point at the end: 4 points give n = 5, and the modulo below
        // maps index 4 back to point 0.
        int n = src.Length + (line.loop ? 1 : 0);
        if (_points.Length < n) { _points = new Vector3[n * 2]; _along = new float[n * 2]; }
        var toWorld = line.transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            var p = src[i % src.Length];
            _points[i] = line.useWorldSpace ? p : Vector3.Transform(p, toWorld);
        }
        float total = 0f;
        _along[0] = 0f;
        for (int i = 1; i < n; i++)
        {
            total += Vector3.Distance(_points[i - 1], _points[i]);
            _along[i] = total;
        }
        // When the points all coincide there is no length to divide by, so nothing is emitted,
        // though Draw still counts the line.
        if (total <= 0f) return;

        for (int i = 0; i + 1 < n; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            // Position along the line as a 0 to 1 fraction: with points at 0, 1 and 4 metres, the
            // second segment runs from 0.25 to 1.
            float ta = _along[i] / total, tb = _along[i + 1] / total;
            var sa = Side(i, n, view) * (line.WidthAt(ta) * 0.5f);
            var sb = Side(i + 1, n, view) * (line.WidthAt(tb) * 0.5f);
            // Tiling uses the distance itself, so that same segment spans u from 1 to 4 instead of
            // 0.25 to 1.
            float ua = line.textureMode == LineTextureMode.Tile ? _along[i] : ta;
            float ub = line.textureMode == LineTextureMode.Tile ? _along[i + 1] : tb;
            var ca = Rl.ToColor(line.ColorAt(ta));
            var cb = Rl.ToColor(line.ColorAt(tb));
            Quads.World(tex.Id,
                new QuadVertex(a - sa, new Vector2(ua, 0), ca),
                new QuadVertex(a + sa, new Vector2(ua, 1), ca),
                new QuadVertex(b + sb, new Vector2(ub, 1), cb),
                new QuadVertex(b - sb, new Vector2(ub, 0), cb));
        }
    }

    /// <summary>The unit vector across the ribbon at point i: perpendicular to the line and to the view ray.</summary>
    private Vector3 Side(int i, int n, ViewInfo view)
    {
        // Inner points use the chord between both neighbours, so the two quads meeting there get
        // the same edge and leave no gap; the end points have only one segment to follow.
        var dir = i == 0 ? _points[1] - _points[0]
            : i == n - 1 ? _points[n - 1] - _points[n - 2]
            : _points[i + 1] - _points[i - 1];
        var toEye = view.Position - _points[i];
        var s = Vector3.Cross(dir, toEye);
        // The cross product vanishes when the line points straight at the eye or the neighbours
        // coincide, and normalizing it would give NaN.
        return s.LengthSquared() > 1e-10f ? Vector3.Normalize(s) : view.Up;
    }
}
