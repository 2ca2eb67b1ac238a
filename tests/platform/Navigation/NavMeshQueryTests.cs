/*
 * Checks the answers a built nav mesh gives to nearest-point, path, raycast, region and height
 * queries. Most tests share one mesh of a floor split by a wall around x = 0; the island test
 * builds its own from two floors. The walkable surface stops an agent radius short of floor edges
 * and walls, and the expected numbers come from that: a floor edge at 10 becomes 9.5, a wall face
 * at -0.25 becomes -0.75. Path tests pass in the corner list that FindPath fills, then check those
 * corners with the mesh's own Raycast and SamplePosition.
 */
using System.Numerics;
using static Shellstep.Platform.Tests.Navigation.NavLevels;
using Shellstep.Platform.Navigation;

namespace Shellstep.Platform.Tests.Navigation;

public class NavMeshQueryTests
{
    /// <summary>
    /// Static, because xUnit makes a new test class instance for each case, and the mesh would
    /// otherwise be built again each time.
    /// </summary>
    private static readonly NavMeshData Walled = FloorWithWall();

    [Theory]
    [InlineData(3f, 1.5f, 2f, 2f, true, 3f, 2f)]     // above the floor: straight down
    [InlineData(3f, 1.5f, 2f, 1f, false, 0f, 0f)]    // but not within 1 m
    [InlineData(12f, 0f, 0f, 3f, true, 9.5f, 0f)]    // beside the floor: to its eroded edge
    [InlineData(12f, 0f, 0f, 2f, false, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 2f, true, 0.75f, 0f)]    // inside the wall: out to the nearest side (within a cell)
    public void SamplePosition_finds_the_nearest_walkable_point_within_range(float x, float y, float z, float range, bool found, float ex, float ez)
    {
        var p = new Vector3(x, y, z);
        Assert.Equal(found, Walled.SamplePosition(p, out var hit, range));
        Assert.Equal(found, hit.hit);
        // On a miss the expected coordinates are only fillers, so the checks stop here.
        if (!found) return;
        // Absolute values, because a point in the middle of the wall is equally near both sides
        // and either may win. The surface may end up to a cell short of the ideal edge: 0.75
        // accepts 0.49 to 0.76.
        Assert.InRange(MathF.Abs(hit.position.X), MathF.Abs(ex) - 0.26f, MathF.Abs(ex) + 0.01f);
        Assert.Equal(ez, hit.position.Z, 2);
        Assert.Equal(0f, hit.position.Y, 2);
        Assert.Equal(Vector3.Distance(p, hit.position), hit.distance, 4);
        Assert.True(hit.distance <= range);
    }

    [Fact]
    public void A_path_behind_the_wall_goes_around_it_on_walkable_ground()
    {
        var corners = new List<Vector3>();
        var start = new Vector3(-4, 0, 1);
        var end = new Vector3(4, 0, -1);
        Assert.Equal(NavPathStatus.PathComplete, Walled.FindPath(start, end, corners));

        Assert.Equal(start, corners[0]);
        Assert.Equal(end, corners[^1]);
        Assert.InRange(corners.Count, 3, 5); // smoothed: a corner or two at the wall's end
        // Either end of the wall will do, hence the absolute Z.
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 6f + Settings.agentRadius);
        // Every leg is walkable along the surface, and the route is not much longer than needed.
        for (int i = 1; i < corners.Count; i++)
            Assert.False(Walled.Raycast(corners[i - 1], corners[i], out var blocked), $"leg {i} blocked at {blocked.position}");
        // The shortest route bends at the corners of the wall grown by the agent radius.
        var a = new Vector3(-0.75f, 0, 6.5f);
        var b = new Vector3(0.75f, 0, 6.5f);
        // The legs are about 6.39, 1.5 and 8.17, so 16.06 in all. Going around the other end is
        // just as long, since start and end mirror each other through the origin.
        float taut = Vector3.Distance(start, a) + Vector3.Distance(a, b) + Vector3.Distance(b, end);
        Assert.InRange(PathLength(corners), taut - 0.05f, taut + 0.3f);
    }

    [Fact]
    public void Raycast_stops_at_the_edge_of_the_walkable_surface()
    {
        // True means the ray was blocked before its end.
        Assert.True(Walled.Raycast(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), out var hit));
        Assert.True(hit.hit);
        Assert.InRange(hit.position.X, -0.8f, -0.7f); // the wall face is at -0.25, eroded by 0.5
        Assert.Equal(0f, hit.position.Z, 3);

        // At z = 8 the ray passes beyond the end of the grown wall at 6.5. An unblocked ray
        // returns false and reports its own end as the position.
        Assert.False(Walled.Raycast(new Vector3(-4, 0, 8), new Vector3(4, 0, 8), out hit));
        Assert.False(hit.hit);
        Assert.Equal(new Vector3(4, 0, 8), hit.position);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]   // far off the mesh
    [InlineData(0f, 0f, 0f)]    // inside the wall
    [InlineData(4f, 6f, -2f)]   // high in the air over the floor
    public void An_off_mesh_end_gives_a_partial_path_to_the_nearest_reachable_point(float x, float y, float z)
    {
        var corners = new List<Vector3>();
        var end = new Vector3(x, y, z);
        Assert.Equal(NavPathStatus.PathPartial, Walled.FindPath(new Vector3(-4, 0, 0), end, corners));
        // With no range limit this is the nearest point of the whole mesh, an independent answer
        // that the last corner of the partial path must match.
        Assert.True(Walled.SamplePosition(end, out var nearest, float.PositiveInfinity));
        Assert.True(Vector3.Distance(nearest.position, corners[^1]) < 0.01f, $"{corners[^1]} vs nearest {nearest.position}");
    }

    [Fact]
    public void An_unreachable_island_gives_a_partial_path_to_the_nearest_point_of_the_start_region()
    {
        var g = new NavGeometry();
        Floor(g, -10, 0, -5, 5);
        Floor(g, 3, 10, -5, 5); // a 3 m gap
        var mesh = NavMeshBuilder.Build(g, Settings);
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.PathPartial, mesh.FindPath(new Vector3(-5, 0, 0), new Vector3(6, 0, 2), corners));
        // The start floor ends at x = 0, so its surface ends near -0.5, or up to a cell sooner. Z
        // stays at the target's 2, because the nearest point lies straight across the gap.
        Assert.InRange(corners[^1].X, -0.76f, -0.49f);
        Assert.Equal(2f, corners[^1].Z, 2);
        Assert.False(mesh.SameRegion(new Vector3(-5, 0, 0), new Vector3(6, 0, 2)));
        Assert.True(mesh.SameRegion(new Vector3(-5, 0, 0), new Vector3(-2, 0, -3)));
    }

    [Fact]
    public void A_start_with_no_mesh_near_it_has_no_path()
    {
        var corners = new List<Vector3>();
        // An unusable start gives PathInvalid and no corners, where an unusable end still gives a
        // partial path.
        Assert.Equal(NavPathStatus.PathInvalid, Walled.FindPath(new Vector3(0, 30, 0), new Vector3(4, 0, 0), corners));
        Assert.Empty(corners);
        // Non-finite coordinates are answered as a plain failure and do not throw.
        Assert.Equal(NavPathStatus.PathInvalid, Walled.FindPath(new Vector3(float.NaN, 0, 0), new Vector3(4, 0, 0), corners));
        Assert.False(Walled.SamplePosition(new Vector3(0, float.PositiveInfinity, 0), out _, 5f));
        Assert.False(Walled.TryGetHeight(new Vector3(float.NaN, 0, 0), out _));
    }

    [Fact]
    public void Queries_in_steady_state_do_not_allocate()
    {
        var corners = new List<Vector3>(32);
        var rng = new Random(7);
        // The points cover the whole 20 m square, so some fall in the wall or on the eroded rim
        // and the failing branches are measured too.
        Vector3 Random() => new((float)rng.NextDouble() * 20 - 10, 0, (float)rng.NextDouble() * 20 - 10);
        // Warm-up: buffers that grow on first use reach their size before allocations are counted.
        for (int i = 0; i < 50; i++) Walled.FindPath(Random(), Random(), corners);

        AllocationAssert.NoneInSteadyState(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                Walled.FindPath(Random(), Random(), corners);
                Walled.SamplePosition(Random(), out _, 3f);
                Walled.Raycast(Random(), Random(), out _);
            }
        });
    }
}
