using System.Numerics;
using Raylib_cs;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// The lit program and its uniform locations; per-frame values are set once, per-material values
/// per draw. Values equal to the ones already on the program are not sent again: most draws in a
/// frame change only the base colour. The instanced variant is the same program with the model
/// matrix taken per instance from a vertex attribute (<see cref="ShaderCode.InstancedVertex"/>).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _matModel, _texST, _emission, _lit, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams, _colDiffuse;
    private SurfaceValues _sent;
    private bool _modelIdentity;

    public LitShader(bool instanced = false)
    {
        Instanced = instanced;
        Shader = Raylib.LoadShaderFromMemory(instanced ? ShaderCode.InstancedVertex : ShaderCode.Vertex, ShaderCode.Fragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {(instanced ? "instanced " : "")}lit shader did not compile (see the log)");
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
        if (instanced)
        {
            // DrawMeshInstanced feeds the per-instance matrices to the attribute at the model-matrix slot.
            int attr = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            if (attr < 0) throw new InvalidOperationException("the instanced lit shader has no instanceTransform attribute");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attr;
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
            return;
        }
        // Raylib binds these by name for DrawMesh; make sure the model matrices are found too.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
    }

    /// <summary>True for the variant drawn with DrawMeshInstanced.</summary>
    public bool Instanced { get; }

    public Shader Shader { get; }

    /// <summary>The per-draw values the program holds now.</summary>
    public SurfaceValues Current => _sent;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector4 fogParams)
    {
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        Set(_fogParams, fogParams);
        // A new frame starts from known per-draw values, so later draws send only what differs.
        _sent = new SurfaceValues(Vector4.One, new Vector4(1, 1, 0, 0), Vector3.Zero, 1f);
        Set(_colDiffuse, _sent.BaseColor);
        Set(_texST, _sent.TexST);
        Set(_emission, _sent.Emission);
        SetLit(_sent.Lit);
        _modelIdentity = false;
    }

    /// <summary>Per-draw values; the base colour goes through this uniform for both meshes and immediate mode.</summary>
    public void SetSurface(Vector4 texST, Vector3 emission, bool lit)
    {
        float l = lit ? 1f : 0f;
        if (_sent.TexST != texST) { _sent.TexST = texST; Set(_texST, texST); }
        if (_sent.Emission != emission) { _sent.Emission = emission; Set(_emission, emission); }
        if (_sent.Lit != l) { _sent.Lit = l; SetLit(l); }
    }

    public void SetBaseColor(Vector4 color)
    {
        if (_sent.BaseColor == color) return;
        _sent.BaseColor = color;
        Set(_colDiffuse, color);
    }

    /// <summary>Immediate-mode geometry is already in world space.</summary>
    public void SetModelIdentity()
    {
        if (_modelIdentity || Instanced) return;
        Raylib.SetShaderValueMatrix(Shader, _matModel, Matrix4x4.Identity);
        _modelIdentity = true;
    }

    /// <summary>DrawMesh has put a model matrix of its own on the program.</summary>
    public void ModelChanged() => _modelIdentity = false;

    private void SetLit(float l) => Raylib.SetShaderValue(Shader, _lit, &l, ShaderUniformDataType.Float);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
