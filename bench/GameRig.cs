using System.Diagnostics;
using Shellstep.Game;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Testing;

namespace Shellstep.Bench;

/// <summary>The game scene started headless for a measurement, and the per-frame sampling the game groups share.</summary>
internal static class GameRig
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>A fresh engine on world 1's home screen, past the tutorial, with no log lines kept.</summary>
    public static EngineFixture StartWorldOne()
    {
        ResetStatics();
        var f = EngineFixture.WithTempData(Frame);
        // Play as it is shipped: no log lines kept (the game writes several every frame).
        Platform.Diagnostics.Debug.SetSinks(new ConsoleLogSink(LogLevel.Warning));
        f.Store.SetInt("tutorialLevel", 1);
        GameSetup.RegisterScenes(f.Engine);
        GameSetup.RegisterDump();
        f.Engine.Scenes.LoadNow(GameScene.Name);
        return f;
    }

    /// <summary>The game's singletons are static: forget the previous engine's.</summary>
    public static void ResetStatics()
    {
        GameStatics.Reset();
        GameTemplates.WorldsOverride = null;
    }

    /// <summary>The soldiers cannot die: at the end of every frame each gets back the health it has now.
    /// (Their health stays what the game gives them, so their texts are the game's own.)</summary>
    public static void KeepAlive(EngineFixture f, IEnumerable<Shellstep.Game.Combat.SoldierBase> soldiers)
    {
        var kept = soldiers.Select(s => (Soldier: s, Health: s.health)).ToArray();
        f.Engine.FrameEnded += () =>
        {
            foreach (var (s, h) in kept) s.health = h;
        };
    }

    /// <summary>The machine cannot die: at the end of every frame it is back at full health (its
    /// own maximum, so its texts are the game's own).</summary>
    public static void KeepMachineAlive(EngineFixture f)
    {
        var health = Shellstep.Game.Player.PlayerHealth.instance!;
        f.Engine.FrameEnded += () =>
        {
            if (health.Exists()) health.currentHealth = health.maxHealth;
        };
    }

    /// <summary>Steps until at least <paramref name="gameSeconds"/> of play and <paramref name="wallSeconds"/>
    /// of real time passed, so the runtime has recompiled the hot code before anything is timed.</summary>
    public static void WarmUp(EngineFixture f, double gameSeconds, double wallSeconds)
    {
        var clock = Stopwatch.StartNew();
        double end = Time.timeAsDouble + gameSeconds;
        while (Time.timeAsDouble < end || clock.Elapsed.TotalSeconds < wallSeconds) f.Engine.Frame(Frame);
    }

    /// <summary>Times <paramref name="frames"/> frames: the simulation only (the input source, a script or
    /// the automatic player, and drawing left out), the physics steps inside them, and the managed bytes.</summary>
    public static FrameStats Measure(EngineFixture f, int frames, Action? afterFrame = null)
    {
        var sim = new double[frames];
        var physics = new double[frames];
        var frameBytes = new long[frames];
        var collections = new int[frames];
        var parts = new double[7];
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            int g0 = GC.CollectionCount(0);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            f.Engine.Frame(Frame);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            bytes += a1 - a0;
            frameBytes[i] = a1 - a0;
            collections[i] = GC.CollectionCount(0) - g0;
            var t = f.Engine.LastFrame;
            sim[i] = FrameTimings.Ms(t.Simulation);
            physics[i] = FrameTimings.Ms(t.Physics);
            parts[0] += FrameTimings.Ms(t.FixedUpdate);
            parts[1] += FrameTimings.Ms(t.Physics);
            parts[2] += FrameTimings.Ms(t.Update);
            parts[3] += FrameTimings.Ms(t.Routines);
            parts[4] += FrameTimings.Ms(t.Animation);
            parts[5] += FrameTimings.Ms(t.Late);
            parts[6] += FrameTimings.Ms(t.Simulation);
            afterFrame?.Invoke();
        }
        for (int k = 0; k < parts.Length; k++) parts[k] /= frames;
        return new FrameStats(sim, physics, bytes / (double)frames)
        {
            FrameMs = sim,
            PhysicsMs = physics,
            FrameBytes = frameBytes,
            Collections = collections,
            Breakdown = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"fixed {parts[0]:0.###} physics {parts[1]:0.###} update {parts[2]:0.###} routines {parts[3]:0.###} animation {parts[4]:0.###} late {parts[5]:0.###} of {parts[6]:0.###} ms (means)"),
        };
    }
}

/// <summary>Per-frame samples of one measurement.</summary>
internal sealed class FrameStats
{
    private readonly double[] _sorted;
    private readonly double[] _physicsSorted;

    public FrameStats(double[] simulationMs, double[] physicsMs, double bytesPerFrame)
    {
        _sorted = (double[])simulationMs.Clone();
        Array.Sort(_sorted);
        _physicsSorted = (double[])physicsMs.Clone();
        Array.Sort(_physicsSorted);
        BytesPerFrame = bytesPerFrame;
    }

    public double Median => _sorted[_sorted.Length / 2];
    public double P90 => _sorted[(int)(_sorted.Length * 0.9)];
    public double Max => _sorted[^1];
    public double PhysicsMedian => _physicsSorted[_physicsSorted.Length / 2];
    public double BytesPerFrame { get; }

    /// <summary>Mean time per frame in each part of the frame, as one line.</summary>
    public string Breakdown { get; init; } = "";

    /// <summary>Each frame in order: its simulation time, its managed bytes, the collections during it.</summary>
    public double[] FrameMs { get; init; } = [];
    public long[] FrameBytes { get; init; } = [];
    public int[] Collections { get; init; } = [];
    public double[] PhysicsMs { get; init; } = [];

    /// <summary>What the frames over the 90th percentile had in them: collections, and copies made
    /// (frames that allocated), against the frames under it.</summary>
    public string SlowFrames()
    {
        double p90 = P90;
        int slow = 0, slowGc = 0, slowAlloc = 0, fast = 0, fastAlloc = 0, gcs = 0;
        double slowMs = 0, slowPhysics = 0, fastMs = 0, fastPhysics = 0;
        for (int i = 0; i < FrameMs.Length; i++)
        {
            gcs += Collections[i];
            if (FrameMs[i] > p90)
            {
                slow++;
                slowMs += FrameMs[i];
                slowPhysics += PhysicsMs[i];
                if (Collections[i] > 0) slowGc++;
                if (FrameBytes[i] > 0) slowAlloc++;
            }
            else
            {
                fast++;
                fastMs += FrameMs[i];
                fastPhysics += PhysicsMs[i];
                if (FrameBytes[i] > 0) fastAlloc++;
            }
        }
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{gcs} collections in {FrameMs.Length} frames; over the p90 {slow} frames: {slowGc} with a collection, {slowAlloc} making copies ({(slow == 0 ? 0 : 100.0 * slowAlloc / slow):0}%); under it {(fast == 0 ? 0 : 100.0 * fastAlloc / fast):0}% making copies; mean frame over the p90 {(slow == 0 ? 0 : slowMs / slow):0.000} ms of which physics {(slow == 0 ? 0 : slowPhysics / slow):0.000}, under it {(fast == 0 ? 0 : fastMs / fast):0.000} ms of which physics {(fast == 0 ? 0 : fastPhysics / fast):0.000}");
    }
}
