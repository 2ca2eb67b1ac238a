/*
 * Checks the camera's mapping between world, viewport and screen, in both directions and for both
 * projections. Build loads a scene with one camera at a given pose, and the tests then compare
 * mapped points with hand-worked numbers, with a round trip, or with the view-projection matrix.
 * Screen size is static and decides the aspect, so tests that depend on particular pixels set it
 * before building the camera.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Camera Build(Vector3 position, Quaternion rotation, bool ortho = false)
    {
        Camera cam = null!;
        _f.Load(() =>
        {
            // The tag is what lets Camera.main find this camera in the first test.
            var go = new GameObject("cam") { tag = "MainCamera" };
            go.transform.SetPositionAndRotation(position, rotation);
            cam = go.AddComponent<Camera>();
            cam.orthographic = ortho;
            cam.fieldOfView = 90f;
        });
        return cam;
    }

    [Fact]
    public void PositiveXLandsOnTheRightAndUpOnTheTop()
    {
        Screen.width = 500;
        Screen.height = 1000;
        var cam = Build(Vector3.Zero, Quaternion.Identity);

        // fov 90: at distance 10 the view is 20 high and 10 wide (aspect 0.5).
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // 2.5 is half of the 5 units from the centre to the right edge, so x is 250 + 125 = 375.
        // Likewise 5 of 10 units up gives y = 500 + 250 = 750. Z carries the distance from the
        // camera.
        var right = cam.WorldToScreenPoint(new Vector3(2.5f, 0, 10));
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 10));

        AssertNear(new Vector3(250, 500, 10), centre);
        AssertNear(new Vector3(375, 500, 10), right);
        AssertNear(new Vector3(250, 750, 10), top);
        Assert.Same(cam, Camera.main);
    }

    public static TheoryData<float, float, float, float> Views => new()
    {
        // camera yaw, pitch, and a point in front
        { 0f, 0f, 1.5f, 4f },
        { 90f, 0f, -2f, 7f },
        { 30f, 55f, 0.5f, 12f },
        { 200f, 20f, 3f, 9f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void ScreenPointToRayPassesBackThroughTheWorldPoint(float yaw, float pitch, float offset, float distance)
    {
        Screen.width = 540;
        Screen.height = 960;
        var rot = Mathx.Euler(pitch, yaw, 0);
        var cam = Build(new Vector3(1, 8, -3), rot);
        // The offset is given in camera axes and then rotated, so its z part is the depth expected
        // in screen.Z. The first case uses (1.5, -0.75, 4).
        var world = cam.transform.position + Vector3.Transform(new Vector3(offset, -offset * 0.5f, distance), rot);

        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(distance, screen.Z, 3);
        var ray = cam.ScreenPointToRay(screen);
        // The dot product with a unit direction gives the distance along the ray to the point
        // nearest to world; the two coincide when the ray passes through it.
        var back = ray.GetPoint(Vector3.Dot(world - ray.origin, ray.direction));
        AssertNear(world, back, 1e-3f);
        AssertNear(world, cam.ScreenToWorldPoint(screen), 1e-3f);

        // Right of the camera is right on the screen whatever the view.
        var toRight = cam.WorldToScreenPoint(world + cam.transform.right * 0.5f);
        Assert.True(toRight.X > screen.X);
    }

    [Fact]
    public void OrthographicRaysAreParallel()
    {
        // A pitch of 90 looks straight down and leaves the camera's right along world X, so the
        // width of the view can be read from X alone.
        var cam = Build(new Vector3(0, 10, 0), Mathx.Euler(90, 0, 0), ortho: true);
        var a = cam.ScreenPointToRay(new Vector3(0, 0, 0));
        var b = cam.ScreenPointToRay(new Vector3(540, 960, 0));
        AssertNear(Vector3.UnitY * -1, a.direction);
        AssertNear(a.direction, b.direction);
        // The two pixels are 540 apart, a full width on a 540-wide screen, so the origins differ
        // by the whole view width.
        Assert.Equal(2f * cam.orthographicSize * cam.aspect, b.origin.X - a.origin.X, 3);
    }

    [Fact]
    public void ProjectionMatrixMatchesThePointMapping()
    {
        var cam = Build(new Vector3(2, 3, 4), Mathx.Euler(20, 40, 0));
        var p = new Vector3(3, 2, 12);
        // Dividing by W gives -1 to 1 across the view; halving and adding 0.5 brings that to the
        // viewport's 0 to 1.
        var clip = Vector4.Transform(new Vector4(p, 1), cam.viewProjectionMatrix);
        var vp = cam.WorldToViewportPoint(p);
        Assert.Equal(vp.X, clip.X / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(vp.Y, clip.Y / clip.W * 0.5f + 0.5f, 4);
        var near = Vector4.Transform(new Vector4(cam.transform.position + cam.transform.forward * cam.nearClipPlane, 1), cam.viewProjectionMatrix);
        // Fixes the depth convention: the near plane lies at -1, not at 0.
        Assert.Equal(-1f, near.Z / near.W, 3);
    }

    private static void AssertNear(Vector3 e, Vector3 a, float tol = 1e-2f)
    {
        if (Vector3.Distance(e, a) > tol) Assert.Fail($"expected {e}, got {a}");
    }
}
