/*
 * Starts the complete game and steers it with keys, a gamepad stick or a finger, checking that
 * they all end up as the same pointer input. Run plays one scripted session for a given input and
 * returns the player's position and form, which the first test compares with the finger's session.
 * The other tests look at the engine's input state directly: the dead zone, opposite keys, the
 * finger's priority, and a screen without a stick. Static game state outlives a session, so it is
 * reset before the game starts.
 */
using System.Numerics;
using System.Text.Json;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Input;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Tests.Player;

/// <summary>Keys and a gamepad's stick steer through the one pointer: the same run as a finger on the joystick.</summary>
public class KeyboardSteeringTests
{
    /// <summary>
    /// Reads the player from the engine's state dump, not from its components. Clone makes the
    /// element independent of the parsed document, so it can be kept as a snapshot while the game
    /// runs on.
    /// </summary>
    private static JsonElement Player(EngineFixture f) =>
        JsonDocument.Parse(StateDump.Build(f.Engine, f.Store)).RootElement.GetProperty("player").Clone();

    private static string Form(EngineFixture f) => Player(f).GetProperty("form").GetString()!;

    private static float X(EngineFixture f) => Player(f).GetProperty("position")[0].GetSingle();

    /// <summary>Where steering presses the HUD's stick and how far a full push leans.</summary>
    private static (Vector2 Anchor, float Reach) SteerPoint()
    {
        var stick = Platform.Core.GameObject.FindObjectOfType<DynamicJoystick>()!;
        // The stick must be on screen for this to succeed, so the game has to show its HUD before
        // the call.
        Assert.True(stick.TryGetSteerPoint(out var anchor, out float reach));
        return (anchor, reach);
    }

    private enum Steer { Finger, KeyD, RightArrow, Stick, DpadRight }

    /// <summary>A fresh install (the tutorial starts rolled up); steers right for two seconds, then lets go.</summary>
    private static (string Walked, string WalkedForm, string Released) Run(Steer how)
    {
        // One test calls this five times, and a static left over from an earlier run could make
        // the positions differ.
        PlayerKit.ResetStatics();
        using var f = GameKit.StartGame();
        f.StepSeconds(0.6);
        var (anchor, reach) = SteerPoint();
        switch (how)
        {
            case Steer.Finger:
                f.Pointer.Press(anchor);
                // The press needs a frame of its own, so that the finger is seen to go down at the
                // anchor and then to drag away from it by the full reach.
                f.Step();
                f.Pointer.Move(anchor + new Vector2(reach, 0f));
                break;
            case Steer.KeyD: f.HoldKey(KeyCode.D); break;
            case Steer.RightArrow: f.HoldKey(KeyCode.RightArrow); break;
            case Steer.DpadRight: f.HoldKey(KeyCode.GamepadRight); break;
            case Steer.Stick: f.SetStick(1f, 0f); break;
        }
        // The finger has already used one frame for its press. This gives the other inputs the
        // same frame, since a single frame more or less would change the position compared.
        if (how != Steer.Finger) f.Step();
        f.StepSeconds(2);
        // The snapshot is taken before letting go, because the release rolls the machine up and
        // sends it off as a ball.
        var walked = Player(f);
        switch (how)
        {
            case Steer.Finger: f.PointerUp(); break;
            case Steer.KeyD: f.ReleaseKey(KeyCode.D); break;
            case Steer.RightArrow: f.ReleaseKey(KeyCode.RightArrow); break;
            case Steer.DpadRight: f.ReleaseKey(KeyCode.GamepadRight); break;
            case Steer.Stick: f.SetStick(0f, 0f); break;
        }
        f.Step();
        // The position is returned as raw JSON text, so the runs have to agree to the last digit,
        // with no tolerance.
        return (walked.GetProperty("position").GetRawText(), walked.GetProperty("form").GetString()!, Form(f));
    }

    [Fact]
    public void HoldingDTheArrowTheDpadOrTheStickSteersExactlyAsAFullRightDragAndLettingGoRolls()
    {
        var finger = Run(Steer.Finger);
        Assert.Equal("walking", finger.WalkedForm);
        Assert.Equal("ball", finger.Released);
        foreach (var how in new[] { Steer.KeyD, Steer.RightArrow, Steer.DpadRight, Steer.Stick })
            Assert.Equal(finger, Run(how));
    }

    [Fact]
    public void TheStickInsideItsDeadZoneIsNoInputAndOppositeKeysCancel()
    {
        PlayerKit.ResetStatics();
        using var f = GameKit.StartGame();
        f.StepSeconds(0.6);
        // The limit itself still counts as rest; input begins just beyond it, here 0.01 further.
        f.SetStick(InputState.StickDeadZone, 0f);
        f.Step();
        Assert.False(f.Engine.Input.PointerHeld);
        f.SetStick(InputState.StickDeadZone + 0.01f, 0f);
        f.Step();
        Assert.True(f.Engine.Input.PointerHeld && f.Engine.Input.PointerIsSteered);
        f.SetStick(0f, 0f);
        // Left and right add up to zero, which must count as no press at all and not as a press
        // held at the centre.
        f.HoldKey(KeyCode.A);
        f.HoldKey(KeyCode.D);
        f.Step();
        Assert.Equal(Vector2.Zero, f.Engine.Input.Steering);
        Assert.False(f.Engine.Input.PointerHeld);
        // Diagonals are one full push, not longer.
        f.ReleaseKey(KeyCode.A);
        f.HoldKey(KeyCode.W);
        f.Step();
        // Right and up together would be about 1.41 long, so the sum has to be shortened to 1 or
        // diagonals would push harder than a single key.
        Assert.Equal(1f, f.Engine.Input.Steering.Length(), 5);
    }

    [Fact]
    public void AFingerWinsOverHeldKeysAndKeysTakeOverWhenItLifts()
    {
        PlayerKit.ResetStatics();
        using var f = GameKit.StartGame();
        f.StepSeconds(0.6);
        f.HoldKey(KeyCode.D);
        f.PointerDown(0.2f, 0.5f);
        f.Step();
        // The key went down first, yet the pointer stays at the finger's position and is not
        // marked as steered.
        Assert.False(f.Engine.Input.PointerIsSteered);
        Assert.Equal(EngineFixture.ScreenFraction(0.2f, 0.5f), f.Engine.Input.PointerPosition);
        f.PointerUp();
        f.Step();
        // The finger lifting while D is still held: the keys' press begins, no lift is seen.
        Assert.True(f.Engine.Input.PointerHeld && f.Engine.Input.PointerIsSteered);
        // A lift would roll the machine into a ball in the middle of steering, so the change from
        // finger to keys must not report one.
        Assert.False(f.Engine.Input.PointerUp);
    }

    [Fact]
    public void WithNoStickOnScreenSteeringKeysPressNothing()
    {
        PlayerKit.ResetStatics();
        using var f = GameKit.StartGame(("tutorialLevel", 1)); // the home screen: the HUD and its stick are hidden
        f.StepSeconds(1);
        f.HoldKey(KeyCode.D);
        // A few frames give the held key time to act; with no stick to aim at, it has no place to
        // press.
        f.Step(3);
        Assert.False(f.Engine.Input.PointerHeld);
        Assert.False(f.Engine.Input.HasSteerTarget);
    }
}
