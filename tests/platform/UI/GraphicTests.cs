/*
 * Checks image fill, sprite lookup and painting, native sizing and inherited opacity against a
 * running engine. xUnit builds a new instance for each test case, so the constructor loads an
 * empty scene into a fresh fixture and Dispose tears it down. Tests build small canvases through
 * UIBuild and read results straight from the components, without stepping a frame. The sprite
 * tests go through SpriteLibrary and use the fixture's log to count warnings.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Platform.Tests.UI;

public sealed class GraphicTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public GraphicTests() => _f.Load(() => { });

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0.45f, 0.45f)]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0.45f)]
    public void FillAmountIsKeptInsideZeroToOne(float written, float expected)
    {
        var canvas = UIBuild.Canvas("c");
        var img = UIBuild.Image("fill", canvas, Vector2.Zero, new Vector2(100, 20), "rounded");
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        // A valid value goes in first so the NaN case has something to fall back to: NaN must
        // leave 0.45 standing, while 1.3 and -0.2 are clamped to 1 and 0.
        img.fillAmount = 0.45f;
        img.fillAmount = written;
        Assert.Equal(expected, img.fillAmount, 5);
    }

    [Fact]
    public void MissingSpriteWarnsOnceAndDrawsBlank()
    {
        var a = SpriteLibrary.Get("no-such-sprite-here");
        var b = SpriteLibrary.Get("no-such-sprite-here");
        Assert.Same(SpriteLibrary.Blank, a);
        Assert.Same(a, b);
        Assert.Equal(1, _f.Log.Count("no-such-sprite-here"));
    }

    [Fact]
    public void EveryNamedSpriteHasVisibleAndEmptyPixels()
    {
        foreach (var name in SpriteLibrary.Names)
        {
            var s = SpriteLibrary.Get(name);
            // "white" is exempt from both pixel checks below, so it may be opaque throughout.
            if (name == "white") continue;
            var px = s.texture.Pixels;
            Assert.True(px.Max(p => p.a) > (name == "glow" ? 230 : 252), $"{name} has no solid pixel");
            Assert.True(px.Any(p => p.a == 0), $"{name} has no transparent pixel");
        }
        Assert.True(SpriteLibrary.Get("pill").hasBorder);
        Assert.Equal(0, _f.Log.Count("does not exist"));
    }

    /// <summary>Painting an icon allocates its texture and little else (no garbage per pixel: a menu
    /// build that paints icons would otherwise make a collection due for nothing kept), and paints
    /// the same pixels as the cached one.</summary>
    [Fact]
    public void PaintingASpriteAllocatesItsPixelsAndLittleElse()
    {
        foreach (var name in SpriteLibrary.Names)
        {
            if (name == "white") continue;
            var cached = SpriteLibrary.Get(name);
            // Without this warm-up call, one-time compilation and cache filling would be counted
            // in the bytes measured below.
            SpriteLibrary.Paint(name); // code compiled, caches of the drawing filled
            long before = GC.GetAllocatedBytesForCurrentThread();
            var painted = SpriteLibrary.Paint(name)!;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long pixels = painted.texture.Pixels.Length * 4L;
            // The budget is twice the pixel data, at 4 bytes a pixel, plus 16 KB. A 64 x 64 sprite
            // holds 16 KB and may therefore allocate 48 KB.
            Assert.True(bytes <= pixels * 2 + 16 * 1024, $"{name}: {bytes / 1024} KB for {pixels / 1024} KB of pixels");
            Assert.Equal(cached.texture.Pixels, painted.texture.Pixels);
        }
    }

    [Fact]
    public void NativeSizeFollowsTheSpritePixelsAndDensity()
    {
        var canvas = UIBuild.Canvas("c");
        var img = UIBuild.Image("icon", canvas, Vector2.Zero, new Vector2(10, 10));
        var tex = new Texture2D(64, 32, "t");
        // At a density of 200 the 64 x 32 pixels must come out as 32 x 16 units, half the pixel
        // size.
        img.sprite = Sprite.Create(tex, new Rect(0, 0, 64, 32), new Vector2(0.5f), 200f);
        img.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), img.rectTransform.sizeDelta);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        var canvas = UIBuild.Canvas("c");
        var outer = UIBuild.Stretch("outer", canvas);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIBuild.Stretch("inner", outer);
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = UIBuild.Image("img", inner, Vector2.Zero, new Vector2(10, 10), color: new Color(1, 1, 1, 0.8f));
        // Both groups and the image's own colour multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, img.GetDrawColor().a, 5);
        var list = new List<Graphic>();
        canvas.GetGraphicsInDrawOrder(list);
        Assert.Equal([img], list);
        outer.gameObject.SetActive(false);
        // The list still holds the image from the first call, so the call must clear it as well as
        // skip the inactive branch.
        canvas.GetGraphicsInDrawOrder(list);
        Assert.Empty(list);
    }
}
