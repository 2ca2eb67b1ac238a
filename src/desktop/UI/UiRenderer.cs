using System.Numerics;
using Raylib_cs;
using Shellstep.Desktop.Rendering;
using Shellstep.Platform.Input;
using Shellstep.Platform.UI;
using EngineColor = Shellstep.Platform.Mathematics.Color;
using Rect = Shellstep.Platform.UI.Rect;
using Image = Shellstep.Platform.UI.Image;

namespace Shellstep.Desktop.UI;

/// <summary>
/// Draws every canvas over the 3D frame in canvas order: images (plain, sliced, filled with
/// horizontal, vertical and radial fills), texts with the UI font sized by font size × canvas
/// scale, canvas-group alpha, and scroll views clipped to their masks with the scissor test.
/// World-space canvases are projected through their camera (or the main camera).
/// </summary>
internal sealed class UiRenderer(TextureCache textures, UiFont font)
{
    private readonly List<Graphic> _graphics = [];
    private readonly List<Vector2> _rim = [];
    private readonly Vector3[] _corners = new Vector3[4];
    private Rect? _scissor;
    private int _screenHeight;

    public int Drawn { get; private set; }

    public void Draw(Shellstep.Platform.Rendering.Camera? fallbackCamera)
    {
        Drawn = 0;
        var ui = UIModule.Current;
        if (ui == null) return;
        _screenHeight = Screen.height;
        ui.LayoutAll();
        Rlgl.DrawRenderBatchActive();
        DrawCapture.Active?.BeginUi();
        GlState.Culling(false);
        Rlgl.DisableDepthTest();
        GlState.Blend(BlendMode.Alpha);
        var roots = ui.GetRootCanvasesInDrawOrder();
        // World-space canvases belong to the scene, so every overlay goes over them.
        for (int pass = 0; pass < 2; pass++)
        for (int r = 0; r < roots.Count; r++)
        {
            var canvas = roots[r];
            if ((canvas.renderMode == RenderMode.WorldSpace) != (pass == 0)) continue;
            var cam = canvas.renderMode == RenderMode.WorldSpace
                ? canvas.worldCamera as Shellstep.Platform.Rendering.Camera ?? Shellstep.Platform.Rendering.Camera.main ?? fallbackCamera
                : null;
            if (canvas.renderMode == RenderMode.WorldSpace && cam == null) continue;
            canvas.GetGraphicsInDrawOrder(_graphics);
            foreach (var g in _graphics)
            {
                if (HiddenMaskGraphic(g)) continue;
                var color = g.GetDrawColor();
                if (color.a <= 0.002f) continue;
                if (!TryQuad(g.rectTransform, cam, out var quad)) continue;
                SetClip(cam == null && g.TryGetClipRect(out var clip) ? clip : null);
                switch (g)
                {
                    case Image image: DrawImage(image, quad, color); break;
                    case Text text: DrawText(text, quad, color); break;
                    default: DrawSprite(null, quad, color, new Rect(0, 0, 1, 1), new Rect(0, 0, 1, 1)); break;
                }
                Drawn++;
            }
        }
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        GlState.Culling(true);
        DrawCapture.Active?.EndUi();
    }

    private static bool HiddenMaskGraphic(Graphic g)
    {
        var m = g.GetComponent<Mask>();
        return m != null && m.enabled && !m.showMaskGraphic;
    }

    /// <summary>The element's rectangle in Raylib pixels; false when it cannot be seen (behind the camera).</summary>
    private bool TryQuad(RectTransform rt, Shellstep.Platform.Rendering.Camera? cam, out ScreenQuad quad)
    {
        rt.GetWorldCorners(_corners);
        Span<Vector2> p = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var w = _corners[i];
            if (cam != null)
            {
                var s = cam.WorldToScreenPoint(w);
                if (s.Z <= cam.nearClipPlane) { quad = default; return false; }
                w = s;
            }
            p[i] = new Vector2(w.X, _screenHeight - w.Y);
        }
        // Corners: bottom-left, top-left, top-right, bottom-right.
        quad = new ScreenQuad(p[0], p[1], p[3]);
        return true;
    }

    private void SetClip(Rect? clip)
    {
        if (_scissor == clip) return;
        _scissor = clip;
        if (clip is not { } r)
        {
            Raylib.EndScissorMode();
            DrawCapture.Active?.Scissor(false, default);
            return;
        }
        int x0 = (int)MathF.Floor(r.xMin), x1 = (int)MathF.Ceiling(r.xMax);
        int top = _screenHeight - (int)MathF.Ceiling(r.yMax), bottom = _screenHeight - (int)MathF.Floor(r.yMin);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        DrawCapture.Active?.Scissor(true, new Rectangle(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top)));
    }

    // ---- images -------------------------------------------------------------------------------

    private void DrawImage(Image image, ScreenQuad quad, EngineColor color)
    {
        var sprite = image.sprite;
        var uv = sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        var full = image.rectTransform.rect;
        var part = image.GetDrawRect();
        // The drawn part as fractions of the element's rect.
        var frac = full.width > 0 && full.height > 0
            ? new Rect((part.x - full.x) / full.width, (part.y - full.y) / full.height, part.width / full.width, part.height / full.height)
            : new Rect(0, 0, 1, 1);
        switch (image.type)
        {
            case Image.Type.Sliced when sprite != null && sprite.hasBorder:
                DrawSliced(image, sprite, quad, color);
                break;
            case Image.Type.Filled:
                DrawFilled(image, quad, color, frac, uv);
                break;
            default:
                DrawSprite(sprite, quad, color, frac, uv);
                break;
        }
    }

    /// <summary>A part of the quad (fractions) showing a part of the texture (uv).</summary>
    private void DrawSprite(Sprite? sprite, ScreenQuad quad, EngineColor color, Rect frac, Rect uv)
    {
        // Everything textured goes out as quads, like Raylib's own shapes: changing the kind of
        // primitive in the batch would drop the bound texture.
        uint texId = textures.Get(sprite?.texture).Id;
        var c = Rl.ToColor(color);
        Quads.Screen(texId,
            Corner(quad, frac.xMin, frac.yMax, uv.xMin, uv.yMax, c),
            Corner(quad, frac.xMin, frac.yMin, uv.xMin, uv.yMin, c),
            Corner(quad, frac.xMax, frac.yMin, uv.xMax, uv.yMin, c),
            Corner(quad, frac.xMax, frac.yMax, uv.xMax, uv.yMax, c));
    }

    private static QuadVertex Corner(ScreenQuad q, float u, float v, float tu, float tv, Raylib_cs.Color c)
    {
        var p = q.At(u, v);
        return new QuadVertex(new Vector3(p, 0f), new Vector2(tu, tv), c);
    }

    /// <summary>Nine parts: corners keep their size, edges stretch one way, the centre both.</summary>
    private void DrawSliced(Image image, Sprite sprite, ScreenQuad quad, EngineColor color)
    {
        var r = image.rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        float ppu = (image.canvas?.referencePixelsPerUnit ?? 100f) / sprite.pixelsPerUnit;
        var b = sprite.border; // left, bottom, right, top in texture pixels
        float l = b.X * ppu, bt = b.Y * ppu, rr = b.Z * ppu, tp = b.W * ppu;
        // Borders wider than the rect shrink together.
        float sx = l + rr > r.width ? r.width / (l + rr) : 1f, sy = bt + tp > r.height ? r.height / (bt + tp) : 1f;
        Span<float> fx = [0f, l * sx / r.width, 1f - rr * sx / r.width, 1f];
        Span<float> fy = [0f, bt * sy / r.height, 1f - tp * sy / r.height, 1f];
        var uv = sprite.uvRect;
        float tw = sprite.texture.width, th = sprite.texture.height;
        Span<float> ux = [uv.xMin, uv.xMin + b.X / tw, uv.xMax - b.Z / tw, uv.xMax];
        Span<float> uy = [uv.yMin, uv.yMin + b.Y / th, uv.yMax - b.W / th, uv.yMax];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !image.fillCenter) continue;
                if (fx[i + 1] <= fx[i] || fy[j + 1] <= fy[j]) continue;
                DrawSprite(sprite, quad, color, Rect.MinMaxRect(fx[i], fy[j], fx[i + 1], fy[j + 1]), Rect.MinMaxRect(ux[i], uy[j], ux[i + 1], uy[j + 1]));
            }
    }

    private void DrawFilled(Image image, ScreenQuad quad, EngineColor color, Rect frac, Rect uv)
    {
        float a = image.fillAmount;
        if (a <= 0f) return;
        switch (image.fillMethod)
        {
            case Image.FillMethod.Horizontal:
            {
                bool fromRight = image.fillOrigin == (int)Image.OriginHorizontal.Right;
                float u0 = fromRight ? 1f - a : 0f, u1 = fromRight ? 1f : a;
                DrawSprite(image.sprite, quad, color, Sub(frac, u0, 0, u1, 1), Sub(uv, u0, 0, u1, 1));
                return;
            }
            case Image.FillMethod.Vertical:
            {
                bool fromTop = image.fillOrigin == (int)Image.OriginVertical.Top;
                float v0 = fromTop ? 1f - a : 0f, v1 = fromTop ? 1f : a;
                DrawSprite(image.sprite, quad, color, Sub(frac, 0, v0, 1, v1), Sub(uv, 0, v0, 1, v1));
                return;
            }
        }
        if (a >= 1f)
        {
            DrawSprite(image.sprite, quad, color, frac, uv);
            return;
        }
        var centre = RadialFill.Build(image.fillMethod, image.fillOrigin, image.fillClockwise, a, _rim);
        if (_rim.Count < 2) return;
        uint texId = textures.Get(image.sprite?.texture).Id;
        var c = Rl.ToColor(color);
        var mid = FanPoint(quad, frac, uv, centre, c);
        for (int i = 0; i + 1 < _rim.Count; i++)
        {
            // One fan triangle as a quad with its last corner repeated.
            var end = FanPoint(quad, frac, uv, _rim[i + 1], c);
            Quads.Screen(texId, mid, FanPoint(quad, frac, uv, _rim[i], c), end, end);
        }
    }

    private static QuadVertex FanPoint(ScreenQuad q, Rect frac, Rect uv, Vector2 p, Raylib_cs.Color c)
        => Corner(q, frac.x + p.X * frac.width, frac.y + p.Y * frac.height, uv.x + p.X * uv.width, uv.y + p.Y * uv.height, c);

    private static Rect Sub(Rect r, float u0, float v0, float u1, float v1)
        => Rect.MinMaxRect(r.x + r.width * u0, r.y + r.height * v0, r.x + r.width * u1, r.y + r.height * v1);

    // ---- text ---------------------------------------------------------------------------------

    private void DrawText(Text text, ScreenQuad quad, EngineColor color)
    {
        var s = text.text;
        if (string.IsNullOrEmpty(s)) return;
        var rect = text.rectTransform.rect;
        if (rect.width <= 0f) return;
        float ppu = quad.Width / rect.width; // screen pixels per canvas unit
        float size = text.GetDrawFontSize() * ppu;
        if (size < 1f) return;
        float lineH = size * UiFont.LineHeight * text.lineSpacing;
        int lines = 1;
        foreach (var ch in s) if (ch == '\n') lines++;
        float blockH = lineH * lines;
        // Text is drawn upright around the quad's centre: the element's own top-left corner can lie on
        // the screen's right (a world canvas turned to read from its back, as the bars and damage
        // numbers are), and starting from it would push the text a whole width to the right.
        var centre = quad.At(0.5f, 0.5f);
        float width = quad.Width, height = quad.Height;
        float left = centre.X - width * 0.5f, top = centre.Y - height * 0.5f;
        int a = (int)text.alignment;
        int col = a % 3, row = a / 3;
        float y = row switch { 0 => top, 1 => top + (height - blockH) * 0.5f, _ => top + height - blockH };
        var rc = Rl.ToColor(color);
        int start = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            var line = s.AsSpan(start, i - start);
            start = i + 1;
            if (line.Length > 0)
            {
                float w = col == 0 ? 0f : font.LineWidth(line, size);
                float x = col switch { 0 => left, 1 => left + (width - w) * 0.5f, _ => left + width - w };
                font.DrawLine(line, new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) * 0.5f)), size, rc);
            }
            y += lineH;
        }
    }
}
