/*
 * Checks how a CameraTargetGroup works out its centre and enclosing sphere as members are added,
 * updated, destroyed and removed, and how a group inside a template behaves when copied. The
 * centre is the weighted mean of the member positions, and the sphere around it reaches the far
 * side of the farthest member. xUnit builds the class anew for each test, so each one has its own
 * engine and empty scene.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Core;
using Shellstep.Platform.Packages.Cameras;

namespace Shellstep.Platform.Tests.Packages;

public sealed class TargetGroupTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public TargetGroupTests() => _f.Load(() => { });

    public void Dispose() => _f.Dispose();

    private static Transform At(string name, float x)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, 0);
        return go.transform;
    }

    [Fact]
    public void WeightedCentreAndEnclosingSphereIgnoreAbsentMembers()
    {
        var group = new GameObject("gcamera").AddComponent<CameraTargetGroup>();
        group.transform.position = new Vector3(0, 0, -7);
        Assert.Equal(new Vector3(0, 0, -7), group.position); // empty: the group's own place

        var player = At("player", 0);
        var enemy = At("enemy", 4);
        var idle = At("idle", 100);
        group.AddMember(player, 1f, 1f);
        group.AddMember(enemy, 3f, 0.5f);
        group.AddMember(idle, 0f, 0f); // weight 0 counts as absent
        // (1 * 0 + 3 * 4) / 4 = 3.
        Assert.Equal(new Vector3(3, 0, 0), group.position);
        var (centre, radius) = group.BoundingSphere;
        Assert.Equal(new Vector3(3, 0, 0), centre);
        // The enemy's sphere reaches only 1 + 0.5. Counting the idle member would give a radius of
        // 97.
        Assert.Equal(4f, radius, 4); // the player's sphere reaches 3 + 1 from the centre

        group.AddMember(enemy, 1f, 0f); // again: updated, not doubled
        // The idle member is still listed; absent members are skipped in the sums, not dropped.
        Assert.Equal(3, group.members.Count);
        Assert.Equal(new Vector3(2, 0, 0), group.position);

        // A destroyed target counts as absent without being removed, which leaves the player's own
        // place and radius.
        EngineObject.DestroyImmediate(enemy.gameObject);
        Assert.Equal(Vector3.Zero, group.position);
        Assert.Equal(1f, group.BoundingSphere.radius, 4);

        group.RemoveMember(enemy); // gone already: nothing happens
        group.RemoveMember(At("stranger", 9));
        group.RemoveMember(player);
        // The idle member was never removed, so a group whose members all have weight 0 counts as
        // empty.
        Assert.True(group.IsEmpty);
        Assert.Equal(-1, group.FindMember(player));
    }

    [Fact]
    public void CopiesOfATemplateFrameTheirOwnMembers()
    {
        var template = GameObject.CreateTemplate("rig");
        var group = template.AddComponent<CameraTargetGroup>();
        var inner = new GameObject("inner", template.transform);
        group.AddMember(inner.transform, 1f, 0f);
        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var g = copy.GetComponent<CameraTargetGroup>()!;
        // The member reference must follow the copy to its own child. If it still pointed into the
        // template, the copied group would frame the template's object.
        Assert.Same(copy.transform.GetChild(0), g.members[0].target);
        Assert.Equal(new Vector3(5, 0, 0), g.position);
    }
}
