/*
 * Checks the particle system by running it in fixed frames and reading its live particles. Most
 * tests create one system with Build, often shaped by OneShot into a single burst, then call Play
 * and step the fixture before counting or inspecting. Nothing is emitted until a step runs, so a
 * step comes between Play and the first check of particles. Two tests build their own scenes: one
 * for parents, children and template copies, the other for repeatability from a fresh engine.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// Frames of 0.02 s make the times below whole numbers of steps; 0.5 s is 25 frames.
    /// </summary>
    private readonly EngineFixture _f = new(frameTime: 0.02);

    public void Dispose() => _f.Dispose();

    private ParticleSystem Build(Action<ParticleSystem> setup, string name = "fx", Vector3 position = default)
    {
        ParticleSystem ps = null!;
        _f.Load(() =>
        {
            var go = new GameObject(name);
            go.transform.position = position;
            ps = go.AddComponent<ParticleSystem>();
            // Switched off before setup runs, so the system waits for Play; setup may still
            // override this or any other setting.
            ps.main.playOnAwake = false;
            setup(ps);
        });
        return ps;
    }

    /// <summary>
    /// Leaves one burst at time zero as the sole source of particles, and a start speed of zero so
    /// that they stay where they were emitted. Tests that need motion set the speed again
    /// afterwards.
    /// </summary>
    private static void OneShot(ParticleSystem ps, int burst, float lifetime)
    {
        ps.main.loop = false;
        ps.main.duration = 0.5f;
        ps.main.startLifetime = lifetime;
        ps.main.startSpeed = 0f;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = [new Burst(0f, burst)];
    }

    [Fact]
    public void BurstEmitsItsCountAndLifetimeEndsTheParticles()
    {
        var ps = Build(p => OneShot(p, 25, 1f));
        ps.Play();
        _f.Step();
        Assert.Equal(25, ps.particleCount);
        Assert.True(ps.isPlaying);
        // After 0.92 s the one-second lifetime is still running; another 0.2 s takes it past the
        // end at 1.12 s. The system counts as playing until then, although its duration is only
        // 0.5 s.
        _f.StepSeconds(0.9);
        Assert.Equal(25, ps.particleCount);
        _f.StepSeconds(0.2);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    /// <summary>
    /// The expected count is the smaller of the cap and the burst, and a cap of zero allows none.
    /// </summary>
    [Theory]
    [InlineData(1000, 20, 20)]  // a short burst from a large store
    [InlineData(10, 50, 10)]    // the cap holds while the store grows
    [InlineData(40, 40, 40)]    // growth past the first block keeps every particle
    [InlineData(0, 5, 0)]
    public void TheStoreGrowsOnDemandUpToMaxParticles(int max, int burst, int expected)
    {
        var ps = Build(p =>
        {
            OneShot(p, burst, 5f);
            p.main.maxParticles = max;
        });
        ps.Play();
        _f.Step();
        Assert.Equal(expected, ps.particleCount);
        // Particles covers the live ones alone, whatever the size of the store behind it.
        Assert.Equal(expected, ps.Particles.Length);
    }

    [Fact]
    public void ASystemOnTheStoreOfAnEarlierOneSimulatesExactlyAsBefore()
    {
        List<Particle[]> Run()
        {
            var ps = Build(p =>
            {
                OneShot(p, 40, 5f);
                p.main.startSpeed = 3f;
                // A fixed seed makes both runs draw the same numbers, so any difference must come
                // from the reused store.
                p.useAutoRandomSeed = false;
                p.randomSeed = 7;
            });
            ps.Play();
            var frames = new List<Particle[]>();
            for (int i = 0; i < 20; i++)
            {
                _f.Step();
                // Copied out each frame, since the system goes on changing its store and gives it
                // up when destroyed.
                frames.Add(ps.Particles.ToArray());
            }
            EngineObject.DestroyImmediate(ps.gameObject);
            Assert.Equal(0, ps.particleCount);
            return frames;
        }
        var first = Run();
        // Stores left by systems that are gone, full of particles that are not the next system's.
        var junk = new Particle { position = new Vector3(float.NaN), velocity = new Vector3(99f), size = -1f, startLifetime = 1e6f, remainingLifetime = 1e6f, color = Color.red };
        // Forty particles need the 64 length; the smaller ones cover the growth on the way there.
        // Four of each make it likely that the second run is served from this junk.
        foreach (int length in new[] { 16, 32, 64 })
            for (int i = 0; i < 4; i++)
            {
                var store = new Particle[length];
                Array.Fill(store, junk);
                ParticleStores.Give(store);
            }
        var again = Run();
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Length, again[i].Length);
            Assert.True(first[i].SequenceEqual(again[i]), $"frame {i}: the particles differ");
        }
        // Guards against a comparison that passes because both runs were empty.
        Assert.Equal(40, again[^1].Length);
    }

    [Fact]
    public void RateEmitsOverTimeAndMaxParticlesCaps()
    {
        var ps = Build(p =>
        {
            p.main.startLifetime = 100f;
            p.emission.rateOverTime = 50f;
            p.main.maxParticles = 30;
        });
        ps.Play();
        _f.StepSeconds(0.4);
        // 50 per second for 0.4 s is 20, with one either way for frame rounding. By 1.4 s it would
        // be 70, but the cap holds it at 30, and the long lifetime rules out deaths.
        Assert.InRange(ps.particleCount, 19, 21);
        _f.StepSeconds(1.0);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void StopLetsParticlesLiveOutAndStopActionDestroysAfterwards()
    {
        var ps = Build(p =>
        {
            p.main.startLifetime = 0.5f;
            p.emission.rateOverTime = 100f;
            p.main.stopAction = ParticleSystemStopAction.Destroy;
        });
        ps.Play();
        _f.StepSeconds(0.3);
        // About 30 particles at 100 per second, none yet older than 0.5 s.
        int live = ps.particleCount;
        Assert.True(live > 20);
        ps.Stop();
        Assert.False(ps.isEmitting);
        // isPlaying turns false as soon as emission stops, even with particles still alive, so it
        // cannot be used to tell when the effect has faded.
        Assert.False(ps.isPlaying);
        _f.Step();
        Assert.InRange(ps.particleCount, 1, live);
        // The stop action waits for the last particle; 0.6 s more outlasts the 0.5 s lifetime, and
        // then the object goes.
        Assert.False(ps.gameObject.IsDestroyed);
        _f.StepSeconds(0.6);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.gameObject.IsDestroyed);
    }

    [Fact]
    public void StopAndClearAndOneShotEndDisable()
    {
        var ps = Build(p =>
        {
            OneShot(p, 10, 0.2f);
            p.main.stopAction = ParticleSystemStopAction.Disable;
        });
        ps.Play();
        _f.Step();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        // Clearing empties the system at once, but the stop action is carried out during the next
        // step.
        _f.Step();
        Assert.False(ps.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    public void WorldParticlesStayWhereTheyWereEmittedLocalOnesFollow(ParticleSystemSimulationSpace space, float expectedShift)
    {
        var ps = Build(p =>
        {
            OneShot(p, 1, 10f);
            // With no shape the particle starts exactly at the system's origin, which is why x is
            // 1 before the move.
            p.shape.enabled = false;
            p.main.simulationSpace = space;
        }, position: new Vector3(1, 0, 0));
        ps.Play();
        _f.Step();
        var before = Drawn(ps);
        ps.transform.position += new Vector3(5, 0, 0);
        _f.Step();
        var after = Drawn(ps);
        Assert.Equal(expectedShift, after.X - before.X, 3);
        Assert.Equal(1f, before.X, 3);
    }

    /// <summary>
    /// Gives the world position a particle is seen at: local-space particles are stored relative to
    /// the system and must go through its transform. Needs at least one live particle.
    /// </summary>
    private static Vector3 Drawn(ParticleSystem ps)
    {
        var p = ps.Particles[0].position;
        return ps.simulatesInWorld ? p : ps.transform.TransformPoint(p);
    }

    [Fact]
    public void GravityColourAndSizeOverLifetime()
    {
        var ps = Build(p =>
        {
            OneShot(p, 1, 1f);
            p.shape.enabled = false;
            p.main.gravityModifier = 1f;
            p.main.startSize = 2f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.Between(Color.white, new Color(1, 0, 0, 0));
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = AnimationCurve.Linear(0, 1, 1, 0);
        });
        ps.Play();
        _f.Step();
        // About half of the one-second lifetime has passed: alpha is near 0.5 and size near 2 *
        // 0.5 = 1. Gravity near 9.8 gives a fall speed of about 4.9.
        _f.StepSeconds(0.5);
        var p = ps.Particles[0];
        Assert.True(p.velocity.Y < -4f);
        Assert.InRange(p.color.a, 0.4f, 0.6f);
        Assert.InRange(p.size, 0.8f, 1.2f);
    }

    [Fact]
    public void ChildSystemsPlayAndStopWithTheParentAndPlayOnAwakeStartsCopies()
    {
        ParticleSystem parent = null!, child = null!, copyChild = null!;
        _f.Load(() =>
        {
            var go = new GameObject("p");
            parent = go.AddComponent<ParticleSystem>();
            parent.main.playOnAwake = false;
            var c = new GameObject("c", go.transform);
            child = c.AddComponent<ParticleSystem>();
            child.main.playOnAwake = false;

            var t = GameObject.CreateTemplate("death");
            var tc = new GameObject("sparks", t.transform);
            var tps = tc.AddComponent<ParticleSystem>();
            // playOnAwake is left alone here, so the copy has to start by itself; Play is never
            // called on it.
            OneShot(tps, 8, 1f);
            copyChild = EngineObject.Instantiate(t).GetComponentInChildren<ParticleSystem>()!;
        });
        parent.Play();
        Assert.True(child.isPlaying);
        parent.Stop();
        Assert.False(child.isEmitting);
        // The child was stopped along with its parent, so it must stay stopped when the parent
        // plays alone.
        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);

        _f.Step();
        Assert.Equal(8, copyChild.particleCount);
    }

    [Fact]
    public void SameSeedSameParticles()
    {
        Vector3[] Run()
        {
            // A new engine for each run puts all random state back to its start. No seed is set,
            // so the one chosen automatically must repeat as well.
            using var f = new EngineFixture(0.02);
            ParticleSystem ps = null!;
            f.Load(() =>
            {
                ps = new GameObject("fx").AddComponent<ParticleSystem>();
                ps.main.startSpeed = new MinMaxCurve(1f, 5f);
                ps.shape.shapeType = ParticleSystemShapeType.Sphere;
                ps.emission.rateOverTime = 100f;
            });
            f.StepSeconds(0.5);
            return ps.Particles.ToArray().Select(p => p.position).ToArray();
        }
        var a = Run();
        var b = Run();
        Assert.True(a.Length > 10);
        Assert.Equal(a, b);
    }

    [Fact]
    public void ConeEmitsWithinItsAngleAlongZ()
    {
        var ps = Build(p =>
        {
            OneShot(p, 200, 5f);
            // Overrides the zero speed from OneShot, because a zero velocity has no angle to
            // measure. The extra 0.01 degrees below is for rounding.
            p.main.startSpeed = 1f;
            p.shape.shapeType = ParticleSystemShapeType.Cone;
            p.shape.angle = 20f;
            p.shape.radius = 0.1f;
        });
        ps.Play();
        _f.Step();
        foreach (var p in ps.Particles)
            Assert.InRange(Mathx.Angle(Vector3.UnitZ, p.velocity), 0f, 20.01f);
    }
}
