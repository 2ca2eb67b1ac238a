/*
 * Drives the small ambient components frame by frame in the engine's test harness and checks their
 * transforms, materials and active state. Most tests build their objects in the callback given to
 * Bare, then step the frames and look at the result; the first Rotation test uses a started game
 * instead, because it needs a run that can end. Time passes only through Step and StepSeconds, so
 * expected angles and distances follow from the frame length of a sixtieth of a second.
 */
using System.Numerics;
using Shellstep.Game.Ambient;
using Shellstep.Game.Combat;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Ambient;

/// <summary>Spinners, colourers, the follower and the self-hiding object.</summary>
public class AmbientTests
{
    /// <summary>
    /// Heading on the ground plane in degrees: 0 along +Z, 90 along +X. It jumps from 180 to -180,
    /// so differences between two headings need DeltaAngle.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * Mathx.Rad2Deg;

    [Fact]
    public void Rotation_SpinsAboutItsOwnAxis_AndStopsInTheFrameTheRunEnds()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step();
        var spin = new GameObject("Spinner").AddComponent<Rotation>();
        spin.y = true;
        spin.speed = 60;
        f.Step(30);
        // Thirty frames are half a second, and 60 degrees a second makes 30. The 15 reversed
        // frames below take 15 of them back.
        Assert.Equal(30f, Yaw(spin.transform), 0);
        spin.reverse = true;
        f.Step(15);
        Assert.Equal(15f, Yaw(spin.transform), 0);

        Gm.SetState(GameState.GameOver);
        // Taken after the state change but before the next frame, so a single extra frame of
        // turning would show.
        var held = spin.transform.rotation;
        f.Step();
        Assert.Equal(held, spin.transform.rotation);
        f.Step(60);
        Assert.Equal(held, spin.transform.rotation);
    }

    [Fact]
    public void Rotation_TurnsAboutEachChosenAxisInOrder()
    {
        Rotation spin = null!;
        using var f = Bare(() =>
        {
            spin = new GameObject("Spinner").AddComponent<Rotation>();
            spin.x = true;
            spin.speed = 90;
        });
        f.Step(60);
        // A quarter turn about its right axis points its forward down.
        Assert.True(Vector3.Distance(-Vector3.UnitY, spin.transform.forward) < 0.05f, $"forward {spin.transform.forward}");
    }

    [Fact]
    public void RotationRandom_RedrawsEveryTwoSecondsOfQuietTime_AndHoldsWhileTheBossShoots()
    {
        RotationRandom spin = null!;
        EnemyBoss boss = null!;
        using var f = Bare(() =>
        {
            var root = new GameObject("Boss");
            boss = root.AddComponent<EnemyBoss>();
            boss.enabled = false;
            spin = new GameObject("Ring", root.transform).AddComponent<RotationRandom>();
            spin.y = true;
        });
        f.Step();
        // Nothing here assigns the boss to the ring; the component has to find it itself, from its
        // place under the boss object.
        Assert.Same(boss, spin.enemyboss);
        Assert.InRange(spin.rotationSpeed, 30f, 500f);
        float first = spin.rotationSpeed;

        boss.shooting = true;
        var held = spin.transform.rotation;
        // Three seconds is longer than the two-second redraw period, so a timer that kept running
        // during the shooting would have changed the speed.
        f.StepSeconds(3);
        Assert.Equal(held, spin.transform.rotation);
        Assert.Equal(first, spin.rotationSpeed);

        boss.shooting = false;
        float before = Yaw(spin.transform);
        f.Step();
        // DeltaAngle takes care of a turn across the 180 mark. Even at the top speed of 500 one
        // frame turns only about 8 degrees, so the shorter way round is the real one.
        float turned = MathF.Abs(Mathx.DeltaAngle(before, Yaw(spin.transform)));
        Assert.Equal(first * (float)f.FrameTime, turned, 2);
        // Two seconds of quiet in all, counted from the first frame: not yet just before, then drawn afresh.
        f.StepSeconds(1.9);
        // Quiet time so far is two single frames plus 1.9 s, about 1.93 s. The next step brings it
        // to about 2.05 s, past the limit.
        Assert.Equal(first, spin.rotationSpeed);
        f.StepSeconds(0.1 + f.FrameTime);
        Assert.NotEqual(first, spin.rotationSpeed);
        Assert.True(spin.timer < 0.1f);
    }

    [Fact]
    public void DelayedSelfHide_HidesThreeSecondsAfterEveryActivation()
    {
        GameObject go = null!;
        using var f = Bare(() =>
        {
            go = new GameObject("Effect");
            go.AddComponent<DelayedSelfHide>();
        });
        f.StepSeconds(2.9);
        Assert.True(go.activeSelf);
        // 2.9 and 0.15 put the checks on either side of three seconds.
        f.StepSeconds(0.15);
        Assert.False(go.activeSelf);
        f.StepSeconds(1);
        // The second count must start from this activation: a timer carried over from the first
        // round would hide the object too early.
        go.SetActive(true);
        f.StepSeconds(2.9);
        Assert.True(go.activeSelf);
        f.StepSeconds(0.15);
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// The caller's material is assigned as it is, not copied, so cubes given the same one share it
    /// until a component replaces it.
    /// </summary>
    private static MeshRenderer Cube(string name, Transform? parent, Material shared)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void CubeColor_PaintsEachPieceAndTheFog_OnTheirOwnMaterials()
    {
        var shared = new Material("Lit", "Shared") { color = Color.white };
        MeshRenderer a = null!, b = null!, child = null!, fog = null!, other = null!;
        using var f = Bare(() =>
        {
            a = Cube("A", null, shared);
            b = Cube("B", null, shared);
            child = Cube("Child", b.transform, shared);
            fog = Cube("Fog", null, shared);
            other = Cube("Other", null, shared);
            var cc = new GameObject("Colours").AddComponent<CubeColor>();
            cc.color1 = Color.red;
            cc.color2 = Color.green;
            cc.fogColor = Color.blue;
            cc.renderers = [a, b];
            cc.fog = fog.gameObject;
        });
        f.Step();
        // The second pass finds each piece's own renderer first, so it ends in the second colour.
        Assert.Equal(Color.green, a.sharedMaterial!.color);
        Assert.Equal(Color.green, b.sharedMaterial!.color);
        Assert.Equal(Color.blue, fog.sharedMaterial!.color);
        Assert.Equal(Color.white, child.sharedMaterial!.color);
        Assert.Equal(Color.white, other.sharedMaterial!.color);
        // The shared material is still white, so the painted pieces were given materials of their
        // own; colouring it in place would also have changed the child and the other cube.
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void RandomColor_GivesEveryMaterialAColourFromItsList()
    {
        MeshRenderer r = null!;
        Color[] palette = [Color.red, Color.yellow];
        using var f = Bare(() =>
        {
            r = Cube("Piece", null, new Material("Lit", "A"));
            // Three materials against two colours: repeats are expected, and only membership in
            // the list is checked.
            r.sharedMaterials = [new Material("Lit", "A"), new Material("Lit", "B"), new Material("Lit", "C")];
            r.gameObject.AddComponent<RandomColor>().colors = palette;
        });
        f.Step();
        Assert.All(r.sharedMaterials, m => Assert.Contains(m.color, palette));
    }

    [Fact]
    public void FollowCube_GlidesTowardItsLeader_AndLooksAtIt()
    {
        FollowCube follower = null!;
        Transform leader = null!;
        using var f = Bare(() =>
        {
            leader = new GameObject("Leader").transform;
            leader.position = new Vector3(6, 0, 0);
            follower = new GameObject("Follower").AddComponent<FollowCube>();
            follower.followcube = leader;
            follower.MoveSpeed = 6f;
        });
        f.Step();
        // The step is a share of the gap: speed 6 times a sixtieth of a second is 0.1, and a tenth
        // of the 6 units is 0.6. A constant speed would have moved it only 0.1.
        Assert.Equal(6f * 0.1f, follower.transform.position.X, 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, follower.transform.forward) < 1e-3f);
        f.StepSeconds(3);
        Assert.Equal(6f, follower.transform.position.X, 1);
    }
}
