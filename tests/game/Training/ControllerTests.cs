/*
 * Checks three controllers, two driven by a finger and one by a joystick, by building a tiny
 * scene, feeding it input frame by frame and reading back transforms. Follow, Rotate and Cart each
 * build one controller and return it with its engine fixture, which the calling test disposes.
 * Drag then plays a pointer stroke for the finger controllers, while HeldStick feeds the joystick
 * one. Drags are turned into world units by screen size, which is shared static state, so Follow
 * and Rotate fix it at 1000 by 1000 before they step, and Dispose puts the old size back.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Game.Training;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Tests.Training;

/// <summary>The three alternative control schemes on small scenes of their own.</summary>
public sealed class ControllerTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so these hold the size from before a
    /// helper changes it; without the restore, 1000 px would leak into later tests.
    /// </summary>
    private readonly int _width = Screen.width, _height = Screen.height;

    public void Dispose()
    {
        Screen.width = _width;
        Screen.height = _height;
    }

    /// <summary>A drone under a holder with its indicator 2 units ahead, on a 1000 px wide screen.</summary>
    private static (EngineFixture F, ControllerFollowFinger C, Transform Indicator) Follow(ControllerFollowFinger.RangeType range, ControllerDirection axes = ControllerDirection.Both, bool followRotate = true)
    {
        ControllerFollowFinger c = null!;
        Transform ind = null!;
        var f = GameKit.Bare(() =>
        {
            var holder = new GameObject("HolderPlayer");
            var drone = new GameObject("Drone", holder.transform);
            ind = new GameObject("Indicator", holder.transform).transform;
            ind.localPosition = new Vector3(0f, 0f, 2f);
            c = drone.AddComponent<ControllerFollowFinger>();
            c.rangeType = range;
            c.movementType = axes;
            c.FollowRotate = followRotate;
            c.indicatorChild = ind.gameObject;
        });
        Screen.width = 1000;
        Screen.height = 1000;
        f.Step();
        return (f, c, ind);
    }

    /// <summary>
    /// The press gets a frame of its own, so the controller sees the starting point before any
    /// movement. The stroke then advances in equal parts: 200 px over 5 frames is 40 px a frame.
    /// The pointer is not released, so a test can go on with it held.
    /// </summary>
    private static void Drag(EngineFixture f, Vector2 from, Vector2 delta, int frames = 5)
    {
        f.Pointer.Press(from);
        f.Step();
        for (int i = 1; i <= frames; i++)
        {
            f.Pointer.Move(from + delta * i / frames);
            f.Step();
        }
    }

    /// <summary>
    /// A full screen width is worth 10 units, twice the moveRange of 5. So 200 px of 1000 gives 2
    /// units, and 600 px would give 6 but is cut to 5. Z must stay at its starting 2, since the
    /// stroke has no vertical part.
    /// </summary>
    [Theory]
    [InlineData(200f, 2f, false)]
    [InlineData(500f, 5f, true)] // reaching the bound exactly counts as hitting it
    [InlineData(600f, 5f, true)]
    public void FollowFinger_Rectangle_DragRightMovesTheIndicatorByScreenWidthUnits(float pixels, float expectedX, bool bounded)
    {
        var (f, c, ind) = Follow(ControllerFollowFinger.RangeType.RECTANGLE);
        using var _ = f;
        Assert.Equal(new Vector2(1000f, 1000f), c.deltaSpeed);
        Assert.Equal(new Vector2(5f, 5f), c.moveRange);
        Drag(f, new Vector2(300f, 500f), new Vector2(pixels, 0f));
        Assert.Equal(expectedX, ind.localPosition.X, 3);
        Assert.Equal(2f, ind.localPosition.Z, 3);
        Assert.Equal(bounded, c.isReset);
    }

    [Fact]
    public void FollowFinger_AtTheBound_ReanchorsTheDragAfterTwoTenthsOfASecond()
    {
        var (f, c, ind) = Follow(ControllerFollowFinger.RangeType.RECTANGLE);
        using var _ = f;
        Drag(f, new Vector2(300f, 500f), new Vector2(600f, 0f));
        Assert.True(c.isReset);
        // Held still: the timer runs while the indicator stays at the bound; the drag keeps its anchor.
        f.StepSeconds(0.15);
        Assert.Equal(new Vector3(300f, 500f, 0f), c.posStart);
        Assert.Equal(5f, ind.localPosition.X, 3);
        f.StepSeconds(0.1);
        Assert.Equal(new Vector3(900f, 500f, 0f), c.posStart);
        // Re-anchored at the current pointer: dragging back 100 px leaves the bound at once.
        f.Pointer.Move(new Vector2(800f, 500f));
        f.Step();
        // From the new anchor, 800 - 900 = -100 px is -1 unit, so 5 falls to 4. From the old
        // anchor at 300 the offset would still be 500 px, or 5 units, and the indicator would not
        // leave the bound.
        Assert.Equal(4f, ind.localPosition.X, 3);
    }

    [Fact]
    public void FollowFinger_Round_KeepsTheIndicatorOnTheCircle()
    {
        var (f, c, ind) = Follow(ControllerFollowFinger.RangeType.ROUND);
        using var _ = f;
        // Both parts of the stroke go past 5 units. Cutting each axis by itself would leave (5,
        // 5), about 7.07 from the centre, so a length of 5 shows that the cut is made on the
        // radius.
        Drag(f, new Vector2(100f, 100f), new Vector2(700f, 800f), frames: 10);
        var flat = new Vector2(ind.localPosition.X, ind.localPosition.Z);
        Assert.Equal(5f, flat.Length(), 3);
        Assert.True(c.isReset);
        Assert.False(c.ShowStop); // the half-step option applies to rectangles with one axis only
    }

    [Theory]
    [InlineData(ControllerDirection.Horizontal, true, false)]
    [InlineData(ControllerDirection.Vertical, false, true)]
    [InlineData(ControllerDirection.Both, true, true)]
    public void FollowFinger_FollowsOnlyTheChosenAxes(ControllerDirection axes, bool movesX, bool movesZ)
    {
        var (f, c, ind) = Follow(ControllerFollowFinger.RangeType.RECTANGLE, axes);
        using var _ = f;
        Drag(f, new Vector2(300f, 300f), new Vector2(300f, 200f));
        f.StepSeconds(1.5); // the pointer stays held: the drone closes in
        var p = c.transform.localPosition;
        Assert.Equal(movesX, MathF.Abs(p.X) > 0.5f);
        Assert.Equal(movesZ, MathF.Abs(p.Z) > 0.5f);
        Assert.Equal(axes != ControllerDirection.Both, c.ShowStop);
    }

    [Fact]
    public void FollowFinger_WithoutFollowRotate_SnapsBackToNoRotation()
    {
        var (f, c, _) = Follow(ControllerFollowFinger.RangeType.RECTANGLE, followRotate: false);
        using var __ = f;
        c.transform.rotation = Mathx.Euler(0f, 40f, 0f);
        Drag(f, new Vector2(300f, 300f), new Vector2(300f, 0f));
        Assert.Equal(Vector3.Zero, c.transform.eulerAngles);
    }

    [Fact]
    public void CreateIndicator_MakesASmallRedSphereTwoUnitsAheadWithoutACollider()
    {
        ControllerFollowFinger c = null!;
        using var f = GameKit.Bare(() =>
        {
            var go = new GameObject("Drone");
            c = go.AddComponent<ControllerFollowFinger>();
        });
        f.Step();
        Assert.True(c.CreateHolder(true, "holder"));
        var ind = c.indicatorChild!;
        Assert.Equal("Indicator", ind.name);
        Assert.Same(c.parentChild!.transform, ind.transform.parent);
        Assert.Same(c.parentChild.transform, c.transform.parent);
        Assert.Equal(new Vector3(0f, 0f, 2f), ind.transform.localPosition);
        Assert.Equal(new Vector3(0.4f), ind.transform.localScale);
        Assert.Null(ind.GetComponent<Platform.Physics.SphereCollider>());
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ind.GetComponent<Platform.Rendering.MeshRenderer>()!.sharedMaterial!.color);
    }

    /// <summary>
    /// Sets center and nothing else, so tests start from the controller's own defaults. The step
    /// lets it attach the pod to the pivot before a test reads or turns anything.
    /// </summary>
    private static (EngineFixture F, ControllerFollowFingerRotate C, Transform Pivot) Rotate()
    {
        ControllerFollowFingerRotate c = null!;
        Transform pivot = null!;
        var f = GameKit.Bare(() =>
        {
            pivot = new GameObject("Pivot").transform;
            c = new GameObject("Pod").AddComponent<ControllerFollowFingerRotate>();
            c.center = pivot;
        });
        Screen.width = 1000;
        Screen.height = 1000;
        f.Step();
        return (f, c, pivot);
    }

    [Fact]
    public void Rotate_DefaultSetUp_HoldsTheObjectFiveUnitsAboveThePivot()
    {
        var (f, c, pivot) = Rotate();
        using var _ = f;
        Assert.Equal("RotateZ", c.nameType);
        Assert.Equal("CCW", c.ccw);
        Assert.Same(pivot, c.transform.parent);
        Assert.Equal(new Vector3(0f, 5f, 0f), c.transform.position);
    }

    /// <summary>
    /// The names do not give the turning axis: RotateX is expected to turn about Y and RotateY
    /// about X, while RotateZ does turn about Z. A sense of -1 switches to clockwise.
    /// </summary>
    [Theory]
    [InlineData("RotateZ", 0f, 0f, 1f, 1)]
    [InlineData("RotateX", 0f, 1f, 0f, 1)]
    [InlineData("RotateY", 1f, 0f, 0f, 1)]
    [InlineData("RotateZ", 0f, 0f, 1f, -1)]
    public void Rotate_TurnsThePivotAboutTheNamedAxisOnly(string axis, float ax, float ay, float az, int sense)
    {
        var (f, c, pivot) = Rotate();
        using var _ = f;
        switch (axis)
        {
            case "RotateX": c.RotateX(); break;
            case "RotateY": c.RotateY(); break;
        }
        if (sense < 0) c.CW();
        // At the same rate the 60 px vertical part would give 27 degrees, so a result of 45 shows
        // that the horizontal part sets the turn.
        Drag(f, new Vector2(500f, 500f), new Vector2(100f, 60f));
        // 100 px of 1000 is 1 unit; the pivot at the origin gives ±90°; speed 0.5: 45° a unit.
        var q = pivot.localRotation;
        var rotAxis = Vector3.Normalize(new Vector3(q.X, q.Y, q.Z));
        // For a unit quaternion W is the cosine of half the angle, so 45 degrees has W near 0.924.
        // The clamp keeps a rounding slip just above 1 from making Acos return NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(45f, angle, 1);
        // The angle is read as positive, so the direction of the turn shows in the sign of the
        // axis. RotateZ turned clockwise gives 1 * -1, and (0, 0, -1) is expected.
        float expectedSign = (axis == "RotateZ" ? 1f : -1f) * sense;
        Assert.Equal(new Vector3(ax, ay, az) * expectedSign, rotAxis * 1f, new Vec3Tolerance(1e-3f));
    }

    /// <summary>
    /// Compares by distance, since stepped and rotated vectors carry float error. The constant hash
    /// makes sure that two vectors held equal never get different codes.
    /// </summary>
    private sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>A joystick held at a fixed deflection.</summary>
    private sealed class HeldStick : Joystick
    {
        public void SetInput(Vector2 v) => input = v;
    }

    /// <summary>
    /// The state is written after the build because GameManager.instance must exist by then. No
    /// step follows it here, so the test's own steps run in the requested state.
    /// </summary>
    private static (EngineFixture F, ControllerJoystickSmooth C, HeldStick J) Cart(ControllerDirection mode, GameState state = GameState.Play)
    {
        ControllerJoystickSmooth c = null!;
        HeldStick j = null!;
        var f = GameKit.Bare(() =>
        {
            new GameObject("Hub").AddComponent<TrainingGameManager>();
            j = new GameObject("Stick").AddComponent<HeldStick>();
            c = new GameObject("Cart").AddComponent<ControllerJoystickSmooth>();
            c.joystick = j;
            c.controllerDirection = mode;
        });
        GameManager.instance!.gameState = state;
        return (f, c, j);
    }

    [Theory]
    [InlineData(ControllerDirection.Horizontal, 0.8f, 0.6f)]
    [InlineData(ControllerDirection.Vertical, 0.8f, 0.6f)]
    [InlineData(ControllerDirection.Horizontal, -0.3f, -0.9f)]
    public void Joystick_RestrictedToOneAxis_NeverMovesOnTheOther(ControllerDirection mode, float h, float v)
    {
        var (f, c, j) = Cart(mode);
        using var _ = f;
        j.SetInput(new Vector2(h, v));
        f.StepSeconds(2);
        var p = c.transform.position;
        if (mode == ControllerDirection.Horizontal)
        {
            Assert.Equal(0f, p.Z);
            Assert.Equal(h > 0 ? 5f : -5f, p.X, 3); // clamped to the range
        }
        else
        {
            Assert.Equal(0f, p.X);
            Assert.Equal(5f, p.Z, 3);
        }
    }

    /// <summary>
    /// The start at (2, 0, 1) lies off both axes, which keeps the outcomes apart. With (0.1, 0.9)
    /// the stick leans mostly along Z, so X stays 2 and Z runs to 5; with (0.9, -0.1) Z stays 1 and
    /// X runs to 5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.9f, 2f, 5f)]
    [InlineData(0.1f, -0.9f, 2f, -5f)]
    [InlineData(0.9f, -0.1f, 5f, 1f)]
    [InlineData(-0.9f, 0.2f, -5f, 1f)]
    [InlineData(0f, 0.9f, 2f, 1f)]   // an exact zero on either axis does nothing
    [InlineData(0.7f, 0.7f, 0f, 0f)] // a diagonal matches no edge and heads for the origin
    public void Joystick_Line_HeadsForTheEdgePointOfTheStick(float h, float v, float x, float z)
    {
        var (f, c, j) = Cart(ControllerDirection.Line);
        using var _ = f;
        c.transform.position = new Vector3(2f, 0f, 1f);
        j.SetInput(new Vector2(h, v));
        f.StepSeconds(2);
        Assert.Equal(new Vector3(x, 0f, z), c.transform.position, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void Joystick_OutsidePlay_MovesNothing()
    {
        var (f, c, j) = Cart(ControllerDirection.Both, GameState.Start);
        using var _ = f;
        j.SetInput(new Vector2(1f, 0f));
        f.StepSeconds(1);
        Assert.Equal(Vector3.Zero, c.transform.position);
        // The stick is still held, so the change of state alone must set the cart moving.
        GameManager.instance!.gameState = GameState.Play;
        f.StepSeconds(0.1);
        Assert.True(c.transform.position.X > 0.5f);
    }
}
