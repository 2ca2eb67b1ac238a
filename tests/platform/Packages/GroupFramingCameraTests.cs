/*
 * Checks where a camera rig places itself to keep a weighted target group in view. Each test
 * builds a scene with a CameraTargetGroup, its members and a camera carrying GroupFramingCamera,
 * then steps the engine so the rig can move. The results are judged by projecting members to the
 * screen, or by how far the camera travelled. Screen points have their origin at the bottom left,
 * and their Z is the depth in front of the camera.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Packages.Cameras;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Packages;

public sealed class GroupFramingCameraTests
{
    [Theory]
    [InlineData(0f, 2f)]    // one small member: the minimum distance holds
    [InlineData(5f, 2f)]    // members far apart: the rig backs off until both fit
    public void TheGroupIsFramedInTheLowerHalfAndFitsTheView(float spread, float radius)
    {
        using var f = new EngineFixture();
        Camera cam = null!;
        Transform a = null!, b = null!;
        f.Load(() =>
        {
            var groupObject = new GameObject("gcamera");
            var group = groupObject.AddComponent<CameraTargetGroup>();
            a = new GameObject("a").transform;
            b = new GameObject("b").transform;
            // With a spread of 0 both members stand on the same spot, so the group is no larger
            // than a single member.
            a.position = new Vector3(-spread, 0, 30);
            b.position = new Vector3(spread, 0, 30);
            group.AddMember(a, 1, radius);
            group.AddMember(b, 1, radius);
            var camObject = new GameObject("cam");
            cam = camObject.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            camObject.AddComponent<GroupFramingCamera>().targetGroup = group;
        });
        f.Step(2);
        foreach (var t in new[] { a, b })
        {
            var s = cam.WorldToScreenPoint(t.position);
            Assert.InRange(s.X, 0f, Screen.width);
            Assert.InRange(s.Y, 0f, Screen.height * 0.5f); // lower half (origin at the bottom)
            // A point behind the camera can still project inside the screen rectangle, so the
            // depth is checked as well.
            Assert.True(s.Z > 0);
        }
        // The members stand at y = 0 and z = 30, so these two checks put the camera above them and
        // on their -Z side.
        Assert.True(cam.transform.position.Y > 10f, "the rig looks down from high up");
        Assert.True(cam.transform.position.Z < 30f, "and from behind");
    }

    [Fact]
    public void TheRigFollowsSmoothlyWhenTheGroupMoves()
    {
        using var f = new EngineFixture();
        Transform target = null!, cam = null!;
        f.Load(() =>
        {
            var group = new GameObject("g").AddComponent<CameraTargetGroup>();
            target = new GameObject("t").transform;
            group.AddMember(target, 1, 2);
            var c = new GameObject("cam");
            c.AddComponent<Camera>();
            c.AddComponent<GroupFramingCamera>().targetGroup = group;
            cam = c.transform;
        });
        // The first step puts the rig in place, so the start position is a settled one and not
        // where the camera object was created.
        f.Step();
        var start = cam.position;
        target.position = new Vector3(10, 0, 0);
        f.Step();
        // Only X is compared, because the target moves 10 m along X alone. A rig that snapped
        // would cover all 10 m in this step and exceed the limit of 5.
        float firstStep = cam.position.X - start.X;
        f.StepSeconds(3);
        Assert.InRange(firstStep, 0.01f, 5f);              // moved toward, not snapped
        Assert.InRange(cam.position.X - start.X, 9.5f, 10.5f); // and caught up
    }

    /// <summary>A second member behind, beside or ahead of the first (9 m off, the distance a
    /// soldier fires from): the look-ahead gives way and the rig backs off until both are in view.</summary>
    [Theory]
    [InlineData(0f, -9f)]
    [InlineData(9f, 0f)]
    [InlineData(-6f, -7f)]
    [InlineData(0f, 12f)]
    public void EveryMemberStaysInView_WhereverItStands(float dx, float dz)
    {
        using var f = new EngineFixture();
        Camera cam = null!;
        Transform lead = null!, other = null!;
        f.Load(() =>
        {
            var group = new GameObject("gcamera").AddComponent<CameraTargetGroup>();
            lead = new GameObject("lead").transform;
            other = new GameObject("other").transform;
            lead.position = new Vector3(0, 0, 30);
            other.position = new Vector3(dx, 0, 30 + dz);
            group.AddMember(lead, 1, 4);
            // The light weight leaves the weighted centre close to the lead: with the other at z =
            // 21 it is (30 + 0.2 * 21) / 1.2 = 28.5. Aiming at the centre is therefore not enough
            // to keep the other in view.
            group.AddMember(other, 0.2f, 1.6f);
            var camObject = new GameObject("cam");
            cam = camObject.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            var rig = camObject.AddComponent<GroupFramingCamera>();
            rig.targetGroup = group;
            // The rig has to solve each layout between these two distances; it cannot back off
            // without limit.
            rig.minDistance = 25f;
            rig.maxDistance = 36f;
            rig.lookAhead = 3f;
        });
        // Following is smoothed, so the rig gets time to settle before the view is judged.
        f.StepSeconds(3);
        foreach (var t in new[] { lead, other })
        {
            var s = cam.WorldToScreenPoint(t.position);
            Assert.True(s.Z > 0 && s.X > 0 && s.X < Screen.width && s.Y > 0 && s.Y < Screen.height, $"{t.name} at {s}");
        }
    }

    [Fact]
    public void AloneTheLeadStandsAboveTheBottomQuarterOfAPortraitScreen()
    {
        using var f = new EngineFixture();
        Camera cam = null!;
        Transform lead = null!;
        f.Load(() =>
        {
            var group = new GameObject("gcamera").AddComponent<CameraTargetGroup>();
            lead = new GameObject("lead").transform;
            group.AddMember(lead, 1, 4);
            var camObject = new GameObject("cam");
            cam = camObject.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            var rig = camObject.AddComponent<GroupFramingCamera>();
            rig.targetGroup = group;
            rig.minDistance = 25f;
            rig.lookAhead = 3f;
        });
        f.Step(2);
        // Screen Y grows upward, so this turns it into the share of the height measured down from
        // the top. A lead at 40% of the height gives 0.6, and the accepted range puts it 34% to
        // 45% above the bottom edge.
        float down = 1f - cam.WorldToScreenPoint(lead.position).Y / Screen.height;
        Assert.InRange(down, 0.55f, 0.66f);
    }
}
