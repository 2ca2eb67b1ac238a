using System.Numerics;
using Raylib_cs;
using Shellstep.Platform.Input;
using Shellstep.Platform.Rendering;
using EngineMaterial = Shellstep.Platform.Rendering.Material;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// Draws the 3D world for every enabled camera in depth order: merged static geometry and opaque
/// renderers (grouped by surface, mesh and facing; a group of two or more is one instanced draw),
/// blob shadows, then transparent renderers back to front, particles and lines. Renderers and
/// shadows wholly outside the camera's frustum are skipped. The cameras' own matrices are used as they are: their clip space already
/// puts camera +X on the right of the screen; uploaded triangles are re-wound for OpenGL.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>One opaque renderer slot to draw; <see cref="Group"/> numbers its surface this frame.</summary>
    private struct OpaqueDraw
    {
        public MeshRenderer Renderer;
        public GpuMesh Gpu;
        public EngineMaterial Material;
        public Matrix4x4 World;
        public int Group;
        public int Mesh;
        public bool Mirrored;
        public int Order;
    }

    private readonly LitShader _shader = new();
    private readonly LitShader _instancedShader = new(instanced: true);
    private readonly TextureCache _textures;
    private readonly MeshCache _meshes = new();
    private readonly StaticBatches _static = new();
    private readonly SurfaceBinder _binder;
    private readonly SurfaceBinder _instancedBinder;
    private readonly ParticleDrawer _particles;
    private readonly LineDrawer _lines;
    private readonly BlobShadows _shadows;
    private readonly List<Camera> _cameras = [];
    private readonly List<OpaqueDraw> _opaque = [];
    private readonly Dictionary<EngineMaterial, int> _materialGroups = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SurfaceKey, int> _surfaceGroups = [];
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private readonly List<(MeshRenderer Renderer, GpuMesh Gpu, int Slot, float Depth)> _transparent = [];

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _binder = new SurfaceBinder(_shader, textures);
        _instancedBinder = new SurfaceBinder(_instancedShader, textures);
        _particles = new ParticleDrawer(_shader, textures);
        _lines = new LineDrawer(_shader, textures);
        _shadows = new BlobShadows(_shader, textures);
    }

    public DrawStats Stats { get; } = new();

    public MeshCache Meshes => _meshes;

    /// <summary>The lit program (a frame capture records its per-draw values).</summary>
    public LitShader Shader => _shader;

    /// <summary>The instanced variant of the lit program.</summary>
    public LitShader InstancedShader => _instancedShader;

    public StaticBatches Static => _static;

    /// <summary>Moves the picture by this many pixels (the haptics shake).</summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>Skip renderers and shadows outside the camera's frustum (off only to compare pictures).</summary>
    public bool CullingEnabled { get; set; } = true;

    /// <summary>Draw blob shadows under moving objects.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Clears and draws the world; returns the camera drawn last (world-space canvases use it), or null.</summary>
    public Camera? Draw()
    {
        Stats.Clear();
        GlState.Forget();
        var world = RenderWorld.Current;
        _cameras.Clear();
        foreach (var c in world.Cameras.AsSpan()) _cameras.Add(c);
        _cameras.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.InstanceId.CompareTo(b.InstanceId));
        if (_cameras.Count == 0)
        {
            ClearTo(Rl.ToColor(RenderSettings.skyColor));
            _meshes.EndFrame();
            return null;
        }

        _static.Update(world);
        var lighting = FrameLighting.From(world);
        bool first = true;
        foreach (var cam in _cameras)
        {
            Clear(cam, first);
            first = false;
            DrawCamera(world, ViewInfo.From(cam), lighting);
        }
        _meshes.EndFrame();
        return _cameras[^1];
    }

    private static void Clear(Camera cam, bool first)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                ClearTo(Rl.ToColor(cam.backgroundColor));
                break;
            case CameraClearFlags.Skybox:
                ClearTo(Rl.ToColor(RenderSettings.skyColor));
                break;
            default:
                // Depth-only and no clear keep what is there; the first camera still needs a clean frame.
                if (first) ClearTo(Rl.ToColor(cam.backgroundColor));
                break;
        }
    }

    private static void ClearTo(Raylib_cs.Color color)
    {
        Raylib.ClearBackground(color);
        DrawCapture.Active?.Clear(color);
    }

    private void DrawCamera(RenderWorld world, ViewInfo view, in FrameLighting light)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // BeginMode3D saved the 2D projection; replace its matrices with the camera's.
        var projection = view.Projection;
        if (ScreenOffset != Vector2.Zero)
        {
            // A shift in clip space after the projection moves the whole image by whole pixels.
            var o = ScreenOffset;
            projection = view.Projection * ShiftClip(2f * o.X / Math.Max(1, Screen.width), -2f * o.Y / Math.Max(1, Screen.height));
        }
        Rlgl.SetMatrixProjection(Rl.ToRaylib(projection));
        Rlgl.SetMatrixModelView(Rl.ToRaylib(view.View));
        Raylib.BeginShaderMode(_shader.Shader);
        _shader.SetFrame(light.LightDir, light.LightColor, light.Ambient, view.Position, light.FogColor, light.FogParams);
        _instancedShader.SetFrame(light.LightDir, light.LightColor, light.Ambient, view.Position, light.FogColor, light.FogParams);
        DrawCapture.Active?.BeginView(Rl.ToRaylib(projection), Rl.ToRaylib(view.View), view.Position, light);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlState.Blend(BlendMode.Alpha);
        GlState.CullFace(Rl.CullBack);

        Frustum? frustum = CullingEnabled ? new Frustum(view.View * projection) : null;
        CollectRenderers(world, view, frustum);
        DrawStatic(view);
        DrawOpaque();
        Rlgl.DrawRenderBatchActive();

        Rlgl.DisableDepthMask();
        DrawCapture.Active?.DepthMask(false);
        if (ShadowsEnabled) Stats.Shadows += _shadows.Draw(world, view, _static, frustum);
        DrawTransparent();
        Stats.Particles += _particles.Draw(world, view);
        Stats.Lines += _lines.Draw(world, view);
        Rlgl.DrawRenderBatchActive();
        GlState.Blend(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        DrawCapture.Active?.DepthMask(true);
        GlState.Culling(true);
        GlState.CullFace(Rl.CullBack);

        Raylib.EndShaderMode();
        Raylib.EndMode3D();
        DrawCapture.Active?.EndView();
    }

    /// <summary>Adds (dx, dy)·w to clip x and y: a screen-space shift that survives the perspective divide.</summary>
    private static Matrix4x4 ShiftClip(float dx, float dy)
    {
        var m = Matrix4x4.Identity;
        m.M41 = dx;
        m.M42 = dy;
        return m;
    }

    private void CollectRenderers(RenderWorld world, ViewInfo view, Frustum? frustum)
    {
        _opaque.Clear();
        _transparent.Clear();
        _materialGroups.Clear();
        _surfaceGroups.Clear();
        foreach (var r in world.MeshRenderers.AsSpan())
        {
            if (!view.SeesLayer(r.gameObject.layer) || _static.Contains(r)) continue;
            var mesh = r.sharedMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var gpu = _meshes.Get(mesh);
            if (gpu == null) continue;
            var toWorld = r.transform.localToWorldMatrix;
            var box = gpu.LocalBounds.Transformed(toWorld);
            if (frustum is { } f && !f.Sees(box))
            {
                Stats.Culled++;
                continue;
            }
            var mats = r.sharedMaterials;
            for (int i = 0; i < mats.Length; i++)
            {
                var m = mats[i];
                if (m == null) continue;
                if (m.transparent) _transparent.Add((r, gpu, i, view.Depth(box.center)));
                else
                {
                    _opaque.Add(new OpaqueDraw
                    {
                        Renderer = r, Gpu = gpu, Material = m, World = toWorld, Group = SurfaceGroup(m), Mesh = mesh.Id,
                        // A mirroring scale turns the triangles inside out, so it is drawn with the other cull face.
                        Mirrored = toWorld.GetDeterminant() < 0f,
                        Order = _opaque.Count,
                    });
                }
            }
        }
        // Equal surfaces, then equal meshes and facing, end up next to each other: each such run is
        // one instanced draw, and the program and texture change only between surfaces.
        _opaque.Sort(static (a, b) =>
        {
            if (a.Group != b.Group) return a.Group.CompareTo(b.Group);
            if (a.Mesh != b.Mesh) return a.Mesh.CompareTo(b.Mesh);
            if (a.Mirrored != b.Mirrored) return a.Mirrored ? 1 : -1;
            return a.Order.CompareTo(b.Order);
        });
        _transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
    }

    private void DrawStatic(ViewInfo view)
    {
        var model = Rl.ToRaylib(Matrix4x4.Identity);
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!view.SeesLayer(b.Layer)) continue;
            _binder.Bind(b.Material, Shellstep.Platform.Mathematics.Color.white);
            var chunks = b.Gpu.Chunks;
            for (int c = 0; c < chunks.Count; c++)
            {
                DrawChunk(chunks[c], model);
                Stats.StaticDraws++;
            }
        }
    }

    /// <summary>The number of this material's surface this frame: materials that would bind the same values share one.</summary>
    private int SurfaceGroup(EngineMaterial m)
    {
        if (_materialGroups.TryGetValue(m, out int g)) return g;
        var key = SurfaceKey.Of(m);
        if (!_surfaceGroups.TryGetValue(key, out g))
        {
            g = _surfaceGroups.Count;
            _surfaceGroups.Add(key, g);
        }
        _materialGroups.Add(m, g);
        return g;
    }

    private void DrawOpaque()
    {
        int singleGroup = -1, instancedGroup = -1;
        var list = _opaque;
        for (int start = 0; start < list.Count;)
        {
            var first = list[start];
            int end = start + 1;
            while (end < list.Count && list[end].Group == first.Group && list[end].Mesh == first.Mesh && list[end].Mirrored == first.Mirrored) end++;
            int count = end - start;
            var gpu = first.Gpu;
            // Binding is skipped for a surface already on its program, so culling is set here for each run.
            GlState.Culling(!first.Material.doubleSided);
            GlState.CullFace(first.Mirrored ? Rl.CullFront : Rl.CullBack);
            if (count == 1)
            {
                if (singleGroup != first.Group) { _binder.Bind(first.Material, Shellstep.Platform.Mathematics.Color.white); singleGroup = first.Group; }
                var chunks = gpu.Chunks;
                for (int k = start; k < end; k++)
                {
                    var model = Rl.ToRaylib(list[k].World);
                    for (int i = 0; i < chunks.Count; i++) DrawChunk(chunks[i], model);
                    Stats.MeshDraws += chunks.Count;
                }
            }
            else
            {
                if (instancedGroup != first.Group) { _instancedBinder.Bind(first.Material, Shellstep.Platform.Mathematics.Color.white); instancedGroup = first.Group; }
                DrawInstanced(gpu, start, count);
            }
            start = end;
        }
    }

    /// <summary>One instanced draw per chunk for the run of <paramref name="count"/> equal draws from <paramref name="start"/>.</summary>
    private void DrawInstanced(GpuMesh gpu, int start, int count)
    {
        if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        for (int i = 0; i < count; i++) _instances[i] = Rl.ToRaylib(_opaque[start + i].World);
        var material = _instancedBinder.Material;
        var chunks = gpu.Chunks;
        fixed (Matrix4x4* transforms = _instances)
        {
            for (int c = 0; c < chunks.Count; c++)
            {
                Raylib.DrawMeshInstanced(chunks[c], material, transforms, count);
                DrawCapture.Active?.Instanced(chunks[c], _instances, count, _instancedBinder.TextureId, _instancedShader.Current);
            }
        }
        Stats.MeshDraws += chunks.Count;
        Stats.InstancedDraws += chunks.Count;
        Stats.InstancedObjects += count;
    }

    private void DrawTransparent()
    {
        foreach (var (r, gpu, slot, _) in _transparent)
        {
            var m = r.sharedMaterials[slot];
            GlState.Blend(SurfaceBinder.IsAdditive(m) ? BlendMode.Additive : BlendMode.Alpha);
            _binder.Bind(m, Shellstep.Platform.Mathematics.Color.white);
            Stats.TransparentDraws += DrawRenderer(r, gpu);
        }
        GlState.Blend(BlendMode.Alpha);
    }

    private int DrawRenderer(MeshRenderer r, GpuMesh gpu)
    {
        var world = r.transform.localToWorldMatrix;
        // A mirroring scale turns the triangles inside out.
        bool mirrored = world.GetDeterminant() < 0f;
        GlState.CullFace(mirrored ? Rl.CullFront : Rl.CullBack);
        var model = Rl.ToRaylib(world);
        var chunks = gpu.Chunks;
        for (int i = 0; i < chunks.Count; i++) DrawChunk(chunks[i], model);
        return chunks.Count;
    }

    private void DrawChunk(Raylib_cs.Mesh chunk, Matrix4x4 model)
    {
        var material = _binder.Material;
        Raylib.DrawMesh(chunk, material, model);
        _shader.ModelChanged();
        DrawCapture.Active?.Mesh(chunk, model, _binder.TextureId);
    }

    public void Dispose()
    {
        _static.Dispose();
        _meshes.Dispose();
        _binder.Dispose();
        _instancedBinder.Dispose();
        _shader.Dispose();
        _instancedShader.Dispose();
    }
}
