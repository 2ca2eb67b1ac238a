using System.Diagnostics;
using System.Globalization;
using Shellstep.Game.Core;
using Shellstep.Game.Content;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;

namespace Shellstep.Bench;

/// <summary>
/// What scene loads and level starts cost, warm (each done several times, the median and the
/// worst): a world's copy into the game scene as its first Play frame makes it, its removal, and
/// the game scene's reload in standing frames (the longest standing frame and how many there are).
/// </summary>
public sealed class LoadBench : IBenchGroup
{
    public string Name => "loads";

    private const int Rounds = 9;

    public void Run(BenchReport report)
    {
        using var f = GameRig.StartWorldOne();
        f.Engine.BuildScenesAcrossFrames = true;
        f.Engine.CollectAfterLoad = true;
        f.StepSeconds(1);
        var levels = EngineObject.FindObjectOfType<LevelManager>()!.levels;
        for (int w = 0; w < levels.Count; w++)
        {
            var copy = new List<double>();
            var removal = new List<double>();
            for (int i = 0; i < Rounds; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var world = EngineObject.Instantiate(levels[w], LevelManager.WorldSpawn, System.Numerics.Quaternion.Identity);
                copy.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                t0 = Stopwatch.GetTimestamp();
                EngineObject.DestroyImmediate(world);
                removal.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                f.Step();
            }
            report.Figure($"loads.world_{w + 1}_first_copy_ms", copy[0], "ms");
            report.Figure($"loads.world_{w + 1}_copy_ms", Median(copy), "ms");
            report.Figure($"loads.world_{w + 1}_copy_worst_ms", copy.Skip(1).Max(), "ms");
            report.Figure($"loads.world_{w + 1}_destroy_ms", Median(removal), "ms");
        }

        // The game scene reloaded (as the game does after a world is won): standing frames only.
        var longest = new List<double>();
        var count = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            int frame = Time.frameCount;
            SceneManager.LoadScene(GameScene.Name);
            double worst = 0;
            int standing = 0;
            do
            {
                f.Step();
                if (!f.Engine.LastFrameStood) break;
                standing++;
                worst = Math.Max(worst, FrameTimings.Ms(f.Engine.LastFrame.Simulation));
            }
            while (standing < 1000);
            longest.Add(worst);
            count.Add(standing);
            if (Time.frameCount != frame + 1) Console.WriteLine($"loads: the reload's first frame came {Time.frameCount - frame} frames on");
            f.StepSeconds(0.5);
        }
        report.Figure("loads.reload_longest_standing_frame_ms", Median(longest), "ms");
        report.Figure("loads.reload_longest_standing_frame_worst_ms", longest.Skip(1).Max(), "ms");
        report.Figure("loads.reload_standing_frames", Median(count), "frames");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
