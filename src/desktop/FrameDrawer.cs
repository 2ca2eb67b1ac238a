using Shellstep.Desktop.Rendering;
using Shellstep.Desktop.Window;

namespace Shellstep.Desktop;

/// <summary>The window's frame: the 3D world, then the UI over it.</summary>
internal sealed class FrameDrawer : IFrameDrawer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;

    public FrameDrawer(DesktopContext context)
    {
        _scene = new SceneRenderer(_textures);
    }

    public SceneRenderer Scene => _scene;

    public void Draw()
    {
        _scene.Draw();
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _scene.Dispose();
        _textures.Dispose();
    }
}
