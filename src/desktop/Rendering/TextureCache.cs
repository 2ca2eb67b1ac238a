/*
 * Maps engine texture ids to Raylib textures. Get stamps an entry with the current frame and runs
 * Upload when the version differs from the one last sent; EndFrame advances the frame count and
 * drops idle entries, and Dispose unloads what remains. Upload can replace the GPU texture behind
 * an entry, so ask Get again for each use instead of keeping its result. The calls need Raylib's
 * graphics context to be alive.
 */
using Raylib_cs;
using EngineTexture = Shellstep.Platform.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU, uploaded once per <c>Version</c>. Rows go up bottom row first, so
/// texture coordinate v = 0 is the bottom of the image as the engine sees it; 2D drawing flips
/// its source rectangle for that. Textures not used for a while are released.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>
    /// Idle limit in frames, tested only on each 120th frame: a texture last used at frame 1
    /// survives the check at 600 (599) and goes at 720 (719).
    /// </summary>
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _evict = [];
    private int _frame;

    public int UploadCount { get; private set; }

    /// <summary>Raylib's 1×1 white texture for surfaces without one.</summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public RlTexture Get(EngineTexture? texture)
    {
        if (texture == null) return White;
        if (!_entries.TryGetValue(texture.Id, out var e))
        {
            // The starting version differs from any ordinary one, so the comparison below triggers
            // the first upload.
            e = new Entry { Version = int.MinValue };
            _entries[texture.Id] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != texture.Version) Upload(texture, e);
        return e.Texture;
    }

    private void Upload(EngineTexture t, Entry e)
    {
        // UpdateTexture rewrites only the base level, so a mipmapped texture is loaded afresh to
        // rebuild its smaller levels.
        bool mip = t.filterMode == Shellstep.Platform.Rendering.FilterMode.Trilinear;
        fixed (Shellstep.Platform.Rendering.Color32* px = t.Pixels)
        {
            if (e.Texture.Id != 0 && e.Texture.Width == t.width && e.Texture.Height == t.height && !mip)
            {
                Raylib.UpdateTexture(e.Texture, px);
            }
            else
            {
                if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                // The image borrows the pinned managed pixels and must not be unloaded through
                // Raylib, which would try to free them.
                var image = new Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(image);
                if (mip) Raylib.GenTextureMipmaps(ref e.Texture);
            }
        }
        // Filter and wrap are set only during an upload, so changing them takes effect with the
        // next version change.
        Raylib.SetTextureFilter(e.Texture, t.filterMode switch
        {
            Shellstep.Platform.Rendering.FilterMode.Point => TextureFilter.Point,
            Shellstep.Platform.Rendering.FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(e.Texture, t.wrapMode switch
        {
            Shellstep.Platform.Rendering.TextureWrapMode.Clamp => TextureWrap.Clamp,
            Shellstep.Platform.Rendering.TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
        e.Version = t.Version;
        UploadCount++;
    }

    /// <summary>Once per frame: releases textures nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var kv in _entries)
            if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var id in _evict)
        {
            Raylib.UnloadTexture(_entries[id].Texture);
            _entries.Remove(id);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
