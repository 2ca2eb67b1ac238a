/*
 * Checks the canvas scale in two ways: the factor computed directly from a width and height, and
 * the size of a canvas built after Screen was set. Both work against the 1080×1920 reference. The
 * fixture loads an empty scene for the objects to live in.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;

namespace Shellstep.Platform.Tests.UI;

public sealed class CanvasScalerTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public CanvasScalerTests() => _f.Load(() => { });

    public void Dispose() => _f.Dispose();

    // Reference 1080×1920: match width scales by the width alone; expand by the smaller ratio, so
    // the whole reference area fits; shrink by the larger, so it covers the screen.
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 1f, 1f, 1f)]
    [InlineData(960, 540, 0.8889f, 0.28125f, 0.8889f)]
    [InlineData(1920, 1080, 1.7778f, 0.5625f, 1.7778f)]
    [InlineData(400, 400, 0.3704f, 0.2083f, 0.3704f)]
    public void ScaleFollowsTheMatchMode(int w, int h, float width, float expand, float shrink)
    {
        var scaler = new GameObject("canvas").AddComponent<CanvasScaler>();
        // Tested before a mode is set, so this also fixes matching the width as the default. For
        // 960×540 the ratios are 960/1080 = 0.8889 and 540/1920 = 0.28125: width and shrink give
        // the first, expand the second.
        Assert.Equal(width, scaler.ComputeScaleFactor(w, h), 3);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        Assert.Equal(expand, scaler.ComputeScaleFactor(w, h), 3);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Shrink;
        Assert.Equal(shrink, scaler.ComputeScaleFactor(w, h), 3);
    }

    [Fact]
    public void AnExpandingCanvasHoldsTheWholeReferenceAreaOnEveryScreen()
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (960, 540), (1920, 1080), (400, 400) })
        {
            Screen.width = w;
            Screen.height = h;
            var canvas = UIBuild.Canvas($"c{w}x{h}");
            canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
            var size = canvas.rectTransform.rect.size;
            // The rectangle is in canvas units, which are pixels divided by the scale: 960×540 at
            // 0.28125 gives about 3413×1920.
            Assert.True(size.X >= 1080f - 0.5f && size.Y >= 1920f - 0.5f, $"{w}x{h}: canvas {size}");
            Assert.True(MathF.Abs(size.X - 1080f) < 0.5f || MathF.Abs(size.Y - 1920f) < 0.5f, $"{w}x{h}: one side is the reference's");
        }
    }
}
