/*
 * Builds components by hand, fills the fields that scene data would fill, calls the method under
 * test and checks the state it leaves. Components that need such fields are made inside the Bare
 * callback and used after it returns. FieldOfVIew, SoldierBase and EnemyBoss each have their own
 * GetClosestEnemy and DirFromAngle, so the shooter tests put the same questions to all three to
 * keep their answers alike.
 */
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Level;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Levels;

/// <summary>Fields that scene data fills in and the steps that use them: a section's particle effect,
/// a progress marker's animator, and the nearest-target and cone-direction helpers every shooter has.</summary>
public sealed class SceneDataFieldsTests
{
    [Fact]
    public void DecreaseParticleSpeedStillsTheSectionsEffectAndWorksWithoutOne()
    {
        Section with = null!, without = null!;
        ParticleSystem effect = null!;
        using var f = Bare(() =>
        {
            with = new GameObject("SectionA").AddComponent<Section>();
            effect = new GameObject("Dust", with.transform).AddComponent<ParticleSystem>();
            // The effect starts with a range of 2 to 6, so the checks below prove that the whole
            // curve became the constant 0 and not just one end of it.
            effect.main.startSpeed = new MinMaxCurve { constantMin = 2f, constantMax = 6f, twoConstants = true };
            with.particle = effect;
            without = new GameObject("SectionB").AddComponent<Section>();
        });
        with.DecreaseParticleSpeed();
        without.DecreaseParticleSpeed();
        Assert.False(effect.main.startSpeed.twoConstants);
        Assert.Equal(0f, effect.main.startSpeed.constant);
        Assert.Equal(0f, effect.main.startSpeed.Evaluate(1f));
        // The section without an effect must still get its changeScale flag, so a missing particle
        // may not cut the method short.
        Assert.True(with.changeScale && without.changeScale);
    }

    [Fact]
    public void ReachingAMarkerPlaysItsAnimatorsUnnamedStateColoursTheIconAndDropsTheCover()
    {
        var controller = new AnimatorController("Marker");
        controller.AddState("Idle", new AnimationClip("Idle") { isLooping = true, length = 1f });
        // The state's name is the empty string on purpose: that is the state Run has to play.
        controller.AddState("", new AnimationClip("Reached") { length = 0.3f });
        LevelTop marker = null!, bare = null!;
        using var f = Bare(() =>
        {
            var go = new GameObject("Marker");
            marker = go.AddComponent<LevelTop>();
            marker.animator = go.AddComponent<Animator>();
            marker.animator.runtimeAnimatorController = controller;
            marker.icon = new GameObject("Icon", go.transform).AddComponent<Image>();
            marker.completedColor = new Color(1f, 0.5f, 0f, 1f);
            marker.coverImg = new GameObject("Cover", go.transform);
            bare = new GameObject("Plain").AddComponent<LevelTop>();
        });
        // One frame lets the animator enter Idle, so the later check sees a real change of state.
        // The frame after Run makes that change visible.
        f.Step();
        Assert.True(marker.animator!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        marker.Run();
        bare.Run(); // nothing to play, colour or hide: no harm
        f.Step();
        Assert.True(marker.animator.GetCurrentAnimatorStateInfo(0).IsName(""));
        Assert.Equal(marker.completedColor, marker.icon!.color);
        Assert.False(marker.coverImg!.activeSelf);
    }

    public static TheoryData<string> Shooters => ["turret", "soldier", "boss"];

    /// <summary>
    /// Any name other than the first two falls through to EnemyBoss, so a new entry in Shooters
    /// needs its own arm here, or it would test the boss again.
    /// </summary>
    private static Func<Transform?[], Transform, Transform?> Closest(string shooter) => shooter switch
    {
        "turret" => FieldOfVIew.GetClosestEnemy,
        "soldier" => SoldierBase.GetClosestEnemy,
        _ => EnemyBoss.GetClosestEnemy,
    };

    [Theory]
    [MemberData(nameof(Shooters))]
    public void EveryShooterPicksTheSameNearestTarget(string shooter)
    {
        using var f = Bare(() => { });
        var closest = Closest(shooter);
        var centre = new GameObject("Centre").transform;
        Transform At(string name, float x, float z)
        {
            var t = new GameObject(name).transform;
            t.position = new Vector3(x, 0f, z);
            return t;
        }
        // Distances from the centre are 2 for A, 2 for Tie, 1.5 for Near and 0.5 for Gone.
        var a = At("A", 2f, 0f);
        var tie = At("Tie", 0f, 2f);
        var near = At("Near", 0f, 1.5f);
        var gone = At("Gone", 0f, 0.5f);
        // Gone is the nearest of all, so it would win if destroyed entries were still considered.
        // It is destroyed at once because no frame is stepped here.
        EngineObject.DestroyImmediate(gone.gameObject);

        Assert.Same(a, closest([null, a, tie], centre));      // equal distances: the earliest
        Assert.Same(near, closest([a, tie, near], centre));   // strictly nearer wins
        Assert.Same(a, closest([gone, a], centre));           // destroyed entries are skipped
        // With no usable entry, or no entries, the answer is null and not an exception.
        Assert.Null(closest([null], centre));
        Assert.Null(closest([], centre));
    }

    [Fact]
    public void EveryShooterTurnsTheConeDirectionByItsOwnYawUnlessGlobal()
    {
        FieldOfVIew turret = null!;
        SoldierBase soldier = null!;
        EnemyBoss boss = null!;
        using var f = Bare(() =>
        {
            turret = new GameObject("Turret").AddComponent<FieldOfVIew>();
            // The soldier is an EnemySoldier held as SoldierBase, whose DirFromAngle is the one
            // under test.
            soldier = new GameObject("Soldier").AddComponent<EnemySoldier>();
            boss = new GameObject("Boss").AddComponent<EnemyBoss>();
        });
        var dirs = new List<Func<float, bool, Vector3>> { turret.DirFromAngle, soldier.DirFromAngle, boss.DirFromAngle };
        foreach (var t in new[] { turret.transform, soldier.transform, boss.transform })
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // yaw 90
        foreach (var dir in dirs)
        {
            // A global angle ignores the shooter's yaw, and angle 0 points along +Z.
            AssertNear(new Vector3(0f, 0f, 1f), dir(0f, true));
            // A local angle has the yaw added: 0 + 90 points along +X, and 90 + 90 = 180 points
            // along -Z.
            AssertNear(new Vector3(1f, 0f, 0f), dir(0f, false));
            AssertNear(new Vector3(0f, 0f, -1f), dir(90f, false));
        }
    }

    /// <summary>
    /// Sines and cosines of float angles miss 0 and 1 by a hair, so exact equality would fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
