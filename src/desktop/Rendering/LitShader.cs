using System.Numerics;
using Raylib_cs;

namespace Shellstep.Desktop.Rendering;

/// <summary>The lit program and its uniform locations; per-frame values are set once, per-material values per draw.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _matModel, _texST, _emission, _lit, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams, _colDiffuse;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderCode.Vertex, ShaderCode.Fragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (see the log)");
        _matModel = Loc("matModel");
        _texST = Loc("texST");
        _emission = Loc("emission");
        _lit = Loc("lit");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _colDiffuse = Loc("colDiffuse");
        // Raylib binds these by name for DrawMesh; make sure the model matrices are found too.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
    }

    public Shader Shader { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector4 fogParams)
    {
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        Set(_fogParams, fogParams);
    }

    /// <summary>Per-draw values; the base colour goes through the material map colour for DrawMesh, and this uniform for immediate mode.</summary>
    public void SetSurface(Vector4 texST, Vector3 emission, bool lit)
    {
        Set(_texST, texST);
        Set(_emission, emission);
        float l = lit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _lit, &l, ShaderUniformDataType.Float);
    }

    /// <summary>Immediate-mode geometry is already in world space.</summary>
    public void SetModelIdentity() => Raylib.SetShaderValueMatrix(Shader, _matModel, Matrix4x4.Identity);

    public void SetBaseColor(Vector4 color) => Set(_colDiffuse, color);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
