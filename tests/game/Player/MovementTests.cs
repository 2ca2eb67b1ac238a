/*
 * Checks how PlayerController answers the stick, the ground under it and a fall out of the level,
 * on a bare body rather than the full player template. Walker builds the common scene on a flat
 * floor, and the slope test builds its own with a tilted box. Each scene must exist before Play()
 * is called, because Scene creates the game manager whose state Play() changes. Tests then set the
 * stick or the position, step frames and compare the transform or GameManager.instance, and they
 * dispose the fixture on leaving.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using static Shellstep.Game.Tests.Player.PlayerKit;

namespace Shellstep.Game.Tests.Player;

public class MovementTests
{
    /// <summary>
    /// The floor's top is at y 0, so height is also the clearance under the body: at the default 1
    /// the ground is close enough for the stick to work, at 2.5 it is not. The locals are filled
    /// inside the callback while Scene loads, so they are non-null by the return.
    /// </summary>
    private static (Platform.Testing.EngineFixture F, PlayerController Pc, StubStick Stick) Walker(float height = 1f)
    {
        PlayerController? pc = null;
        StubStick? stick = null;
        var f = Scene(() =>
        {
            Floor();
            stick = new GameObject("Stick").AddComponent<StubStick>();
            var body = new GameObject("Body");
            body.transform.position = new Vector3(0f, height, 0f);
            pc = body.AddComponent<PlayerController>();
            pc.joystick = stick;
            pc.MoveSpeed = 5f;
            pc.RotSpeed = 10f;
            pc.UpVectorLerpSpeed = 5f;
        });
        Play();
        return (f, pc!, stick!);
    }

    [Theory]
    [InlineData(1f, 0f, 5f, 0f)]      // fully right: +X at MoveSpeed
    [InlineData(0f, 1f, 0f, 5f)]      // up: world +Z
    [InlineData(0.07f, 0.05f, 0f, 0f)] // under 0.1 off centre: nothing
    [InlineData(0f, 0f, 0f, 0f)]
    public void JoystickMovesTheBodyOverFlatGround(float h, float v, float dxPerSecond, float dzPerSecond)
    {
        var (f, pc, stick) = Walker();
        using var _ = f;
        stick.Set(h, v);
        var start = pc.transform.position;
        var startRot = pc.transform.rotation;
        // Sixty frames of 1/60 s make one second, so the distance moved can be compared directly
        // with the per-second columns.
        f.Step(60);
        var moved = pc.transform.position - start;
        Assert.Equal(dxPerSecond, moved.X, 2);
        Assert.Equal(dzPerSecond, moved.Z, 2);
        Assert.Equal(0f, moved.Y, 3);
        // The row (0.07, 0.05) is about 0.086 off centre, under the 0.1 threshold, so even the
        // rotation must be exactly unchanged.
        if (dxPerSecond == 0f && dzPerSecond == 0f) Assert.Equal(startRot, pc.transform.rotation);
        else Assert.True(Vector3.Dot(pc.transform.forward, Vector3.Normalize(moved)) > 0.99f, "turns toward the direction of travel");
    }

    [Fact]
    public void AVeryLongFrameMovesExactlyOneUnit()
    {
        var (f, pc, stick) = Walker();
        using var _ = f;
        stick.Set(1f, 0f);
        // At MoveSpeed 5 a 0.3 s frame would cover 1.5 units; the cap on a frame's movement cuts
        // that to 1.
        f.FrameTime = 0.3;
        f.Step();
        Assert.Equal(1f, pc.transform.position.X, 3);
    }

    [Fact]
    public void WithoutGroundWithinRayLengthTheStickDoesNothing()
    {
        var (f, pc, stick) = Walker(height: 2.5f);
        using var _ = f;
        stick.Set(1f, 0f);
        f.Step(30);
        Assert.Equal(0f, pc.transform.position.X, 4);
    }

    [Fact]
    public void OnASlopeTheBodyClimbsAlongTheSurfaceAndTiltsToItsNormal()
    {
        PlayerController? pc = null;
        StubStick? stick = null;
        using var f = Scene(() =>
        {
            var slope = new GameObject("Slope");
            slope.transform.rotation = Mathx.Euler(-30f, 0f, 0f); // rises toward +Z
            slope.AddComponent<BoxCollider>().size = new Vector3(40f, 0.2f, 40f);
            stick = new GameObject("Stick").AddComponent<StubStick>();
            var body = new GameObject("Body");
            body.transform.position = new Vector3(0f, 1f, 0f);
            pc = body.AddComponent<PlayerController>();
            pc.joystick = stick;
            pc.MoveSpeed = 2f;
            pc.RotSpeed = 10f;
            pc.UpVectorLerpSpeed = 5f;
        });
        Play();
        stick!.Set(0f, 1f);
        var start = pc!.transform.position;
        f.Step(30);
        var moved = pc.transform.position - start;
        // Rise over run must equal tan 30°, about 0.577, which holds whatever distance was
        // covered.
        Assert.Equal(MathF.Tan(30f * MathF.PI / 180f), moved.Y / moved.Z, 2);
        var normal = Mathx.Euler(-30f, 0f, 0f) * Vector3.UnitY;
        Assert.True(Mathx.Angle(pc.transform.up, normal) < 3f);
    }

    [Fact]
    public void FallingBelowMinusFiftyEndsTheRunOnce()
    {
        var (f, pc, _) = Walker();
        using var __ = f;
        // The limit is strict: at exactly -50 the run goes on, and at -50.01 it ends.
        pc.transform.position = new Vector3(0f, -50f, 30f);
        f.Step();
        Assert.Equal(GameState.Play, GameManager.instance!.gameState);
        pc.transform.position = new Vector3(0f, -50.01f, 30f);
        f.Step();
        Assert.Equal(GameState.GameOver, GameManager.instance.gameState);
        var panels = GameManager.instance.panelManager;
        // The panel comes up about a second after the defeat: still hidden at 0.9 s, shown by 1.1
        // s.
        f.StepSeconds(0.9);
        Assert.False(panels.gameOverPanel!.activeSelf);
        f.StepSeconds(0.2);
        Assert.True(panels.gameOverPanel.activeSelf);
        Assert.False(panels.hudPanel!.activeSelf);
        // Out of play the check is off: the defeat is not asked for again.
        GameManager.instance.gameState = GameState.Start;
        // The body is still below the limit, so a check running outside Play would bring GameOver
        // back during these frames.
        f.Step(5);
        Assert.Equal(GameState.Start, GameManager.instance.gameState);
    }
}
