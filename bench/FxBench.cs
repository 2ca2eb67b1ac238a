/*
 * Measures two effect workloads, each in a fixture of its own. The first keeps exactly 5000
 * particles alive, times the simulation step by itself, and takes allocation over whole frames.
 * The second steps 200 objects that share one looping clip and controller, so its time is that of
 * the whole frame, including curve sampling and the clip's event.
 */
using System.Numerics;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;

namespace Shellstep.Bench;

/// <summary>Effects and animation: particle simulation and animator stepping, time and allocation per frame.</summary>
public sealed class FxBench : IBenchGroup
{
    public string Name => "fx";

    private sealed class Receiver : Behaviour
    {
        public int hits;

        /// <summary>
        /// The clip's event refers to this method by name, so renaming it means changing the
        /// AddEvent call too.
        /// </summary>
        public void Step() => hits++;
    }

    public void Run(BenchReport report)
    {
        using (var f = new EngineFixture())
        {
            ParticleSystem ps = null!;
            f.Load(() =>
            {
                ps = new GameObject("sparks").AddComponent<ParticleSystem>();
                ps.main.maxParticles = 5000;
                // Far longer than the measurement: its 2020 Simulate calls advance about 34 s, so
                // no particle expires and the load stays constant.
                ps.main.startLifetime = 1e6f;
                ps.main.startSpeed = new MinMaxCurve(1f, 4f);
                ps.main.gravityModifier = 0.2f;
                ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
                ps.shape.shapeType = ParticleSystemShapeType.Sphere;
                // With no steady rate, the single burst at time 0 supplies the whole count, which
                // equals maxParticles.
                ps.emission.rateOverTime = 0f;
                ps.emission.bursts = [new Burst(0f, 5000)];
                ps.colorOverLifetime.enabled = true;
                ps.colorOverLifetime.color = Gradient.Between(Color.white, new Color(1, 0.3f, 0, 0));
                ps.sizeOverLifetime.enabled = true;
                ps.velocityOverLifetime.enabled = true;
                ps.velocityOverLifetime.drag = 0.1f;
            });
            f.Step(5);
            // Checked before timing, since a smaller count would give a figure that looks fast but
            // measures less work.
            if (ps.particleCount != 5000) throw new InvalidOperationException($"expected 5000 particles, have {ps.particleCount}");
            report.Figure("fx.particles_5000_step_us", BenchReport.MedianMicroseconds(() => ps.Simulate(1f / 60f), 2000), "us");
            report.Figure("fx.particles_frame_alloc_bytes", BenchReport.AllocatedBytesPerCall(() => f.Step(), 1000), "bytes");
        }

        using (var f = new EngineFixture())
        {
            var controller = new AnimatorController("bob");
            controller.AddParameter("state", 0);
            var clip = new AnimationClip("bob") { isLooping = true, length = 1f };
            // An empty path is the animated object itself; the path body below is its child, which
            // must carry that name for the last two curves to find it.
            clip.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.3f), new Keyframe(1, 0)));
            clip.SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 360));
            clip.SetCurve("body", typeof(Transform), "localScale.x", AnimationCurve.EaseInOut(0, 1, 1, 1.2f));
            clip.SetCurve("body", typeof(MeshRenderer), "material._BaseColor.g", AnimationCurve.Linear(0, 1, 1, 0));
            clip.AddEvent(0.5f, "Step");
            var idle = controller.AddState("idle", clip);
            var other = controller.AddState("other", clip);
            // Nothing here moves state away from 0, so this condition stays unmet while the
            // animators still have transitions to check.
            controller.AddAnyStateTransition(other).AddCondition(AnimatorConditionMode.Equals, 1, "state");
            controller.AddAnyStateTransition(idle).AddCondition(AnimatorConditionMode.Equals, 0, "state");
            var shared = new Material("Lit");
            f.Load(() =>
            {
                for (int i = 0; i < 200; i++)
                {
                    var go = new GameObject("bot" + i);
                    go.transform.position = new Vector3(i, 0, 0);
                    go.AddComponent<Receiver>();
                    var body = new GameObject("body", go.transform);
                    body.AddComponent<MeshRenderer>().sharedMaterial = shared;
                    go.AddComponent<Animator>().runtimeAnimatorController = controller;
                }
            });
            // Runs the first frames untimed, which keeps the set-up of 400 objects out of both
            // figures.
            f.Step(120);
            report.Figure("fx.animators_200_step_us", BenchReport.MedianMicroseconds(() => f.Step(), 2000), "us");
            report.Figure("fx.animators_frame_alloc_bytes", BenchReport.AllocatedBytesPerCall(() => f.Step(), 1000), "bytes");
        }
    }
}
