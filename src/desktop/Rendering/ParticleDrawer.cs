/*
 * Draws the live particles of visible systems as textured quads through Raylib's immediate-mode
 * batch. Draw collects the systems, sorts them far to near and walks them in that order, changing
 * uniforms and blend mode only when the material differs from the previous system's. Emit then
 * builds one quad per particle, with its axes chosen by the system's render mode. Draw returns the
 * number of particles drawn and leaves culling on and alpha blending set.
 */
using System.Numerics;
using Raylib_cs;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using EngineMaterial = Shellstep.Platform.Rendering.Material;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// Particles as quads facing the camera (or stretched along their velocity, or lying flat), in
/// Raylib's immediate-mode batch: systems that share a material go out in one draw call.
/// </summary>
internal sealed class ParticleDrawer(LitShader shader, TextureCache textures)
{
    private readonly List<ParticleSystem> _systems = [];
    private readonly FarFirst _depthOrder = new();
    private EngineMaterial? _fallback;

    public int Draw(RenderWorld world, ViewInfo view)
    {
        _systems.Clear();
        foreach (var ps in world.ParticleSystems.AsSpan())
            if (ps.particleCount > 0 && view.SeesLayer(ps.gameObject.layer)) _systems.Add(ps);
        if (_systems.Count == 0) return 0;
        _fallback ??= new EngineMaterial("Particle", "Default particle");
        // Far systems first so nearer ones blend over them.
        _depthOrder.View = view;
        // The comparer reads its View while sorting, so it has to be assigned first.
        _systems.Sort(_depthOrder);

        int drawn = 0;
        EngineMaterial? current = null;
        GlState.Culling(false);
        shader.SetModelIdentity();
        foreach (var ps in _systems)
        {
            var m = ps.material ?? _fallback;
            // Order comes from depth and not from material, so only neighbours in the sorted list
            // share a batch: materials A, B, A need three.
            if (!ReferenceEquals(m, current))
            {
                // Quads already batched are drawn with the uniforms in force at the flush, so they
                // must go out before the next material's values are set.
                Rlgl.DrawRenderBatchActive();
                current = m;
                // White, because the material colour is passed to Emit and multiplied into the
                // vertex colours; setting it here as well would tint twice.
                shader.SetBaseColor(Vector4.One);
                shader.SetSurface(SurfaceBinder.TexST(m, EngineMaterial.MainTex), SurfaceBinder.Emission(m), false);
                GlState.Blend(SurfaceBinder.IsAdditive(m) ? BlendMode.Additive : BlendMode.Alpha);
            }
            var tex = m.GetTexture(EngineMaterial.MainTex);
            var rlTex = tex != null ? textures.Get(tex) : textures.Get(DefaultDot);
            drawn += Emit(ps, rlTex, view, m.color);
        }
        // Sends the last material's quads while its blend mode is still in force.
        Rlgl.DrawRenderBatchActive();
        GlState.Blend(BlendMode.Alpha);
        GlState.Culling(true);
        return drawn;
    }

    /// <summary>Sorts systems far to near along the current view; one instance, so sorting allocates nothing.</summary>
    private sealed class FarFirst : IComparer<ParticleSystem>
    {
        public ViewInfo View;

        /// <summary>
        /// The operands are swapped to sort descending: a system at depth 10 comes before one at
        /// depth 3.
        /// </summary>
        public int Compare(ParticleSystem? a, ParticleSystem? b)
            => View.Depth(b!.transform.position).CompareTo(View.Depth(a!.transform.position));
    }

    private static Shellstep.Platform.Rendering.Texture2D? _dot;

    /// <summary>A soft round dot for particle materials without a texture.</summary>
    public static Shellstep.Platform.Rendering.Texture2D DefaultDot => _dot ??= TextureGenerators.SoftDot(32);

    private static int Emit(ParticleSystem ps, Raylib_cs.Texture2D tex, ViewInfo view, Shellstep.Platform.Mathematics.Color tint)
    {
        var particles = ps.Particles;
        bool local = !ps.simulatesInWorld;
        var toWorld = ps.transform.localToWorldMatrix;
        foreach (ref readonly var p in particles)
        {
            var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
            // TransformNormal leaves out the translation, since a velocity is a direction and must
            // not shift with the system's position.
            var vel = local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
            float half = p.size * 0.5f;
            Vector3 right, up;
            switch (ps.renderMode)
            {
                case ParticleSystemRenderMode.HorizontalBillboard:
                    right = Vector3.UnitX * half;
                    up = Vector3.UnitZ * half;
                    break;
                // A particle that hardly moves has no usable direction, so it fails this guard and
                // is drawn by the default case as a plain billboard.
                case ParticleSystemRenderMode.Stretch when vel.LengthSquared() > 1e-6f:
                {
                    var dir = Vector3.Normalize(vel);
                    var side = Vector3.Cross(dir, view.Forward);
                    // Motion straight along the view direction makes the cross product vanish, so
                    // the camera's right axis stands in.
                    side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : view.Right;
                    right = side * half;
                    // Half the quad's length: size 1, speed 4 and lengthScale 0.5 give 0.5 + 4 *
                    // 0.5 * 0.5 = 1.5, a quad 3 long and 1 wide.
                    up = dir * (half + vel.Length() * ps.lengthScale * 0.5f);
                    break;
                }
                default:
                {
                    float a = p.rotation * Mathx.Deg2Rad;
                    float cs = MathF.Cos(a), sn = MathF.Sin(a);
                    // Rotates the camera's axes within the view plane: at 90 degrees, right
                    // becomes the view's up and up becomes the view's left.
                    right = (view.Right * cs + view.Up * sn) * half;
                    up = (view.Up * cs - view.Right * sn) * half;
                    break;
                }
            }
            var c = Rl.ToColor(p.color * tint);
            Quads.World(tex.Id,
                new QuadVertex(pos - right - up, new Vector2(0, 0), c),
                new QuadVertex(pos + right - up, new Vector2(1, 0), c),
                new QuadVertex(pos + right + up, new Vector2(1, 1), c),
                new QuadVertex(pos - right + up, new Vector2(0, 1), c));
        }
        return particles.Length;
    }
}
