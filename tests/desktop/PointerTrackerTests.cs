/*
 * Drives the pointer tracker with a scripted device and checks whether a press is held and where.
 * Each Update reads the device once, and the tracker remembers its finger between calls, so a test
 * must change the device and then update to make a press, a lift or a change of finger visible.
 */
using System.Numerics;
using Shellstep.Desktop.Input;

namespace Shellstep.Desktop.Tests;

public class PointerTrackerTests
{
    /// <summary>
    /// Touches are listed by index but carry their own ids; removing the first one shifts the
    /// second to index 0 with its id unchanged, as in the lift test below.
    /// </summary>
    private sealed class FakeDevice : IRawPointerDevice
    {
        public bool MouseLeftDown { get; set; }
        public Vector2 MousePosition { get; set; }
        public List<(int Id, Vector2 Position)> Touches { get; } = [];
        public int TouchCount => Touches.Count;
        public int TouchId(int index) => Touches[index].Id;
        public Vector2 TouchPosition(int index) => Touches[index].Position;
    }

    /// <summary>
    /// Device y counts down from the top and the tracker's y up from the bottom, so y becomes 960 -
    /// y: 60 turns into 900.
    /// </summary>
    private const int Height = 960;

    [Fact]
    public void MouseIsFlippedToBottomLeftOrigin()
    {
        var d = new FakeDevice { MouseLeftDown = true, MousePosition = new Vector2(100, 60) };
        var p = new PointerTracker();
        p.Update(d, Height, multiTouch: true);
        Assert.True(p.Held);
        Assert.Equal(new Vector2(100, 900), p.Position);
        d.MouseLeftDown = false;
        p.Update(d, Height, true);
        Assert.False(p.Held);
    }

    [Fact]
    public void TouchWinsOverTheSyntheticMouse()
    {
        // The mouse is up and elsewhere, so both the hold and the position can only come from the
        // touch.
        var d = new FakeDevice { MouseLeftDown = false, MousePosition = new Vector2(5, 5) };
        d.Touches.Add((7, new Vector2(200, 300)));
        var p = new PointerTracker();
        p.Update(d, Height, true);
        Assert.True(p.Held);
        Assert.Equal(new Vector2(200, 660), p.Position);
    }

    // When the first finger lifts while a second stays down: with multi-touch the second takes
    // over; without it the press ends and a new one needs every finger off first.
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void SecondFingerAfterTheFirstLifts(bool multiTouch, bool heldAfterLift, bool heldAfterRepress)
    {
        var d = new FakeDevice();
        var p = new PointerTracker();
        d.Touches.Add((1, new Vector2(10, 10)));
        p.Update(d, Height, multiTouch);
        d.Touches.Add((2, new Vector2(400, 500)));
        p.Update(d, Height, multiTouch);
        Assert.Equal(new Vector2(10, 950), p.Position); // the first finger stays primary
        d.Touches.RemoveAt(0);
        p.Update(d, Height, multiTouch);
        // Finger 2 is still down here in both cases; without multi-touch it must not pass for a
        // new press, even though it is now the first touch listed.
        Assert.Equal(heldAfterLift, p.Held);
        if (heldAfterLift) Assert.Equal(new Vector2(400, 460), p.Position);
        d.Touches.Clear();
        p.Update(d, Height, multiTouch);
        Assert.False(p.Held);
        d.Touches.Add((3, new Vector2(50, 60)));
        // The update with no fingers has cleared the way, so a new finger presses in either mode.
        p.Update(d, Height, multiTouch);
        Assert.Equal(heldAfterRepress, p.Held);
    }
}
