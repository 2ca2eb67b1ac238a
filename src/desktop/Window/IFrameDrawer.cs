namespace Shellstep.Desktop.Window;

/// <summary>Draws one frame between the host's BeginDrawing and EndDrawing.</summary>
internal interface IFrameDrawer
{
    void Draw();
}
