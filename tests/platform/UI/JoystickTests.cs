/*
 * Drives a DynamicJoystick with simulated pointer input and checks where its ring stands and which
 * axis values it reports. Build makes the area, ring and handle and runs one frame; Drag then
 * presses and moves the pointer, with a frame after each action so the joystick sees them
 * separately. Positions are screen pixels, while sizes given to UIBuild are canvas units, two to a
 * pixel. The expected axes are pixel offsets divided by the ring's 50 px radius.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Platform.Tests.UI;

public sealed class JoystickTests : IDisposable
{
    private readonly EngineFixture _f = new(); // 540x960 screen: half the reference, 0.5 px per unit

    public JoystickTests() => _f.Load(() => { });

    public void Dispose() => _f.Dispose();

    /// <summary>A full-screen area, a 200-unit ring (50 px radius on screen) and its handle.</summary>
    private DynamicJoystick Build(Action<DynamicJoystick>? configure = null)
    {
        var canvas = UIBuild.Canvas("joycanvas");
        var area = UIBuild.Stretch("area", canvas);
        area.gameObject.AddComponent<Image>().color = Color.clear;
        var bg = UIBuild.Rect("background", area, Vector2.Zero, new Vector2(200, 200));
        bg.gameObject.AddComponent<Image>().sprite = SpriteLibrary.Get("ring");
        var handle = UIBuild.Rect("handle", bg, Vector2.Zero, new Vector2(80, 80));
        var joy = area.gameObject.AddComponent<DynamicJoystick>();
        joy.background = bg;
        joy.handle = handle;
        // Options are applied before the first frame, so the joystick starts with them in place.
        configure?.Invoke(joy);
        _f.Step();
        return joy;
    }

    /// <summary>
    /// Leaves the pointer held down, so callers can read the axes or go on moving; a release would
    /// reset the direction to zero.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _f.Pointer.Press(from);
        _f.Step();
        _f.Pointer.Move(to);
        _f.Step();
    }

    [Fact]
    public void AppearsWherePressedAndHidesOnRelease()
    {
        var joy = Build();
        Assert.False(joy.background!.gameObject.activeSelf);
        _f.Pointer.Press(new Vector2(100, 200));
        _f.Step();
        Assert.True(joy.background.gameObject.activeSelf);
        var centre = joy.background.GetScreenRect().center;
        Assert.Equal(100f, centre.X, 3);
        Assert.Equal(200f, centre.Y, 3);
        // The ring centres itself on the press point, so a press without movement has no offset.
        Assert.Equal(Vector2.Zero, joy.Direction);
        _f.Pointer.Release();
        _f.Step();
        Assert.False(joy.background.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, joy.Direction);
    }

    /// <summary>
    /// With a 50 px radius, -25 px gives -0.5. The (5, 5) offset is about 7.1 px long, or 0.14 of
    /// the radius, which falls below the 0.2 dead zone. Values outside the dead zone aren't
    /// rescaled, or -25 px would not give exactly -0.5.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 1f, 0f)]      // the ring's edge
    [InlineData(400f, 0f, 1f, 0f)]     // far beyond: capped
    [InlineData(-25f, 0f, -0.5f, 0f)]
    [InlineData(0f, 50f, 0f, 1f)]
    [InlineData(5f, 5f, 0f, 0f)]       // inside the dead zone
    public void AxesAreTheOffsetOverTheRadius(float dx, float dy, float h, float v)
    {
        var joy = Build(j => j.deadZone = 0.2f);
        Drag(new Vector2(200, 300), new Vector2(200 + dx, 300 + dy));
        Assert.Equal(h, joy.Horizontal, 3);
        Assert.Equal(v, joy.Vertical, 3);
        Assert.True(joy.Direction.Length() <= 1.0001f);
    }

    [Fact]
    public void DraggingBeyondTheRingPullsItAlong()
    {
        var joy = Build();
        Drag(new Vector2(200, 300), new Vector2(400, 300));
        var centre = joy.background!.GetScreenRect().center;
        Assert.Equal(350f, centre.X, 2); // the finger sits on the ring's edge
        // This is the ring's new centre, so the axis drops to zero. Had the ring stayed at 200,
        // the same point would read as full right.
        _f.Pointer.Move(new Vector2(350, 300));
        _f.Step();
        Assert.Equal(0f, joy.Horizontal, 3);
    }

    /// <summary>
    /// Unsnapped, 20 and 40 px over the 50 px radius give 0.4 and 0.8. Snapping turns an axis into
    /// -1, 0 or 1 by the angle of the drag, and a diagonal gives 1 on both axes, without
    /// normalising. In the last row the -10 px offset would be -0.2 unsnapped, but becomes -1.
    /// </summary>
    [Theory]
    [InlineData(AxisOptions.Both, false, false, 20f, 40f, 0.4f, 0.8f)]
    [InlineData(AxisOptions.Both, true, true, 20f, 40f, 1f, 1f)]      // 27° from up: diagonal sector
    [InlineData(AxisOptions.Both, true, true, 8f, 40f, 0f, 1f)]       // 11° from up: straight up
    [InlineData(AxisOptions.Both, true, true, 40f, -8f, 1f, 0f)]      // near horizontal: straight right
    [InlineData(AxisOptions.Horizontal, false, false, 20f, 40f, 0.4f, 0f)]
    [InlineData(AxisOptions.Vertical, false, true, 20f, -10f, 0f, -1f)]
    public void AxisOptionsAndSnapping(AxisOptions axes, bool snapX, bool snapY, float dx, float dy, float h, float v)
    {
        var joy = Build(j =>
        {
            j.axisOptions = axes;
            j.snapX = snapX;
            j.snapY = snapY;
        });
        Drag(new Vector2(200, 300), new Vector2(200 + dx, 300 + dy));
        Assert.Equal(h, joy.Horizontal, 3);
        Assert.Equal(v, joy.Vertical, 3);
    }
}
