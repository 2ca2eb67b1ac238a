using Raylib_cs;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// Culling and blending as the renderer last set them, so repeated requests for the same state
/// cost nothing (every glEnable or glCullFace makes the driver revalidate before the next draw).
/// Forgotten at the start of each frame, since Raylib or a screenshot may have changed them.
/// </summary>
internal static class GlState
{
    private static int _cull = -1;     // -1 unknown, 0 off, 1 on
    private static int _cullFace = -1;
    private static int _blend = -1;

    public static void Forget() => _cull = _cullFace = _blend = -1;

    public static void Culling(bool on)
    {
        int v = on ? 1 : 0;
        if (_cull == v) return;
        _cull = v;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        DrawCapture.Active?.Cull(on);
    }

    /// <summary><see cref="Rl.CullBack"/> or <see cref="Rl.CullFront"/>.</summary>
    public static void CullFace(int face)
    {
        if (_cullFace == face) return;
        _cullFace = face;
        Rlgl.SetCullFace(face);
        DrawCapture.Active?.CullFace(face);
    }

    /// <summary>Sets the blend mode (Raylib flushes its batch when it changes).</summary>
    public static void Blend(BlendMode mode)
    {
        if (_blend == (int)mode) return;
        _blend = (int)mode;
        Rlgl.SetBlendMode(mode);
        DrawCapture.Active?.Blend(mode);
    }
}
