/*
 * Measures what the physics layer costs and reports it as named figures. A ball dropped on a floor
 * gives the resting height; then a level from BuildLevel is loaded twice, single-threaded and
 * multi-threaded, and stepped by hand. Within a pass each figure depends on the state left by the
 * one before: the drop is timed first, then the pile kept awake, then allocations and queries.
 */
using System.Diagnostics;
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;

namespace Shellstep.Bench;

/// <summary>Physics step with 200 bodies on a static level, and query costs in that world.</summary>
public sealed class PhysicsBench : IBenchGroup
{
    public string Name => "physics";

    public void Run(BenchReport report)
    {
        using (var rest = new EngineFixture(frameTime: 0.02))
        {
            GameObject ball = null!;
            rest.Load(() =>
            {
                var floor = new GameObject("floor");
                // Half its height below zero puts the floor's top at y = 0, so the figure reads as
                // height above ground.
                floor.transform.position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
                ball = new GameObject("ball");
                ball.transform.position = new Vector3(0, 2, 0);
                ball.AddComponent<SphereCollider>().radius = 0.5f;
                ball.AddComponent<Rigidbody>();
            });
            rest.StepSeconds(3);
            // Ground rays and hover heights must allow for this: the resting centre of a radius 0.5 sphere.
            report.Figure("physics.rest_height_sphere_r0.5", ball.transform.position.Y, "units");
        }
        foreach (bool multi in new[] { false, true })
        {
            string suffix = multi ? "_mt" : "";
            using var f = new EngineFixture(frameTime: 0.02);
            f.Load(() => BuildLevel(200));
            var world = PhysicsWorld.Current!;
            world.MultiThreaded = multi;
            world.Flush();
            // From the drop: falling, tumbling, piling up and coming to rest.
            var samples = new double[500];
            for (int i = 0; i < samples.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.OnPhysicsStep(0.02f);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            // The range copies the first 250 samples (250 steps of 0.02 s are 5 s), and Order
            // leaves samples itself in time order.
            var settling = samples[..250].Order().ToArray();
            var all = samples.Order().ToArray();
            report.Figure("physics.step_200_bodies_ms" + suffix, all[all.Length / 2], "ms");
            // Index (int)(250 * 0.9) = 225 of the sorted steps, which leaves 24 of the 250 above
            // it.
            report.Figure("physics.step_200_bodies_first5s_p90_ms" + suffix, settling[(int)(settling.Length * 0.9)], "ms");

            // Everything awake (no sleeping): the cost while the whole pile keeps moving.
            world.JitterWorld.AllowDeactivation = false;
            // Bodies that came to rest during the 500 steps may be asleep, so each is woken;
            // otherwise the figure would miss their cost.
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>()) rb.WakeUp();
            for (int i = 0; i < 200; i++) world.OnPhysicsStep(0.02f); // let the woken pile calm down first
            report.Figure("physics.step_200_bodies_awake_ms" + suffix,
                BenchReport.MedianMicroseconds(() => world.OnPhysicsStep(0.02f), 300) / 1000.0, "ms");
            // The same without this layer's pose sync and contact bookkeeping: the share Jitter2 itself takes.
            report.Figure("physics.step_200_bodies_awake_jitter_only_ms" + suffix,
                BenchReport.MedianMicroseconds(() => world.JitterWorld.Step(0.02f, multi), 300) / 1000.0, "ms");
            world.JitterWorld.AllowDeactivation = true;
            // The figures below carry no suffix and come from the single-threaded pass, which runs
            // first.
            if (multi) continue;

            report.Figure("physics.step_alloc_bytes", BenchReport.AllocatedBytesPerCall(() => world.OnPhysicsStep(0.02f), 200), "bytes");

            var rng = new Random(7);
            var origins = new Vector3[256];
            for (int i = 0; i < origins.Length; i++) origins[i] = new Vector3(rng.NextSingle() * 40 - 20, 10, rng.NextSingle() * 40 - 20);
            // Shared by the query lambdas, so each carries on where the last stopped; & 255 wraps
            // it over the 256 origins (256 gives 0), which needs a power-of-two length.
            int k = 0;
            int hits = 0;
            // One timed call casts 100 rays, hence the division by 100. Each runs from y = 10 down
            // to -10, past the floor's top.
            report.Figure("physics.raycast_us", BenchReport.MedianMicroseconds(() =>
            {
                for (int i = 0; i < 100; i++)
                    if (Physics.Raycast(origins[k++ & 255], -Vector3.UnitY, out _, 20f)) hits++;
            }, 300) / 100.0, "us");
            var buffer = new Collider[64];
            report.Figure("physics.overlap_sphere_us", BenchReport.MedianMicroseconds(() =>
            {
                for (int i = 0; i < 100; i++)
                {
                    var p = origins[k++ & 255];
                    Physics.OverlapSphereNonAlloc(new Vector3(p.X, 1, p.Z), 3f, buffer);
                }
            }, 300) / 100.0, "us");
            // One call makes one raycast and one overlap, so the bytes are for the pair.
            report.Figure("physics.query_alloc_bytes", BenchReport.AllocatedBytesPerCall(() =>
            {
                Physics.Raycast(origins[k++ & 255], -Vector3.UnitY, out _, 20f);
                Physics.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer);
            }, 1000), "bytes");
            if (hits == 0) Console.Error.WriteLine("physics bench: no ray hit anything");
        }
    }

    private static void BuildLevel(int bodies)
    {
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
        // Walls and ramps: the kind of static pieces a world section is made of.
        for (int i = 0; i < 40; i++)
        {
            var w = new GameObject("wall" + i);
            // The float divisor keeps the fraction: i = 10 gives a quarter turn and a wall at (0,
            // 1, 22). Turning by -a points the thin x side outward, and 40 lengths of 4 close a
            // circle of about 138.
            float a = i / 40f * MathF.Tau;
            w.transform.position = new Vector3(MathF.Cos(a) * 22, 1, MathF.Sin(a) * 22);
            w.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            w.AddComponent<BoxCollider>().size = new Vector3(1, 2, 4);
        }
        for (int i = 0; i < 8; i++)
        {
            var r = new GameObject("ramp" + i);
            r.transform.position = new Vector3(-14 + i * 4, 0.5f, 12);
            r.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
            r.AddComponent<BoxCollider>().size = new Vector3(3, 0.5f, 6);
        }
        // The fixed seed gives both threading passes the same starting poses, so their figures
        // compare.
        var rng = new Random(3);
        for (int i = 0; i < bodies; i++)
        {
            var go = new GameObject("body" + i);
            // Rows of 20, 2 units apart: i = 45 gives x = 5, z = 2 and the position (-9, 1, -6).
            int x = i % 20, z = i / 20;
            go.transform.position = new Vector3(-19 + x * 2f, 1 + (i % 3) * 1.5f, -10 + z * 2f);
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 3, rng.NextSingle() * 3, rng.NextSingle() * 3);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().size = new Vector3(0.8f);
            else go.AddComponent<SphereCollider>().radius = 0.45f;
            go.AddComponent<Rigidbody>();
        }
    }
}
