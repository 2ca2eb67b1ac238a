using System.Diagnostics;
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;

namespace Shellstep.Bench;

/// <summary>Navigation: bake of a whole level, long path queries, a crowd of agents stepping.</summary>
public sealed class NavBench : IBenchGroup
{
    public string Name => "nav";

    public void Run(BenchReport report)
    {
        var settings = new NavMeshBuildSettings();
        var geometry = new NavGeometry();
        BuildLevel(geometry);

        NavMeshData mesh = NavMeshBuilder.Build(geometry, settings);
        var bakes = new double[41];
        for (int i = 0; i < 2; i++) mesh = NavMeshBuilder.Build(geometry, settings);
        for (int i = 0; i < bakes.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            mesh = NavMeshBuilder.Build(geometry, settings);
            bakes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(bakes);
        report.Figure("nav.bake_world_ms", bakes[bakes.Length / 2], "ms");
        report.Figure("nav.cells", mesh.cellCount, "cells");
        report.Figure("nav.kept_bytes", mesh.keptBytes, "B");
        report.Figure("nav.bake_scratch_bytes", NavMeshBuilder.ScratchBytes, "B");

        var rng = new Random(12345);
        var corners = new List<Vector3>(64);
        const int queries = 400;
        var pairs = new (Vector3 From, Vector3 To)[queries];
        for (int i = 0; i < queries; i++)
        {
            Vector3 a, b;
            do
            {
                a = RandomPoint(mesh, rng);
                b = RandomPoint(mesh, rng);
            } while (MathF.Abs(a.X - b.X) < 60f);
            pairs[i] = (a, b);
        }
        int q = 0;
        // Long warm-up: the JIT's later tiers come in only after a while of steady calls.
        double pathUs = BenchReport.MedianMicroseconds(() =>
        {
            var (from, to) = pairs[q++ % queries];
            mesh.FindPath(from, to, corners);
        }, 4 * queries, warmup: 4 * queries);
        report.Figure("nav.path_query_us", pathUs, "us");
        int complete = 0, cornerSum = 0;
        foreach (var (from, to) in pairs)
        {
            if (mesh.FindPath(from, to, corners) == NavPathStatus.PathComplete) complete++;
            cornerSum += corners.Count;
        }
        report.Figure("nav.path_query_complete", 100.0 * complete / queries, "%");
        // Long routes search a corridor of the region graph, not the whole mesh: how much longer they come out.
        double sumFast = 0, sumExact = 0;
        var exact = new List<Vector3>(64);
        foreach (var (from, to) in pairs)
        {
            mesh.FindPath(from, to, corners);
            mesh.exactSearchOnly = true;
            mesh.FindPath(from, to, exact);
            mesh.exactSearchOnly = false;
            sumFast += PathLength(corners);
            sumExact += PathLength(exact);
        }
        report.Figure("nav.path_query_length_over_exact", 100.0 * (sumFast / sumExact - 1.0), "%");
        report.Figure("nav.path_query_corners", cornerSum / (double)queries, "corners");

        // The common case in play: a wander point within 10 m of where the agent stands.
        var near = new (Vector3 From, Vector3 To)[queries];
        for (int i = 0; i < queries; i++)
        {
            var a = RandomPoint(mesh, rng);
            Vector3 b;
            do b = RandomPoint(mesh, rng); while (Vector3.Distance(a, b) > 10f);
            near[i] = (a, b);
        }
        double nearUs = BenchReport.MedianMicroseconds(() =>
        {
            var (from, to) = near[q++ % queries];
            mesh.FindPath(from, to, corners);
        }, queries, warmup: 50);
        report.Figure("nav.path_query_10m_us", nearUs, "us");
        report.Figure("nav.sample_position_us", BenchReport.MedianMicroseconds(() =>
        {
            var (from, _) = near[q++ % queries];
            mesh.SamplePosition(from + new Vector3(1.3f, 1f, -0.7f), out _, 3f);
        }, queries, warmup: 50), "us");

        var agents = new NavAgentMotor[50];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = new NavAgentMotor { stoppingDistance = i % 2 == 0 ? 0f : 1f };
            agents[i].Warp(RandomPoint(mesh, rng));
        }
        void Frame()
        {
            foreach (var agent in agents)
            {
                if (agent.remainingDistance <= agent.stoppingDistance)
                    agent.SetDestination(RandomPoint(mesh, rng), mesh);
                agent.Step(1f / 60f, mesh);
            }
        }
        double frameUs = BenchReport.MedianMicroseconds(Frame, 600, warmup: 60);
        report.Figure("nav.motors_50_step_us", frameUs, "us");
        report.Figure("nav.motors_50_step_bytes", BenchReport.AllocatedBytesPerCall(Frame, 600), "B");

        RunScene(report);
        WorldMeshes(report);
    }

    /// <summary>What the game's own baked meshes (tutorial and worlds, baked ahead) keep for the process's lifetime.</summary>
    private static void WorldMeshes(BenchReport report)
    {
        NavBakeCache.Clear();
        using var f = GameRig.StartWorldOne();
        for (int i = 0; i < 3; i++) f.Step();
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 30;
        while (NavBakeCache.HeldBack > 0 || NavBakeCache.Finished().Count < 2)
        {
            if (Stopwatch.GetTimestamp() > deadline) break;
            Thread.Sleep(20);
        }
        Thread.Sleep(200);
        var meshes = NavBakeCache.Finished();
        long sum = 0, max = 0;
        foreach (var m in meshes)
        {
            sum += m.keptBytes;
            max = Math.Max(max, m.keptBytes);
        }
        report.Figure("nav.world_meshes", meshes.Count, "meshes");
        report.Figure("nav.world_kept_bytes_mean", meshes.Count == 0 ? 0 : sum / (double)meshes.Count, "B");
        report.Figure("nav.world_kept_bytes_max", max, "B");
        report.Figure("nav.world_kept_bytes_total", sum, "B");
        report.Figure("nav.bake_worker_scratch_released_bytes", NavBakeCache.ReleasedScratchBytes, "B");
        NavBakeCache.Clear();
    }

    /// <summary>
    /// The same level as collider objects in a running scene: the surface's bake (gathering the
    /// colliders included), then whole headless frames with 50 agents wandering on it.
    /// </summary>
    private static void RunScene(BenchReport report)
    {
        using var f = new EngineFixture(frameTime: 1.0 / 60.0);
        NavMeshSurface surface = null!;
        var agents = new NavMeshAgent[50];
        f.Load(() =>
        {
            int n = 0;
            BuildLevel(new NavGeometry(), (center, half, rotation) =>
            {
                var go = new GameObject("piece" + n++);
                go.transform.position = center;
                go.transform.rotation = rotation;
                go.AddComponent<BoxCollider>().size = half * 2f;
            });
            surface = new GameObject("navigation").AddComponent<NavMeshSurface>();
            for (int i = 0; i < agents.Length; i++)
            {
                agents[i] = new GameObject("agent" + i).AddComponent<NavMeshAgent>();
                agents[i].stoppingDistance = i % 2 == 0 ? 0f : 1f;
                agents[i].gameObject.AddComponent<Wanderer>();
            }
        });
        for (int i = 0; i < 5; i++) surface.BuildNavMesh();
        var bakes = new double[21];
        for (int i = 0; i < bakes.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            bakes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(bakes);
        report.Figure("nav.surface_bake_ms", bakes[bakes.Length / 2], "ms");

        var mesh = surface.navMeshData!;
        var rng = new Random(5);
        foreach (var agent in agents) agent.Warp(RandomPoint(mesh, rng));
        Wanderer.Rng = rng;
        Wanderer.Mesh = mesh;
        void Frame() => f.Step();
        report.Figure("nav.agents_50_frame_us", BenchReport.MedianMicroseconds(Frame, 600, warmup: 120), "us");
        report.Figure("nav.agents_50_frame_bytes", BenchReport.AllocatedBytesPerCall(Frame, 600), "B");
    }

    /// <summary>Picks a new random point of the main floor whenever its agent has arrived.</summary>
    private sealed class Wanderer : Behaviour
    {
        public static Random Rng = new(1);
        public static NavMeshData? Mesh;
        private NavMeshAgent? _agent;

        public override void Start() => _agent = GetComponent<NavMeshAgent>();

        public override void Update()
        {
            if (_agent == null || Mesh == null) return;
            if (_agent.remainingDistance <= _agent.stoppingDistance) _agent.SetDestination(RandomPoint(Mesh, Rng));
        }
    }

    private static double PathLength(List<Vector3> corners)
    {
        double sum = 0;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>A random walkable point of the level's main floor (not a crate top or other island).</summary>
    private static Vector3 RandomPoint(NavMeshData mesh, Random rng)
    {
        var home = new Vector3(-57f, 0f, 0f);
        mesh.SamplePosition(home, out var homeHit, 3f);
        while (true)
        {
            var p = new Vector3(-60f + 120f * rng.NextSingle(), 2f, -20f + 40f * rng.NextSingle());
            if (mesh.SamplePosition(p, out var hit, 3f) && mesh.SameRegion(hit.position, homeHit.position)) return hit.position;
        }
    }

    /// <summary>
    /// A 120 m × 40 m level of six 20 m sections along +x at different heights, joined by ramps;
    /// in each section a cross wall with two openings, crates, pillars, and low walls round the edge;
    /// one section has a bridge over its floor.
    /// </summary>
    internal static void BuildLevel(NavGeometry g) => BuildLevel(g, null);

    /// <summary>The level, each box also handed to <paramref name="box"/> (centre, half sizes, rotation) when given.</summary>
    internal static void BuildLevel(NavGeometry g, Action<Vector3, Vector3, Quaternion>? box)
    {
        void Add(Vector3 center, Vector3 half, Quaternion rotation)
        {
            g.AddBox(center, half, rotation);
            box?.Invoke(center, half, rotation);
        }

        float[] heights = [0f, 0f, 2f, 2f, 0.5f, 3f];
        var rng = new Random(99);
        for (int s = 0; s < heights.Length; s++)
        {
            float x0 = -60f + 20f * s, h = heights[s];
            Box(Add, x0, x0 + 14, -20, 20, h - 0.5f, h);
            // Connector to the next section: a ramp 8 m wide (or a flat strip), the rest a drop.
            if (s + 1 < heights.Length)
            {
                float next = heights[s + 1];
                float angle = MathF.Atan2(next - h, 6f);
                float length = MathF.Sqrt(36f + (next - h) * (next - h));
                var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
                var up = Vector3.Transform(Vector3.UnitY, rotation);
                float zc = s % 2 == 0 ? -8f : 8f;
                Add(new Vector3(x0 + 17, (h + next) / 2, zc) - up * 0.15f, new Vector3(length / 2, 0.15f, 4f), rotation);
            }
            // Cross wall with two openings.
            Box(Add, x0 + 7, x0 + 7.5f, -20, -12, h, h + 3);
            Box(Add, x0 + 7, x0 + 7.5f, -8, 6, h, h + 3);
            Box(Add, x0 + 7, x0 + 7.5f, 10, 20, h, h + 3);
            // Low walls along the long edges.
            Box(Add, x0, x0 + 14, -20, -19.5f, h, h + 1);
            Box(Add, x0, x0 + 14, 19.5f, 20, h, h + 1);
            // Crates and pillars, some turned.
            for (int k = 0; k < 12; k++)
            {
                var c = new Vector3(x0 + 1 + 12 * rng.NextSingle(), h + 0.5f, -18 + 36 * rng.NextSingle());
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.PI);
                Add(c, new Vector3(0.5f + rng.NextSingle(), 0.5f + 1.5f * (k % 3), 0.5f + rng.NextSingle()), turn);
            }
        }
        // A bridge over section 1 reached by two ramps.
        float bx = -40f;
        Box(Add, bx + 3, bx + 11, -2, 2, 2.8f, 3f);
        Add(new Vector3(bx + 1.5f, 1.5f, 0) - Vector3.UnitY * 0.1f, new Vector3(1.5f / MathF.Cos(MathF.Atan2(3, 3)), 0.1f, 2f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(3, 3) * 0.999f));
    }

    private static void Box(Action<Vector3, Vector3, Quaternion> add, float x0, float x1, float z0, float z1, float y0, float y1)
        => add(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3((x1 - x0) / 2, (y1 - y0) / 2, (z1 - z0) / 2), Quaternion.Identity);
}
