/*
 * Plays a recorded list of draw commands back in order through Raylib and rlgl. The constructor
 * copies the list and converts its strings to native UTF-8 once, so no frame pays for that. Within
 * a frame, BeginView uploads the view's uniforms to both programs and sets a known surface in
 * Sent; each later draw goes through Send, which compares against Sent. Quads wait in rlgl's batch
 * while meshes draw at once, which is why many state changes are preceded by a flush. The meshes,
 * fonts and textures are borrowed: they must stay loaded for as long as frames are replayed, and
 * Dispose leaves them alone.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shellstep.Desktop.Rendering;
using Kind = Shellstep.Desktop.Rendering.DrawCapture.Kind;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// The benchmark's "bare Raylib" frame: a captured frame of the engine replayed with plain Raylib
/// calls and no engine code. It has its own copies of the lit program and its instanced variant,
/// compiled from the same GLSL source, and draws the same (already uploaded) meshes with the same
/// matrices, uniforms and textures, the same instanced draws, the same immediate quads for particles, lines, shadows and UI, the same text lines
/// and the same state changes. Uniforms are sent only when a value differs from the last draw's,
/// the way a hand-written loop over a fixed draw list would.
/// </summary>
internal sealed unsafe class BaselineReplay : IDisposable
{
    /// <summary>One compiled program with its uniform locations, a material using it, and the values it holds.</summary>
    private sealed class ReplayProgram
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int MatModel, TexST, Emission, Lit, LightDir, LightColor, Ambient, ViewPos, FogColor, FogParams, ColDiffuse;
        /// <summary>
        /// The surface values this program's uniforms hold now. Uniform values belong to one
        /// program, so the single and instanced variants each track their own; the field means
        /// something only once BeginView has filled it.
        /// </summary>
        public SurfaceValues Sent;

        public ReplayProgram(bool instanced)
        {
            Shader = Raylib.LoadShaderFromMemory(instanced ? ShaderCode.InstancedVertex : ShaderCode.Vertex, ShaderCode.Fragment);
            MatModel = Raylib.GetShaderLocation(Shader, "matModel");
            TexST = Raylib.GetShaderLocation(Shader, "texST");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Lit = Raylib.GetShaderLocation(Shader, "lit");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogParams = Raylib.GetShaderLocation(Shader, "fogParams");
            ColDiffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
            // This slot holds a uniform location for single draws, but a vertex attribute location
            // for instanced ones, where each instance brings its own matrix.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform") : MatModel;
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Raylib.GetShaderLocation(Shader, "matNormal");
            // With -1 here Raylib does not upload a material or batch colour to colDiffuse, so the
            // value set by BeginView or Send stays in force and Sent remains true.
            Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Dispose()
        {
            // Frees only the map array. Raylib's UnloadMaterial would also unload the textures in
            // the maps, and the albedo id put there during a frame is borrowed.
            Raylib.MemFree(Material.Maps);
            Raylib.UnloadShader(Shader);
        }
    }

    private readonly DrawCapture.Command[] _commands;
    /// <summary>
    /// Native strings at the same index as their command; entries for commands other than text stay
    /// zero.
    /// </summary>
    private readonly nint[] _text;
    /// <summary>
    /// Both programs compile as the object is constructed, so a window with a current OpenGL
    /// context must exist by then.
    /// </summary>
    private readonly ReplayProgram _single = new(false), _instanced = new(true);

    public BaselineReplay(DrawCapture capture)
    {
        _commands = [.. capture.Commands];
        _text = new nint[_commands.Length];
        for (int i = 0; i < _commands.Length; i++)
            if (_commands[i].Kind == Kind.Text) _text[i] = Marshal.StringToCoTaskMemUTF8(_commands[i].Text);
    }

    public void Frame() => Frame(null);

    /// <summary>One frame; <paramref name="beforeSwap"/> runs when it is drawn, before the buffers swap.</summary>
    public void Frame(Action? beforeSwap)
    {
        Raylib.BeginDrawing();
        // True while the single program's matModel is known to be the identity for world quads. A
        // mesh draw overwrites that uniform and clears the flag, so mesh, quad, quad, mesh, quad
        // uploads the identity twice, not three times.
        bool identity = false;
        var cmds = _commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case Kind.Clear:
                    Raylib.ClearBackground(c.Color);
                    break;
                case Kind.BeginView:
                    // This camera only enters 3D mode; the captured projection and view replace
                    // its matrices on the next two lines, so its own values do not shape the
                    // picture.
                    Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                    Rlgl.SetMatrixProjection(c.Projection);
                    Rlgl.SetMatrixModelView(c.View);
                    Raylib.BeginShaderMode(_single.Shader);
                    BeginView(_single, c);
                    BeginView(_instanced, c);
                    identity = false;
                    Rlgl.EnableDepthTest();
                    Rlgl.EnableDepthMask();
                    break;
                case Kind.EndView:
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndShaderMode();
                    Raylib.EndMode3D();
                    break;
                case Kind.DepthMask:
                    // Queued quads take whatever GL state is set when the batch is flushed, so
                    // they must be drawn before the mask changes. The two culling cases flush for
                    // the same reason.
                    Rlgl.DrawRenderBatchActive();
                    if (c.Flag) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                    break;
                case Kind.Cull:
                    Rlgl.DrawRenderBatchActive();
                    if (c.Flag) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                    break;
                case Kind.CullFace:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetCullFace(c.Value);
                    break;
                case Kind.Blend:
                    // No flush is written here because rlgl draws the batch itself when the blend
                    // mode changes.
                    Rlgl.SetBlendMode((BlendMode)c.Value);
                    break;
                case Kind.Mesh:
                    Send(_single, c.Surface, false);
                    // Raylib binds the texture by its id alone, so the other fields can keep the
                    // default material's values.
                    _single.Material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = c.Texture;
                    Raylib.DrawMesh(c.Mesh, _single.Material, c.Model);
                    identity = false;
                    break;
                case Kind.Instanced:
                    Send(_instanced, c.Surface, false);
                    _instanced.Material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = c.Texture;
                    fixed (Matrix4x4* t = c.Instances) Raylib.DrawMeshInstanced(c.Mesh, _instanced.Material, t, c.Instances!.Length);
                    break;
                case Kind.Quad:
                    // For a quad, Flag marks screen space: such a quad skips the surface values,
                    // the model matrix and the normal, and its corners are sent as 2D points.
                    if (!c.Flag)
                    {
                        Send(_single, c.Surface, true);
                        // World quads carry finished positions, so they need an identity model
                        // matrix. The flush lets quads already queued draw with the matrix they
                        // were queued under.
                        if (!identity) { Rlgl.DrawRenderBatchActive(); Raylib.SetShaderValueMatrix(_single.Shader, _single.MatModel, Matrix4x4.Identity); identity = true; }
                    }
                    // Makes room for four vertices before the quad begins, so that a full batch is
                    // drawn between quads and not in the middle of one.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(c.Texture);
                    Rlgl.Begin(Rl.Quads);
                    if (!c.Flag) Rlgl.Normal3f(0, 1, 0);
                    Corner(c.A, c.Flag); Corner(c.B, c.Flag); Corner(c.C, c.Flag); Corner(c.D, c.Flag);
                    Rlgl.End();
                    break;
                case Kind.BeginUi:
                    Rlgl.DrawRenderBatchActive();
                    // Depth testing goes off only after the flush above, so world quads still in
                    // the batch are tested against the scene while the UI is not.
                    Rlgl.DisableDepthTest();
                    break;
                case Kind.EndUi:
                    Rlgl.DrawRenderBatchActive();
                    break;
                case Kind.Scissor:
                    if (c.Flag) Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                    else Raylib.EndScissorMode();
                    break;
                case Kind.Text:
                    Raylib.DrawTextEx(c.Font, (sbyte*)_text[i], c.Position, c.Size, c.Spacing, c.Color);
                    break;
            }
        }
        beforeSwap?.Invoke();
        Raylib.EndDrawing();
    }

    private static void Corner(in QuadVertex v, bool screen)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        if (screen) Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        else Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }

    /// <summary>
    /// Uploads everything without comparing, because nothing is assumed about what the program held
    /// before. The surface starts as white, with texture scale 1 and offset 0, no emission and
    /// fully lit; recording it in Sent gives the view's first Send a true base.
    /// </summary>
    private static void BeginView(ReplayProgram p, DrawCapture.Command c)
    {
        Vec3(p, p.LightDir, c.Light.LightDir);
        Vec3(p, p.LightColor, c.Light.LightColor);
        Vec3(p, p.Ambient, c.Light.Ambient);
        Vec3(p, p.ViewPos, c.ViewPosition);
        Vec3(p, p.FogColor, c.Light.FogColor);
        Vec4(p, p.FogParams, c.Light.FogParams);
        var v = new SurfaceValues(Vector4.One, new Vector4(1, 1, 0, 0), Vector3.Zero, 1f);
        Vec4(p, p.ColDiffuse, v.BaseColor);
        Vec4(p, p.TexST, v.TexST);
        Vec3(p, p.Emission, v.Emission);
        float l = v.Lit;
        Raylib.SetShaderValue(p.Shader, p.Lit, &l, ShaderUniformDataType.Float);
        p.Sent = v;
    }

    /// <summary>Sends the values that differ; queued quads are drawn first when they would see the change.</summary>
    private static void Send(ReplayProgram p, in SurfaceValues want, bool immediate)
    {
        // A draw that differs from the last only in base colour uploads colDiffuse alone, and an
        // equal one returns at once. With immediate set, the flush must precede the uploads, since
        // queued quads would otherwise be drawn with the new values.
        var sent = p.Sent;
        if (sent == want) return;
        if (immediate) Rlgl.DrawRenderBatchActive();
        if (sent.BaseColor != want.BaseColor) Vec4(p, p.ColDiffuse, want.BaseColor);
        if (sent.TexST != want.TexST) Vec4(p, p.TexST, want.TexST);
        if (sent.Emission != want.Emission) Vec3(p, p.Emission, want.Emission);
        if (sent.Lit != want.Lit) { float l = want.Lit; Raylib.SetShaderValue(p.Shader, p.Lit, &l, ShaderUniformDataType.Float); }
        p.Sent = want;
    }

    /// <summary>
    /// The parameter is a copy on the stack, so its address can be passed without pinning.
    /// </summary>
    private static void Vec3(ReplayProgram p, int loc, Vector3 v) => Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec3);

    private static void Vec4(ReplayProgram p, int loc, Vector4 v) => Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Must run while the OpenGL context still exists, since both programs unload their shaders
    /// here.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _text) if (p != 0) Marshal.FreeCoTaskMem(p);
        _single.Dispose();
        _instanced.Dispose();
    }
}
