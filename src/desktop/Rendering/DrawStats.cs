namespace Shellstep.Desktop.Rendering;

/// <summary>What the last frame cost in GPU work, for benchmarks and tests.</summary>
internal sealed class DrawStats
{
    /// <summary>Draw calls for moving opaque renderers, an instanced call counting as one.</summary>
    public int MeshDraws;
    /// <summary>Of <see cref="MeshDraws"/>, the instanced calls.</summary>
    public int InstancedDraws;
    /// <summary>Renderer slots drawn by those instanced calls.</summary>
    public int InstancedObjects;
    public int StaticDraws;
    public int TransparentDraws;
    public int Particles;
    public int Lines;
    public int Shadows;
    public int UiGraphics;
    /// <summary>Renderers left out because they lie wholly outside the camera's view.</summary>
    public int Culled;

    public int TotalMeshDraws => MeshDraws + StaticDraws + TransparentDraws;

    public void Clear()
    {
        MeshDraws = InstancedDraws = InstancedObjects = StaticDraws = TransparentDraws = Particles = Lines = Shadows = UiGraphics = Culled = 0;
    }
}
