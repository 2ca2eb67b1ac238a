namespace Shellstep.Desktop.Window;

/// <summary>Draws one frame between the host's BeginDrawing and EndDrawing.</summary>
internal interface IFrameDrawer
{
    void Draw();

    /// <summary>What the next picture needs, made ready without drawing (see <see cref="Platform.Frame.Engine.PrepareRender"/>).</summary>
    void Prepare() { }
}
