using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shellstep.Desktop.Rendering;
using Kind = Shellstep.Desktop.Rendering.DrawCapture.Kind;

namespace Shellstep.Desktop.Bench;

/// <summary>
/// The benchmark's "bare Raylib" frame: a captured frame of the engine replayed with plain Raylib
/// calls and no engine code. It has its own copy of the lit program, compiled from the same GLSL
/// source, and draws the same (already uploaded) meshes with the same matrices, uniforms and
/// textures, the same immediate quads for particles, lines, shadows and UI, the same text lines
/// and the same state changes. Uniforms are sent only when a value differs from the last draw's,
/// the way a hand-written loop over a fixed draw list would.
/// </summary>
internal sealed unsafe class BaselineReplay : IDisposable
{
    private readonly DrawCapture.Command[] _commands;
    private readonly nint[] _text;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly int _matModel, _texST, _emission, _lit, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams, _colDiffuse;

    public BaselineReplay(DrawCapture capture)
    {
        _commands = [.. capture.Commands];
        _text = new nint[_commands.Length];
        for (int i = 0; i < _commands.Length; i++)
            if (_commands[i].Kind == Kind.Text) _text[i] = Marshal.StringToCoTaskMemUTF8(_commands[i].Text);

        _shader = Raylib.LoadShaderFromMemory(ShaderCode.Vertex, ShaderCode.Fragment);
        _matModel = Raylib.GetShaderLocation(_shader, "matModel");
        _texST = Raylib.GetShaderLocation(_shader, "texST");
        _emission = Raylib.GetShaderLocation(_shader, "emission");
        _lit = Raylib.GetShaderLocation(_shader, "lit");
        _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(_shader, "fogParams");
        _colDiffuse = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = _matModel;
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public void Frame() => Frame(null);

    /// <summary>One frame; <paramref name="beforeSwap"/> runs when it is drawn, before the buffers swap.</summary>
    public void Frame(Action? beforeSwap)
    {
        Raylib.BeginDrawing();
        var sent = default(SurfaceValues);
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
                    Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                    Rlgl.SetMatrixProjection(c.Projection);
                    Rlgl.SetMatrixModelView(c.View);
                    Raylib.BeginShaderMode(_shader);
                    Vec3(_lightDir, c.Light.LightDir);
                    Vec3(_lightColor, c.Light.LightColor);
                    Vec3(_ambient, c.Light.Ambient);
                    Vec3(_viewPos, c.ViewPosition);
                    Vec3(_fogColor, c.Light.FogColor);
                    Vec4(_fogParams, c.Light.FogParams);
                    sent = new SurfaceValues(Vector4.One, new Vector4(1, 1, 0, 0), Vector3.Zero, 1f);
                    SendAll(sent);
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
                    Rlgl.SetBlendMode((BlendMode)c.Value);
                    break;
                case Kind.Mesh:
                    Send(ref sent, c.Surface, false);
                    _material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = c.Texture;
                    Raylib.DrawMesh(c.Mesh, _material, c.Model);
                    identity = false;
                    break;
                case Kind.Quad:
                    if (!c.Flag)
                    {
                        Send(ref sent, c.Surface, true);
                        if (!identity) { Rlgl.DrawRenderBatchActive(); Raylib.SetShaderValueMatrix(_shader, _matModel, Matrix4x4.Identity); identity = true; }
                    }
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(c.Texture);
                    Rlgl.Begin(Rl.Quads);
                    if (!c.Flag) Rlgl.Normal3f(0, 1, 0);
                    Corner(c.A, c.Flag); Corner(c.B, c.Flag); Corner(c.C, c.Flag); Corner(c.D, c.Flag);
                    Rlgl.End();
                    break;
                case Kind.BeginUi:
                    Rlgl.DrawRenderBatchActive();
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

    /// <summary>Sends the values that differ; queued quads are drawn first when they would see the change.</summary>
    private void Send(ref SurfaceValues sent, in SurfaceValues want, bool immediate)
    {
        if (sent == want) return;
        if (immediate) Rlgl.DrawRenderBatchActive();
        if (sent.BaseColor != want.BaseColor) Vec4(_colDiffuse, want.BaseColor);
        if (sent.TexST != want.TexST) Vec4(_texST, want.TexST);
        if (sent.Emission != want.Emission) Vec3(_emission, want.Emission);
        if (sent.Lit != want.Lit) { float l = want.Lit; Raylib.SetShaderValue(_shader, _lit, &l, ShaderUniformDataType.Float); }
        sent = want;
    }

    private void SendAll(in SurfaceValues v)
    {
        Vec4(_colDiffuse, v.BaseColor);
        Vec4(_texST, v.TexST);
        Vec3(_emission, v.Emission);
        float l = v.Lit;
        Raylib.SetShaderValue(_shader, _lit, &l, ShaderUniformDataType.Float);
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

    private void Vec4(int loc, Vector4 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        foreach (var p in _text) if (p != 0) Marshal.FreeCoTaskMem(p);
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_shader);
    }
}
