using System.Numerics;

namespace Shellstep.Desktop.Rendering;

/// <summary>The lit program's per-draw uniforms.</summary>
internal record struct SurfaceValues(Vector4 BaseColor, Vector4 TexST, Vector3 Emission, float Lit);
