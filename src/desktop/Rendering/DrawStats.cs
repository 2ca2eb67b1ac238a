namespace Shellstep.Desktop.Rendering;

/// <summary>What the last frame cost in GPU work, for benchmarks and tests.</summary>
internal sealed class DrawStats
{
    public int MeshDraws;
    public int StaticDraws;
    public int TransparentDraws;
    public int Particles;
    public int Lines;
    public int Shadows;
    public int UiGraphics;

    public int TotalMeshDraws => MeshDraws + StaticDraws + TransparentDraws;

    public void Clear()
    {
        MeshDraws = StaticDraws = TransparentDraws = Particles = Lines = Shadows = UiGraphics = 0;
    }
}
