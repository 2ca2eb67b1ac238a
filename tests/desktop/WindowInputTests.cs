using System.Numerics;
using Raylib_cs;
using Shellstep.Desktop.Input;
using Shellstep.Desktop.Window;
using Shellstep.Platform.Input;

namespace Shellstep.Desktop.Tests;

/// <summary>The window's input as the engine receives it, driven through the device seams instead of a real window.</summary>
public class WindowInputTests
{
    private sealed class FakePointer : IRawPointerDevice
    {
        public bool MouseLeftDown { get; set; }
        public bool MouseRightDown { get; set; }
        public Vector2 MousePosition { get; set; }
        public int TouchCount => 0;
        public int TouchId(int index) => throw new IndexOutOfRangeException();
        public Vector2 TouchPosition(int index) => throw new IndexOutOfRangeException();
    }

    private sealed class FakeKeys : IRawKeyDevice
    {
        public HashSet<KeyboardKey> Pressed { get; } = [];
        public HashSet<KeyboardKey> Down { get; } = [];
        public HashSet<GamepadButton> PadPressed { get; } = [];
        public HashSet<GamepadButton> PadDown { get; } = [];
        public bool GamepadAvailable { get; set; }
        public Vector2 LeftStick { get; set; }
        public bool KeyPressed(KeyboardKey key) => Pressed.Contains(key);
        public bool KeyDown(KeyboardKey key) => Down.Contains(key);
        public bool GamepadPressed(GamepadButton button) => PadPressed.Contains(button);
        public bool GamepadDown(GamepadButton button) => PadDown.Contains(button);
    }

    private static InputSample Sample(WindowInput input)
    {
        var s = new InputSample();
        input.Sample(s, 0);
        return s;
    }

    [Fact]
    public void KeysButtonsAndTheStickArriveAsTheEnginesOwn()
    {
        Screen.height = 960;
        var pointer = new FakePointer { MouseLeftDown = true, MouseRightDown = true, MousePosition = new Vector2(10, 60) };
        var keys = new FakeKeys { GamepadAvailable = true, LeftStick = new Vector2(0.5f, 0.25f) };
        keys.Pressed.Add(KeyboardKey.Space);
        keys.Down.Add(KeyboardKey.Space);
        keys.Down.Add(KeyboardKey.A);
        keys.PadPressed.Add(GamepadButton.RightFaceDown);
        keys.PadDown.Add(GamepadButton.RightFaceDown);
        var input = new WindowInput(pointer, keys);

        var s = Sample(input);
        Assert.True(s.PointerHeld);
        Assert.Equal(new Vector2(10, 900), s.PointerPosition); // y measured from the bottom
        Assert.True(s.SecondaryHeld);
        Assert.Contains(KeyCode.Space, s.KeysDown);
        Assert.DoesNotContain(KeyCode.A, s.KeysDown);  // held from before: not a press
        Assert.Contains(KeyCode.A, s.KeysHeld);
        Assert.Contains(KeyCode.GamepadA, s.KeysDown);
        Assert.Equal(new Vector2(0.5f, -0.25f), s.Stick); // Raylib's y points down, the engine's up

        // The pad unplugged: its buttons and stick are gone, the keyboard stays.
        keys.GamepadAvailable = false;
        s = Sample(input);
        Assert.Equal(Vector2.Zero, s.Stick);
        Assert.DoesNotContain(KeyCode.GamepadA, s.KeysDown);
        Assert.Contains(KeyCode.Space, s.KeysDown);
    }

    [Theory]
    [InlineData(-1, false, 60)]   // the game set none: the window holds 60
    [InlineData(0, false, 60)]
    [InlineData(30, false, 30)]
    [InlineData(144, false, 144)]
    [InlineData(30, true, 0)]     // a fixed-step run with a limit goes as fast as it can
    public void TheWindowHoldsToTheGamesFrameRate(int target, bool unpaced, int expected)
        => Assert.Equal(expected, GameWindow.PaceFor(target, unpaced));
}

/// <summary>The real window on real time keeps to 60 frames a second.</summary>
public class WindowPacingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void ARealTimeWindowedRunHoldsTo60FramesASecond()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (WindowRun.XvfbRun == null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed; the window's pacing was not tested");
            return;
        }
        var dir = WindowRun.TempDir();
        var dump = Path.Combine(dir, "d.json");
        var r = WindowRun.Run(true, "--scene", "Showcase", "--size", "320x240", "--seconds", "2", "--data-dir", dir, "--dump", dump);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var d = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        int frames = d.RootElement.GetProperty("frame").GetInt32();
        output.WriteLine($"{frames} frames in 2 s of real time");
        // 120 at the cap (a frame or two of slack for the first and last); far more means no cap.
        Assert.InRange(frames, 20, 123);
    }
}
