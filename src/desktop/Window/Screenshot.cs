using Raylib_cs;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Desktop.Window;

/// <summary>Saves the frame being drawn as a PNG at a chosen path (call before the buffers swap).</summary>
internal static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Everything queued must reach the back buffer before it is read.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                // Translucent UI blends into the framebuffer's alpha too; the picture on screen is opaque, so is the file.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                if (!Raylib.ExportImage(image, full))
                {
                    Debug.LogError($"could not write the screenshot '{path}'");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"could not write the screenshot '{path}': {e.Message}");
            return false;
        }
    }
}
