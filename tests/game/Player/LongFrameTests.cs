using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using static Shellstep.Game.Tests.Player.PlayerKit;

namespace Shellstep.Game.Tests.Player;

/// <summary>A machine that stutters (long frames, up to the engine's cap of 1/3 s) walks as far as
/// at a steady frame rate and is stopped by the same walls.</summary>
public class LongFrameTests
{
    /// <summary>The real machine walked straight at a wall 0.5 m thick, low (0.6 m, the rooms' side
    /// walls) or high (1.2 m), for three seconds of frames of the given length: it ends before the wall.</summary>
    [Theory]
    [InlineData(1.0 / 60, 0.6f)]
    [InlineData(0.1, 0.6f)]
    [InlineData(0.1, 1.2f)]
    [InlineData(0.2, 0.6f)]
    [InlineData(0.2, 1.2f)]
    [InlineData(1.0 / 3, 0.6f)]
    [InlineData(1.0 / 3, 1.2f)]
    public void TheWalkerStaysBeforeAThinWallWhateverTheFrameLength(double frame, float height)
    {
        const float face = 2.75f;
        using var f = Scene(() =>
        {
            Floor();
            var wall = new GameObject("Wall") { layer = GameLayers.Obstacle };
            wall.transform.position = new Vector3(0f, height * 0.5f, face + 0.25f);
            wall.AddComponent<BoxCollider>().size = new Vector3(30f, height, 0.5f);
        });
        SpawnPlayer(Vector3.Zero);
        f.Step(30);
        Play();
        var stick = new GameObject("Stick").AddComponent<StubStick>();
        var walker = PlayerController.instance!;
        walker.joystick = stick;
        stick.Set(0f, 1f);
        f.FrameTime = frame;
        float farthest = float.MinValue;
        for (int i = 0; i < (int)Math.Ceiling(3.0 / frame); i++)
        {
            f.Step();
            farthest = MathF.Max(farthest, walker.transform.position.Z);
        }
        Assert.True(farthest < face, $"the walker reaches z {farthest:0.00}; the wall's face is at {face}");
        Assert.True(walker.transform.position.Z > face - 1f, $"the walker stops at z {walker.transform.position.Z:0.00}, short of the wall");
    }
}
