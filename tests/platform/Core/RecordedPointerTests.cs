using System.Numerics;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Input;

namespace Shellstep.Platform.Tests.Core;

/// <summary>A recorded pointer position reads back as the very pixel the run saw: a replay that
/// lands a press a fraction of a pixel off steers the joystick differently and parts from the run.</summary>
public sealed class RecordedPointerTests
{
    private sealed class Path(IReadOnlyList<Vector2> points) : IInputSource
    {
        private int _i;

        public void Sample(InputSample sample, double gameTime)
        {
            sample.PointerHeld = true;
            sample.PointerPosition = points[System.Math.Min(_i++, points.Count - 1)];
        }
    }

    /// <summary>Pixels as the automatic player makes them (fractions of the screen times its size,
    /// joystick offsets), the float neighbours of each, whole pixels and both edges.</summary>
    private static List<Vector2> Points(int w, int h)
    {
        var list = new List<Vector2>();
        float[] fractions = [0f, 0.2f, 0.27f, 0.36f, 0.5f, 0.64f, 0.73f, 0.999f, 1f];
        foreach (var fx in fractions)
            foreach (var fy in fractions)
            {
                var p = new Vector2(fx * w, fy * h);
                list.Add(p);
                if (p.X > 0f && p.Y > 0f) list.Add(new Vector2(MathF.BitIncrement(p.X), MathF.BitDecrement(p.Y)));
                list.Add(p + new Vector2(0.8f * 60f * 0.3f, -0.8f * 60f * 0.7f));
            }
        for (int k = 0; k <= 200; k++) list.Add(new Vector2(k * (w / 200f) + 0.1234567f * (k % 7), h - k * (h / 200f)));
        for (int k = 0; k < list.Count; k++) list[k] = Vector2.Clamp(list[k], Vector2.Zero, new Vector2(w, h));
        return list;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(400, 600)]
    [InlineData(1080, 1920)]
    [InlineData(333, 777)]
    public void EveryRecordedPositionReadsBackAsTheSamePixel(int w, int h)
    {
        int ow = Screen.width, oh = Screen.height;
        try
        {
            Screen.width = w;
            Screen.height = h;
            var points = Points(w, h);
            var text = new StringWriter();
            var recorder = new InputRecorder(new Path(points), text);
            for (int i = 0; i < points.Count; i++) recorder.Sample(new InputSample(), i / 60.0);

            var script = ScriptedInput.Parse(text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // One line a frame (the first a down, then moves); a position repeated writes no line.
            var seen = new List<Vector2>();
            for (int i = 0; i < points.Count; i++)
            {
                var sample = new InputSample();
                script.Sample(sample, i / 60.0);
                seen.Add(sample.PointerPosition);
            }
            for (int i = 0; i < points.Count; i++)
                Assert.True(points[i] == seen[i], $"{w}x{h}: point {i} recorded at {points[i]:R} read back as {seen[i]:R}");
        }
        finally
        {
            Screen.width = ow;
            Screen.height = oh;
        }
    }

    /// <summary>A release at the top-left corner (a drag out past it) is written at (0, 0) and must
    /// be read as that corner, not as "no position".</summary>
    [Fact]
    public void AReleaseAtTheTopLeftCornerReadsBackThere()
    {
        var script = ScriptedInput.Parse(
        [
            """{"t": 0, "type": "down", "x": 0.5, "y": 0.5}""",
            """{"t": 0.1, "type": "up", "x": 0, "y": 0}""",
            """{"t": 0.2, "type": "down", "x": 0.5, "y": 0.5}""",
            """{"t": 0.3, "type": "up"}""",
        ]);
        var at = new List<(bool Held, Vector2 Position)>();
        foreach (var t in new[] { 0.0, 0.1, 0.2, 0.3 })
        {
            var sample = new InputSample();
            script.Sample(sample, t);
            at.Add((sample.PointerHeld, sample.PointerPosition));
        }
        var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        Assert.Equal([(true, middle), (false, new Vector2(0, Screen.height)), (true, middle), (false, middle)], at);
    }
}
