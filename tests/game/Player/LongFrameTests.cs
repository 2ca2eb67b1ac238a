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

    private static readonly double[] Frames = [1.0 / 60, 0.05, 0.1, 0.2, 1.0 / 3];

    /// <summary>The real machine on a wide floor, standing still, in play, steered by a stub stick.</summary>
    private static (Platform.Testing.EngineFixture F, StubStick Stick) StandingMachine()
    {
        var f = Scene(() => Floor(0f, 400f));
        SpawnPlayer(Vector3.Zero);
        f.Step(30);
        Play();
        var stick = new GameObject("Stick").AddComponent<StubStick>();
        PlayerController.instance!.joystick = stick;
        return (f, stick);
    }

    /// <summary>Three seconds of walking straight ahead: at long frames the machine walks nearly as
    /// far as at 60 frames a second (the walk is capped at 1 m a frame, 5 m/s at 0.2 s frames).
    /// Its feet used to take one beat of a step a frame, so a step lasted ten frames and the feet
    /// left behind held the body back.</summary>
    [Fact]
    public void AtLongFramesTheMachineWalksNearlyAsFarAsAtSixtyFramesASecond()
    {
        var walked = new Dictionary<double, float>();
        foreach (double frame in Frames)
        {
            var (f, stick) = StandingMachine();
            using (f)
            {
                var body = PlayerController.instance!.transform;
                f.FrameTime = frame;
                float z0 = body.position.Z;
                stick.Set(0f, 1f);
                f.StepSeconds(3.0);
                walked[frame] = body.position.Z - z0;
            }
        }
        float steady = walked[1.0 / 60];
        Assert.True(steady > 10f, $"at 1/60 s frames the machine walks {steady:0.00} m in 3 s");
        foreach (double frame in Frames)
        {
            if (frame > 0.2) continue; // 1/3 s frames: the cap of 1 m a frame is 3 m/s
            Assert.True(walked[frame] >= 0.7f * steady, $"at {frame:0.000} s frames the machine walks {walked[frame]:0.00} m, at 1/60 s {steady:0.00} m");
        }
    }

    /// <summary>A second rolling, then standing up with the finger held still: the walker stands
    /// where the ball was and its feet are under it. At long frames one group of feet used to be
    /// left at the roll's start (the other group kept every turn), and the body was dragged metres
    /// back toward them: off a road's side where the roll had turned.</summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.05)]
    [InlineData(0.1)]
    [InlineData(0.2)]
    [InlineData(1.0 / 3)]
    public void AfterARollTheWalkerStandsWhereTheBallWasWithItsFeetUnderIt(double frame)
    {
        var (f, _) = StandingMachine();
        using var _f = f;
        var spider = SpiderController.instance!;
        var body = spider.body!.transform;
        var legs = body.GetComponent<LegController>()!.legs;
        f.FrameTime = frame;
        spider.SitDown();
        f.StepSeconds(1.0);
        var ball = spider.fakebody!.transform.position;
        Assert.True(ball.Z > 8f, $"the ball rolled to {ball}");
        spider.StandUp();
        foreach (var leg in legs) Assert.True(MathF.Abs(leg.TipPos.Y) < 0.05f, $"at {frame:0.000} s frames a foot is set down at {leg.TipPos}");
        float farthest = 0f;
        double end = Platform.Frame.Time.timeAsDouble + 2.0;
        while (Platform.Frame.Time.timeAsDouble < end)
        {
            f.Step();
            farthest = MathF.Max(farthest, Flat(body.position - ball));
        }
        Assert.True(farthest < 2f, $"at {frame:0.000} s frames the walker is dragged {farthest:0.00} m from where it stood up");
        foreach (var leg in legs)
        {
            Assert.True(Flat(leg.TipPos - body.position) < 2f, $"at {frame:0.000} s frames a foot is left at {leg.TipPos}, the body at {body.position}");
            // On the floor, not on the ball it unrolled from.
            Assert.True(MathF.Abs(leg.TipPos.Y) < 0.05f, $"at {frame:0.000} s frames a foot stands at {leg.TipPos}");
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
