using Shellstep.Desktop.Rendering;
using Shellstep.Desktop.UI;
using Shellstep.Desktop.Window;

namespace Shellstep.Desktop;

/// <summary>The window's frame: the 3D world, then the UI over it.</summary>
internal sealed class FrameDrawer : IFrameDrawer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly UiFont _font = new();
    private readonly UiRenderer _ui;

    public FrameDrawer(DesktopContext context)
    {
        _scene = new SceneRenderer(_textures);
        _ui = new UiRenderer(_textures, _font);
    }

    public SceneRenderer Scene => _scene;

    public void Draw()
    {
        var camera = _scene.Draw();
        _ui.Draw(camera);
        _scene.Stats.UiGraphics = _ui.Drawn;
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _scene.Dispose();
        _font.Dispose();
        _textures.Dispose();
    }
}
