/*
 * Builds one camera in an engine fixture, derives a frustum from its view and projection matrices,
 * and asks whether a box at a given place is seen.
 */
using System.Numerics;
using Shellstep.Desktop.Rendering;
using Shellstep.Platform.Core;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;

namespace Shellstep.Desktop.Tests;

/// <summary>What the view volume of a camera at the origin looking along +Z (60° tall, portrait) keeps and leaves out.</summary>
public class FrustumTests
{
    /// <summary>
    /// At depth 10 the view reaches 10 * tan 30° = 5.77 up and, at aspect 540/960, 3.25 sideways. A
    /// box with half 0.5 at x = 3.4 starts at 2.9 and is kept; at x = 4 it starts at 3.5, outside
    /// even the 3.41 reached at its far face.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true, "straight ahead")]
    [InlineData(0f, 0f, -10f, 0.5f, false, "behind")]
    [InlineData(0f, 0f, -0.5f, 1f, true, "around the camera")]
    [InlineData(20f, 0f, 10f, 0.5f, false, "far off to the right")]
    [InlineData(-20f, 0f, 10f, 0.5f, false, "far off to the left")]
    [InlineData(4f, 0f, 10f, 0.5f, false, "just past the right edge of a portrait view")]
    [InlineData(3.4f, 0f, 10f, 0.5f, true, "poking in at the right edge")]
    [InlineData(0f, 7f, 10f, 0.5f, false, "above the top")]
    [InlineData(0f, 5.9f, 10f, 0.5f, true, "touching the top")]
    [InlineData(0f, 0f, 1010f, 5f, false, "beyond the far plane")]
    [InlineData(0f, 0f, 998f, 5f, true, "across the far plane")]
    public void Keeps_what_may_show_and_leaves_out_what_cannot(float x, float y, float z, float half, bool kept, string where)
    {
        using var f = new EngineFixture();
        Camera cam = null!;
        f.Load(() => cam = new GameObject("cam").AddComponent<Camera>());
        cam.aspect = 540f / 960f;
        var frustum = new Frustum(cam.worldToCameraMatrix * cam.projectionMatrix);
        // Bounds takes the full edge length, hence the doubled half.
        Assert.True(kept == frustum.Sees(new Bounds(new Vector3(x, y, z), new Vector3(2f * half))), where);
    }
}
