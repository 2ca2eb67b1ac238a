/*
 * Checks where anchors, pivots, offsets and canvas scaling put rects, in canvas units and in
 * screen pixels. Tests set the screen size, build a canvas 1080 units wide and compare rects with
 * hand-computed ones through NearRect. Reading a rect brings the layout up to date by itself,
 * whereas transforms get their placements in the per-frame pass, so tests step a frame before
 * reading positions there. The last two tests cover a screen canvas under a moving parent and a
 * world-space canvas, which keeps its own transform.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.UI;

namespace Shellstep.Platform.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public LayoutTests() => _f.Load(() => { });

    public void Dispose() => _f.Dispose();

    private static void NearRect(Rect expected, Rect actual, float tol = 0.01f)
    {
        bool ok = MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    // Each case: anchors, pivot, anchored position, size delta, and the expected rect in canvas
    // units from the canvas's lower-left corner, as a function of the canvas height H (width 1080).
    public static TheoryData<string, int, int, float> Screens => new()
    {
        { "portrait reference", 1080, 1920, 1f },
        { "half-size portrait", 540, 960, 0.5f },
        { "landscape matching width", 1920, 1080, 1920f / 1080f },
    };

    /// <summary>
    /// Worked examples at width 1080: "centre" has its left edge at 540 + 10 - 100 = 450. "stretch
    /// with insets" is 1080 - 60 = 1020 wide around 540 - 10 = 530, so it starts at 20. The top bar
    /// hangs from its pivot at h - 20, so its 80 units reach down to h - 100.
    /// </summary>
    private static readonly (string Name, Vector2 AMin, Vector2 AMax, Vector2 Pivot, Vector2 Pos, Vector2 Size, Func<float, Rect> Expected)[] Cases =
    [
        ("centre", new(0.5f), new(0.5f), new(0.5f), new(10, 20), new(200, 100), h => new Rect(450, h / 2 + 20 - 50, 200, 100)),
        ("stretch with insets", Vector2.Zero, Vector2.One, new(0.5f), new(-10, -10), new(-60, -80), h => new Rect(20, 30, 1020, h - 80)),
        ("top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), h => new Rect(970, h - 60, 100, 50)),
        ("bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(100, 100), _ => new Rect(5, 5, 100, 100)),
        ("top bar stretched across", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-100, 80), h => new Rect(50, h - 100, 980, 80)),
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnchorsPlaceRectsInCanvasUnitsAndScreenPixels(string screen, int width, int height, float scale)
    {
        Screen.width = width;
        Screen.height = height;
        var canvas = UIBuild.Canvas("canvas");
        // The canvas is 1080 units wide in each case, so its height follows from the scale: 960 /
        // 0.5 = 1920, and in landscape 1080 / (1920 / 1080) = 607.5.
        float h = height / scale;
        NearRect(new Rect(-540, -h / 2, 1080, h), canvas.rectTransform.rect);
        Assert.Equal(new Vector2(1080, h).X, canvas.rectTransform.sizeDelta.X, 2);
        foreach (var c in Cases)
        {
            var rt = UIBuild.Rect(c.Name, canvas, c.AMin, c.AMax, c.Pos, c.Size, c.Pivot);
            var e = c.Expected(h);
            NearRect(new Rect(e.x * scale, e.y * scale, e.width * scale, e.height * scale), rt.GetScreenRect());
            // A rect's own coordinates start from its pivot, so its lower-left corner lies at
            // minus the pivot times the size, wherever the element stands.
            NearRect(new Rect(-c.Pivot.X * e.width, -c.Pivot.Y * e.height, e.width, e.height), rt.rect);
        }
        // The screen name serves as a label for the test case; the discard marks it as
        // deliberately unused.
        _ = screen;
    }

    [Fact]
    public void ScreenResizeAndParentChangesReachNestedChildren()
    {
        Screen.width = 1080;
        Screen.height = 1920;
        var canvas = UIBuild.Canvas("canvas");
        var panel = UIBuild.Rect("panel", canvas, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-80, 400));
        var child = UIBuild.Rect("child", panel, Vector2.One, Vector2.One, new Vector2(-50, -50), new Vector2(100, 100));
        // The panel spans 40 to 1040 across and 760 to 1160 up. The child's centre lies 50 units
        // in from the top-right corner, so its rect starts at (940, 1060).
        NearRect(new Rect(1080 - 40 - 100, 960 + 200 - 100, 100, 100), child.GetScreenRect());

        Screen.width = 540; // half width, same height: match width halves the scale
        Screen.height = 1920;
        float h = 1920 / 0.5f;
        // No frame has run since the resize, so the read itself must pick up the new scale,
        // through the panel down to the child. In pixels the rect starts at (470, 1010).
        NearRect(new Rect((1080 - 40 - 100) * 0.5f, (h / 2 + 200 - 100) * 0.5f, 50, 50), child.GetScreenRect());

        panel.sizeDelta = new Vector2(-80, 600);
        NearRect(new Rect((1080 - 40 - 100) * 0.5f, (h / 2 + 300 - 100) * 0.5f, 50, 50), child.GetScreenRect());

        // the per-frame pass writes placements into the transforms for code that reads them there
        _f.Step();
        // The transform holds the child's centre in pixels: 990 units at scale 0.5 is 495.
        Assert.Equal((1080 - 40 - 50) * 0.5f, child.transform.position.X, 2);
    }

    [Fact]
    public void OffsetsRoundTripAndExternalTransformMovesBecomeAnchoredMoves()
    {
        Screen.width = 1080;
        Screen.height = 1920;
        var canvas = UIBuild.Canvas("canvas");
        // The anchors span x 216 to 864 and y 384 to 768, a 648 x 384 area. The offsets below cut
        // 10 + 30 units from the width and 20 + 40 from the height.
        var rt = UIBuild.Rect("r", canvas, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.4f), Vector2.Zero, Vector2.Zero, new Vector2(0.25f, 0.75f));
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        NearRect(new Rect(216 + 10, 384 + 20, 648 - 40, 384 - 60), Rect.MinMaxRect(
            rt.GetScreenRect().xMin, rt.GetScreenRect().yMin, rt.GetScreenRect().xMax, rt.GetScreenRect().yMax));

        var before = rt.anchoredPosition;
        var lp = rt.transform.localPosition;
        rt.transform.localPosition = lp + new Vector3(15, -5, 0); // an animation moving the object
        Assert.Equal(before + new Vector2(15, -5), rt.anchoredPosition);
        // The pass must keep the outside move; placing the element from a stale anchored position
        // would snap it back.
        _f.Step();
        Assert.Equal(lp.X + 15, rt.transform.localPosition.X, 3);
    }

    [Fact]
    public void AScreenCanvasCarriedByAMovingObjectStillCoversTheScreen()
    {
        Screen.width = 540;
        Screen.height = 960;
        var carrier = new GameObject("player");
        // The carrier's position, depth and scale would displace and double the canvas if it
        // inherited them. The tint must match the screen regardless.
        carrier.transform.position = new Vector3(30, -5, 12);
        carrier.transform.localScale = new Vector3(2, 2, 2);
        var canvas = UIBuild.Canvas("overlay", parent: carrier.transform);
        var tint = UIBuild.Stretch("tint", canvas);
        _f.Step();
        NearRect(new Rect(0, 0, 540, 960), tint.GetScreenRect());
        carrier.transform.position = new Vector3(-4, 0, 40);
        _f.Step();
        NearRect(new Rect(0, 0, 540, 960), tint.GetScreenRect());
        Screen.width = 960;
        Screen.height = 540;
        _f.Step();
        NearRect(new Rect(0, 0, 960, 540), tint.GetScreenRect());
    }

    [Fact]
    public void WorldSpaceCanvasKeepsItsTransformAndSizesChildrenInWorldUnits()
    {
        var holder = new GameObject("enemy");
        holder.transform.position = new Vector3(3, 2, 1);
        var canvas = UIBuild.WorldCanvas("bar", new Vector2(2, 0.25f), holder.transform);
        canvas.transform.localPosition = new Vector3(0, 1.5f, 0);
        var fill = UIBuild.Stretch("fill", canvas);
        // Corner 0 is the lower left and corner 2 the upper right. The canvas centre is (3, 2 +
        // 1.5, 1) and its half size (1, 0.125), which gives the two expected points.
        Span<Vector3> c = stackalloc Vector3[4];
        fill.GetWorldCorners(c);
        Assert.Equal(new Vector3(2, 3.375f, 1), c[0]);
        Assert.Equal(new Vector3(4, 3.625f, 1), c[2]);
        _f.Step();
        Assert.Equal(new Vector3(3, 3.5f, 1), canvas.transform.position);
    }
}
