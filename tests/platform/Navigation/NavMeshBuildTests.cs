/*
 * Tests the bake itself without a scene: boxes or triangles go into a NavGeometry,
 * NavMeshBuilder.Build turns them into mesh data, and the data is asked for paths, heights and
 * nearest points. The expected values follow from the measures of the boxes and from the shared
 * default Settings, such as the agent radius. The cases cover what joins or parts two regions, how
 * far the mesh keeps from obstacles, stacked levels, and bad or empty input.
 */
using System.Numerics;
using static Shellstep.Platform.Tests.Navigation.NavLevels;
using Shellstep.Platform.Navigation;

namespace Shellstep.Platform.Tests.Navigation;

public class NavMeshBuildTests
{
    [Theory]
    [InlineData(0.3f, true)]  // under the step height: one walkable region
    [InlineData(0.6f, false)] // a ledge: the upper floor is out of reach
    [InlineData(1.0f, false)]
    public void A_rise_between_floors_connects_only_up_to_the_step_height(float rise, bool connected)
    {
        var g = new NavGeometry();
        Floor(g, -10, 0, -4, 4);
        // Shares the edge x = 0 with the lower floor, so the rise is the only thing that can keep
        // them apart.
        Floor(g, 0, 10, -4, 4, top: rise);
        var mesh = NavMeshBuilder.Build(g, Settings);

        var corners = new List<Vector3>();
        var status = mesh.FindPath(new Vector3(-5, 0, 0), new Vector3(5, rise, 0), corners);

        Assert.Equal(connected ? NavPathStatus.PathComplete : NavPathStatus.PathPartial, status);
        // componentCount tells how many separate walkable regions there are: joined floors count
        // as one, floors parted by a ledge as two.
        Assert.Equal(connected ? 1 : 2, mesh.componentCount);
        if (!connected) Assert.True(corners[^1].X < 0f, $"partial path ends on the lower floor, got {corners[^1]}");
    }

    [Fact]
    public void A_ramp_joins_a_lower_and_an_upper_floor_and_its_surface_is_smooth()
    {
        var g = new NavGeometry();
        Floor(g, -10, 0, -4, 4);
        // Rises 2 m over 6 m, about 18 degrees, so the surface height at x is x / 3.
        Ramp(g, 0, 0, 6, 2, width: 4);
        Floor(g, 6, 14, -4, 4, top: 2);
        var mesh = NavMeshBuilder.Build(g, Settings);

        var corners = new List<Vector3>();
        // Start and goal both lie at z = 3, beside the 4 m wide ramp, so a straight line between
        // them cannot be the route.
        Assert.Equal(NavPathStatus.PathComplete, mesh.FindPath(new Vector3(-6, 0, 3), new Vector3(10, 2, 3), corners));
        Assert.InRange(corners[^1].Y, 1.95f, 2.05f);
        // The route has to squeeze through the ramp (|z| < 2) to change level.
        Assert.Contains(corners, c => MathF.Abs(c.Z) < 2f);

        // Heights along the ramp follow its plane within a few centimetres, not in 0.1 m stairs.
        for (float x = 0.5f; x <= 5.5f; x += 0.37f)
        {
            Assert.True(mesh.TryGetHeight(new Vector3(x, 5, 0), out float y));
            // Near x = 3 the plane is at 1.0, so heights from about 0.94 to 1.06 pass.
            Assert.InRange(y, x / 3f - 0.06f, x / 3f + 0.06f);
        }
    }

    [Fact]
    public void A_ramp_too_steep_for_the_slope_limit_is_not_walkable()
    {
        var g = new NavGeometry();
        Floor(g, -10, 0, -4, 4);
        Ramp(g, 0, 0, 1.5f, 2, width: 4); // 53 degrees
        Floor(g, 1.5f, 10, -4, 4, top: 2);
        var mesh = NavMeshBuilder.Build(g, Settings);

        Assert.Equal(2, mesh.componentCount);
        // The point is the middle of the ramp. Both floors are 1 m away in height, out of the 0.3
        // m reach, so only a walkable ramp could answer.
        Assert.False(mesh.SamplePosition(new Vector3(0.75f, 1f, 0f), out _, 0.3f));
    }

    [Fact]
    public void Erosion_keeps_every_walkable_point_an_agent_radius_from_walls_and_edges()
    {
        var g = new NavGeometry();
        Floor(g, -10, 10, -10, 10);
        Wall(g, -0.25f, 0.25f, -6, 6);
        // A pillar turned 30 degrees: erosion must follow edges that are not grid aligned.
        var pillarRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);
        g.AddBox(new Vector3(5, 1.5f, 5), new Vector3(1, 1.5f, 1), pillarRotation);
        var mesh = NavMeshBuilder.Build(g, Settings);
        float r = Settings.agentRadius;

        int onMesh = 0;
        for (float x = -9.95f; x < 10; x += 0.1f)
            for (float z = -9.95f; z < 10; z += 0.1f)
            {
                var p = new Vector3(x, 0, z);
                // The tiny reach makes this a test of whether the point itself is on the mesh, not
                // of whether some mesh is near.
                if (!mesh.SamplePosition(p, out var hit, 0.01f)) continue;
                onMesh++;
                Assert.True(DistanceToRect(p, -0.25f, 0.25f, -6, 6) >= r - 1e-3f, $"{p} is too near the wall");
                Assert.True(10 - MathF.Max(MathF.Abs(x), MathF.Abs(z)) >= r - 1e-3f, $"{p} is too near the floor edge");
                // Turns the point into the pillar's own frame, where the pillar is a plain square
                // from -1 to 1 and DistanceToRect can be used.
                var local = Vector3.Transform(p - new Vector3(5, 0, 5), Quaternion.Inverse(pillarRotation));
                Assert.True(DistanceToRect(local, -1, 1, -1, 1) >= r - 1e-3f, $"{p} is too near the pillar");
            }
        // And erosion does not eat much more than the radius: most of the free floor remains.
        Assert.True(onMesh > 0.8f * (19 * 19 - 13 * 1.5f - 9) * 100, $"only {onMesh} samples on the mesh");
    }

    [Fact]
    public void A_bridge_over_a_floor_keeps_both_levels_in_the_same_columns()
    {
        var g = new NavGeometry();
        Floor(g, -12, 12, -8, 8);
        Ramp(g, -10, 0, -4, 2.6f, width: 4);
        Floor(g, -4, 4, -2, 2, top: 2.6f, thickness: 0.2f); // 2.4 m of headroom under the deck
        Ramp(g, 10, 0, 4, 2.6f, width: 4);
        var mesh = NavMeshBuilder.Build(g, Settings);

        Assert.True(mesh.TryGetHeight(new Vector3(0, 3, 0), out float deck));
        // Same column as the deck query; only the height asked from differs, and it decides which
        // level answers.
        Assert.True(mesh.TryGetHeight(new Vector3(0, 0.5f, 0), out float ground));
        Assert.InRange(deck, 2.55f, 2.65f);
        Assert.InRange(ground, -0.05f, 0.05f);

        var corners = new List<Vector3>();
        // Under the bridge: straight along the ground.
        Assert.Equal(NavPathStatus.PathComplete, mesh.FindPath(new Vector3(0, 0, -6), new Vector3(0, 0, 6), corners));
        // Two corners are just start and end, so the bridge above does not bend the route below
        // it.
        Assert.Equal(2, corners.Count);
        Assert.All(corners, c => Assert.InRange(c.Y, -0.05f, 0.05f));

        // Onto the deck: the route climbs a ramp and ends up on the upper level of the same column.
        Assert.Equal(NavPathStatus.PathComplete, mesh.FindPath(new Vector3(-11, 0, 6), new Vector3(0, 2.6f, 0), corners));
        // The ground below the goal is at height 0, so this shows that the path ended on the deck
        // and not under it.
        Assert.InRange(corners[^1].Y, 2.55f, 2.65f);
        Assert.True(PathLength(corners) > 11f, "the deck is only reached over a ramp");
    }

    [Fact]
    public void Meshes_are_placed_by_their_matrix_and_cleared_geometry_is_forgotten()
    {
        Vector3[] quad = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)];
        int[] indices = [0, 1, 2, 0, 2, 3, 0, 9, 1]; // the last triangle points outside and is dropped
        var g = new NavGeometry();
        Floor(g, -50, -40, -5, 5);
        g.Clear();
        // Scaled first, then moved: the quad becomes 8 m wide, with x from 16 to 24 and height 5.
        g.AddMesh(quad, indices, Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(20, 5, 0));
        var mesh = NavMeshBuilder.Build(g, Settings);

        // Two of the three triangles given. The one naming vertex 9 is dropped, and the floor
        // added before Clear no longer counts.
        Assert.Equal(2, g.TriangleCount);
        Assert.True(mesh.SamplePosition(new Vector3(21, 6, 1), out var hit, 2f));
        Assert.Equal(5f, hit.position.Y, 2);
        Assert.False(mesh.SamplePosition(new Vector3(-45, 0, 0), out _, 5f));
    }

    [Fact]
    public void Headroom_under_a_low_ceiling_is_required()
    {
        var g = new NavGeometry();
        Floor(g, -10, 10, -4, 4);
        // The slab spans the full width of the floor, so there is no way around the low part and
        // the path can only be partial.
        Floor(g, -3, 3, -4, 4, top: 1.6f, thickness: 0.2f); // 1.4 m under it: too low
        var mesh = NavMeshBuilder.Build(g, Settings);

        // No answer is fine, and so is the top of the slab at 1.6; a height near 0 would mean the
        // ground under it was kept.
        Assert.True(mesh.TryGetHeight(new Vector3(0, 0.2f, 0), out float y) is false || y > 1f,
            "no cell on the ground under the low ceiling");
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.PathPartial, mesh.FindPath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), corners));
    }

    [Theory]
    [InlineData(nameof(NavMeshBuildSettings.cellSize), 0f)]
    [InlineData(nameof(NavMeshBuildSettings.cellHeight), float.NaN)]
    [InlineData(nameof(NavMeshBuildSettings.agentHeight), -1f)]
    [InlineData(nameof(NavMeshBuildSettings.maxSlope), 120f)]
    public void Invalid_settings_are_refused(string name, float value)
    {
        // A fresh object, because the shared Settings would carry the bad value into other tests.
        var settings = new NavMeshBuildSettings();
        typeof(NavMeshBuildSettings).GetProperty(name)!.SetValue(settings, value);
        var g = new NavGeometry();
        Floor(g, -1, 1, -1, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => NavMeshBuilder.Build(g, settings));
    }

    [Fact]
    public void Empty_geometry_bakes_an_empty_mesh_that_answers_every_query()
    {
        var mesh = NavMeshBuilder.Build(new NavGeometry(), Settings);
        // Starts with one entry so that the empty list below proves FindPath clears what it was
        // given.
        var corners = new List<Vector3> { Vector3.One };
        Assert.True(mesh.isEmpty);
        Assert.False(mesh.SamplePosition(Vector3.Zero, out _, 100f));
        Assert.False(mesh.TryGetHeight(Vector3.Zero, out _));
        Assert.Equal(NavPathStatus.PathInvalid, mesh.FindPath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
        // On an empty mesh a ray counts as blocked, whereas the static NavMesh.Raycast answers
        // false when no mesh is active at all.
        Assert.True(mesh.Raycast(Vector3.Zero, Vector3.One, out _));
    }
}
