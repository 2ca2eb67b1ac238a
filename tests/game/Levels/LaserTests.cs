using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Levels;

/// <summary>The laser beam, the fixed gun's rhythm and the sweeping emitter.</summary>
public class LaserTests
{
    /// <summary>
    /// Compares by distance and not by component, and prints both points when it fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A beam at the origin pointing along +Z, built by the same builder the levels use.</summary>
    private static Tarsk_Laser Beam(float maxLength, int damage = 30)
    {
        var go = new GameObject("Beam");
        return LaserPrefabs.BuildBeam(go, damage, maxLength);
    }

    /// <summary>A stand-in machine: a health on the root and a one-metre box tagged <paramref name="tag"/> at <paramref name="at"/>.</summary>
    private static PlayerHealth Target(Vector3 at, string tag)
    {
        var root = new GameObject("Player");
        var health = root.AddComponent<PlayerHealth>();
        health.maxHealth = 100;
        var part = new GameObject("Part", root.transform) { tag = tag };
        part.transform.position = at;
        // The box is one metre deep, so the beam meets its face half a metre before the given
        // point: a target at z 4.5 stops it at 4.
        part.AddComponent<BoxCollider>();
        health.body = part;
        return health;
    }

    [Fact]
    public void Beam_WithNothingAhead_EndsAtItsFullLength_AndStopsItsHitEffects()
    {
        Tarsk_Laser beam = null!;
        using var f = Bare(() =>
        {
            beam = Beam(10f);
            // Two different scales, so that mixing them up would show: over 10 metres they give
            // tilings of 10 and 5.
            beam.MainTextureLength = 1f;
            beam.NoiseTextureLength = 0.5f;
        });
        f.Step(3);
        var line = beam.GetComponent<LineRenderer>()!;
        Assert.True(line.enabled);
        Assert.True(beam.LaserSaver);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Near(new Vector3(0, 0, 10), line.GetPosition(1));
        Near(new Vector3(0, 0, 10), beam.HitEffect!.transform.position);
        Assert.Equal(10f, beam.Length.X, 4);
        Assert.Equal(5f, beam.Length.Z, 4);
        Assert.NotEmpty(beam.Hit);
        Assert.All(beam.Hit, h => Assert.False(h.isPlaying));
        // The tiling reaches the line's own material on the next frame.
        Assert.Equal(10f, line.material!.GetTextureScale(Material.MainTex).X, 4);
        Assert.Equal(5f, line.material!.GetTextureScale(Tarsk_Laser.NoiseTex).X, 4);
    }

    [Fact]
    public void Beam_OnTheWalkingBody_BurnsThirtyASecond_EndsOnIt_AndLightsItsEffects()
    {
        Tarsk_Laser beam = null!;
        PlayerHealth health = null!;
        using var f = Bare(() =>
        {
            beam = Beam(10f);
            health = Target(new Vector3(0, 0, 4.5f), "body");
        });
        f.Step();
        float before = health.currentHealth;
        // The beam burns from its very first frame, so a single frame's share of the 30 a second
        // is already gone.
        Assert.Equal(100f - 30f * (float)f.FrameTime, before, 3);
        // Sixty frames make one second here, which costs exactly 30 more.
        f.Step(60);
        Assert.Equal(before - 30f, health.currentHealth, 2);
        var line = beam.GetComponent<LineRenderer>()!;
        Near(new Vector3(0, 0, 4f), line.GetPosition(1));
        Assert.Equal(beam.MainTextureLength * 4f, beam.Length.X, 3);
        Assert.All(beam.Effects, e => Assert.True(e.isPlaying));
        // The hit effect faces out of the surface it burns.
        Near(new Vector3(0, 0, 4f - beam.HitOffset), beam.HitEffect!.transform.position);
        Near(-Vector3.UnitZ, beam.HitEffect.transform.forward);
    }

    /// <summary>
    /// Each of these parts stops the beam at its face, z 3, yet the health above it stays whole;
    /// only the "body" tag is burned.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("enemy")]
    [InlineData("Untagged")]
    public void Beam_StoppedByTheBallAnEnemyOrAWall_DealsNoDamage(string tag)
    {
        Tarsk_Laser beam = null!;
        PlayerHealth health = null!;
        using var f = Bare(() =>
        {
            beam = Beam(10f);
            health = Target(new Vector3(0, 0, 3.5f), tag);
        });
        f.Step(30);
        Assert.Equal(100f, health.currentHealth, 3);
        Near(new Vector3(0, 0, 3f), beam.GetComponent<LineRenderer>()!.GetPosition(1));
    }

    [Fact]
    public void Beam_AfterDisablePrepare_HidesAndNeitherMovesNorBurns()
    {
        Tarsk_Laser beam = null!;
        PlayerHealth health = null!;
        using var f = Bare(() =>
        {
            beam = Beam(10f);
            health = Target(new Vector3(0, 0, 4.5f), "body");
        });
        f.Step(2);
        beam.DisablePrepare();
        // Read after the beam is switched off, since the frames before it have already burned the
        // body.
        float left = health.currentHealth;
        var line = beam.GetComponent<LineRenderer>()!;
        var end = line.GetPosition(1);
        // Moves the body closer, with its face at z 2: a beam still at work would both shorten and
        // go on burning.
        health.body!.transform.position = new Vector3(0, 0, 2.5f);
        f.Step(30);
        Assert.False(line.enabled);
        Assert.Equal(left, health.currentHealth);
        Assert.Equal(end, line.GetPosition(1));
        Assert.All(beam.Effects, e => Assert.False(e.isEmitting));
    }

    private static NoMoveGunLaser Gun(float attackDelay)
    {
        var gun = LaserPrefabs.Gun(new GameObject("Level").transform, new Vector3(0, 0.8f, 0), 0f, 0f, attackDelay, 10f, 30);
        return gun;
    }

    /// <summary>
    /// With a delay of 2 a beam lasts three seconds and the next comes four seconds after the last
    /// one began: lit from 2 to 5 and from 6 to 9.
    /// </summary>
    [Fact]
    public void Gun_AtDelay2_FiresAt2_HoldsTill5_FiresAgainAt6()
    {
        NoMoveGunLaser gun = null!;
        using var f = Bare(() => gun = Gun(2f));
        f.Step();
        var fired = new List<(double On, double Off)>();
        // An on time of -1 means that no beam is lit; the start is kept until the beam is gone,
        // and then the pair is stored.
        double t = 0, on = -1;
        // Stopping at 10.5 leaves the third beam, lit at about 10, still alive, and the checks on
        // gun.Instance after the loop need it.
        while (t < 10.5)
        {
            f.Step();
            t += f.FrameTime;
            bool live = gun.Instance.Exists();
            if (live && on < 0) on = t;
            if (!live && on >= 0) { fired.Add((on, t)); on = -1; }
        }
        Assert.True(fired.Count >= 2, $"beams: {fired.Count}");
        Assert.InRange(fired[0].On, 1.95, 2.05);
        Assert.InRange(fired[0].Off, 4.95, 5.06);
        Assert.InRange(fired[1].On, 5.95, 6.08);
        Assert.InRange(fired[1].Off, 8.95, 9.1);
        // Each beam is a child of the gun, leaves the muzzle and carries the gun's length.
        Assert.Equal(10f, gun.LaserScript!.MaxLength);
        Assert.Same(gun.transform, gun.Instance!.transform.parent);
        Near(gun.FirePoint!.transform.position, gun.Instance.transform.position);
    }

    [Fact]
    public void Gun_WithDelayBelowOneSecond_KeepsOneBeamAtATime()
    {
        NoMoveGunLaser gun = null!;
        using var f = Bare(() => gun = Gun(0.5f));
        // Steps past the first delay of 0.5 seconds, so that the gun has had time to fire before
        // the counting begins.
        f.StepSeconds(0.6);
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            Assert.True(gun.GetComponentsInChildren<Tarsk_Laser>().Length <= 1);
        }
    }

    /// <summary>
    /// Covers stepping past the end (2 + 1 gives 0), below the start (0 - 1 gives 2) and a single
    /// template, where both directions stay at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1, 0)]
    [InlineData(3, 0, -1, 2)]
    [InlineData(3, 1, 1, 2)]
    [InlineData(3, 1, -1, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(1, 0, -1, 0)]
    public void Counter_WrapsAtBothEnds(int templates, int from, int step, int expected)
    {
        using var f = new EngineFixture();
        var gun = new GameObject("Gun").AddComponent<NoMoveGunLaser>();
        // The slots stay empty, as only the length of the array matters for the wrap.
        gun.beamTemplates = new GameObject[templates];
        gun.templateIndex = from;
        gun.Counter(step);
        Assert.Equal(expected, gun.templateIndex);
    }

    [Fact]
    public void RotateToMouseDirection_FacesTheDestination()
    {
        using var f = new EngineFixture();
        var gun = new GameObject("Gun").AddComponent<NoMoveGunLaser>();
        var obj = new GameObject("Aim");
        gun.RotateToMouseDirection(obj, new Vector3(5, 0, 0));
        Near(Vector3.UnitX, obj.transform.forward);
        // The gun keeps the full offset to the destination, not a unit vector, so the length of 5
        // is expected.
        Near(new Vector3(5, 0, 0), gun.direction);
    }

    /// <summary>
    /// The emitter has 8 metres to cross, from x -4 to 4, which at the default two seconds makes 4
    /// metres a second.
    /// </summary>
    private static MoveLaserLoop Sweeper(float duration = 2f, float delay = 1f) =>
        LaserPrefabs.Sweeper(new GameObject("Level").transform, new Vector3(-4, 0.8f, 0), new Vector3(4, 0.8f, 0), 0f, 0f, 8f, 30, duration, delay);

    /// <summary>
    /// A full cycle is 2 + 1 + 2 + 1 = 6 seconds, so the samples at 6.98 and 8.05 repeat those at
    /// 0.98 and 2.05.
    /// </summary>
    [Fact]
    public void Sweep_WithDefaults_GoesOutInTwo_PausesOne_BackInTwo_PausesOne_AndRepeats()
    {
        MoveLaserLoop loop = null!;
        using var f = Bare(() => loop = Sweeper());
        f.Step();
        float X() => loop.transform.position.X;
        (double T, float X)[] expected =
        [
            (0.98, -4f + 8f * 0.98f / 2f), (1.95, 3.8f), (2.05, 4f), (2.95, 4f), (3.98, 4f - 8f * 0.98f / 2f), (5.05, -4f), (5.95, -4f),
            (6.98, -4f + 8f * 0.98f / 2f), (8.05, 4f),
        ];
        double t = 0;
        foreach (var (at, x) in expected)
        {
            // The listed times count from the start, so only the difference to the last sample is
            // stepped.
            f.StepSeconds(at - t);
            t = at;
            // At 4 metres a second, 0.2 metres allows about 0.05 seconds of drift.
            Assert.True(MathF.Abs(X() - x) < 0.2f, $"at {at}s x = {X()}, expected about {x}");
        }
    }

    [Theory]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.Completed)]
    public void Sweep_FreezesWhereItIs_WhenTheRunEnds(GameState end)
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step();
        var loop = Sweeper();
        // One second is half of the way out, so x should be near 0 and the sweep in full motion
        // when the run ends.
        f.StepSeconds(1.0);
        Gm.SetState(end);
        float x = loop.transform.position.X;
        Assert.InRange(x, -1f, 1f);
        // Eight seconds is not a whole number of 6 second cycles, so a sweep still running would
        // not happen to be back at the same x.
        f.StepSeconds(8);
        Assert.Equal(x, loop.transform.position.X);
    }
}
