using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;
using static Shellstep.Platform.Tests.Physics.PhysicsScene;
using P = Shellstep.Platform.Physics.Physics;

namespace Shellstep.Platform.Tests.Physics;

/// <summary>Overlaps and rays of a layer with few colliders among many on another layer: found by
/// their layer as it is now, in the same order and at the same distances as through the tree.</summary>
public sealed class LayerQueryTests : IDisposable
{
    private const int Crowd = 8;
    private const int Few = 9;
    private readonly EngineFixture _f = Fixture();

    public void Dispose() => _f.Dispose();

    /// <summary>200 boxes on the crowd layer around the origin and three balls on the few layer.</summary>
    private (GameObject Near, GameObject Mid, GameObject Far) Scene()
    {
        GameObject near = null!, mid = null!, far = null!;
        _f.Load(() =>
        {
            for (int i = 0; i < 200; i++)
                Box(new Vector3(i % 20 - 10, 0, i / 20 - 5), new Vector3(0.4f, 0.4f, 0.4f), $"crate {i}").layer = Crowd;
            far = Ball(new Vector3(0, 0, 4), 0.5f, "far", dynamic: false);
            mid = Ball(new Vector3(0, 0, 2), 0.5f, "mid", dynamic: false);
            near = Ball(new Vector3(0, 0, 1), 0.5f, "near", dynamic: false);
            foreach (var b in new[] { near, mid, far }) b.layer = Few;
        });
        return (near, mid, far);
    }

    private static string[] Found(float radius, int layer) => [.. P.OverlapSphere(Vector3.Zero, radius, 1 << layer).Select(c => c.name)];

    [Fact]
    public void The_few_are_found_nearest_first_and_the_crowd_is_not_among_them()
    {
        Scene();
        Assert.Equal(["near", "mid"], Found(2f, Few));
        Assert.Equal(["near", "mid", "far"], Found(5f, Few));
        // The same as a query of every layer (through the tree, the crowd being many) less the crowd.
        var all = P.OverlapSphere(Vector3.Zero, 5f).Select(c => c.name).ToArray();
        Assert.True(all.Length > 64);
        Assert.Equal(all.Where(n => !n.StartsWith("crate", StringComparison.Ordinal)), Found(5f, Few));
    }

    [Theory]
    [InlineData(0f, -3f, 0f, 1f, float.PositiveInfinity, "near", 3.5f)]
    [InlineData(0f, -3f, 0f, 1f, 3.5f, null, 0f)]          // the maximum is exclusive
    [InlineData(0f, -3f, 0f, 1f, 3.501f, "near", 3.5f)]
    [InlineData(0f, 1f, 0f, 1f, 10f, "mid", 0.5f)]          // from inside one: that one is not hit
    [InlineData(0f, 9f, 0f, -1f, 10f, "far", 4.5f)]
    [InlineData(0.6f, -3f, 0f, 1f, 10f, null, 0f)]          // past them all, through the crowd
    [InlineData(-3f, 2f, 1f, 0f, 10f, "mid", 2.5f)]
    public void A_ray_of_the_few_layer_hits_what_the_tree_would(float x, float z, float dx, float dz, float max, string? expected, float distance)
    {
        Scene();
        SameAsTree(new Vector3(x, 0, z), new Vector3(dx, 0, dz), max, expected, distance);
    }

    [Theory]
    [InlineData(3f, 0f)]     // moved off the line
    [InlineData(0f, -2f)]    // moved onto it, nearer
    public void A_ray_past_a_collider_moved_since_the_last_step_answers_as_the_tree_does(float x, float z)
    {
        var (near, _, _) = Scene();
        _f.Step();
        near.transform.position = new Vector3(x, 0, z);
        SameAsTree(new Vector3(0, 0, -3), Vector3.UnitZ, 20f, "near", 3.5f); // where the last step left it
    }

    private void SameAsTree(Vector3 origin, Vector3 direction, float max, string? expected, float distance)
    {
        var few = Ray(origin, direction, max);
        Assert.Equal(expected, few.Name);
        if (expected != null) Assert.Equal(distance, few.Distance, 3);
        Assert.Equal(expected != null, P.Raycast(origin, direction, max, 1 << Few)); // the yes-or-no question alike

        // Enough more on the few layer, far off, that the ray goes down the tree: the same answer.
        for (int i = 0; i < 300; i++) Ball(new Vector3(i % 30, 0, 40 + i / 30), 0.3f, $"distant {i}", dynamic: false).layer = Few;
        var tree = Ray(origin, direction, max);
        Assert.Equal(few.Name, tree.Name);
        Assert.Equal(few.Distance, tree.Distance, 4);
        Assert.Equal(expected != null, P.Raycast(origin, direction, max, 1 << Few));
    }

    [Theory]
    [InlineData(0f, -3f)]
    [InlineData(0f, 1f)]     // inside "near": its own rays do not hit it
    [InlineData(-3f, 2f)]
    [InlineData(0.6f, 9f)]
    public void Many_rays_from_one_origin_answer_as_each_ray_alone(float x, float z)
    {
        Scene();
        var origin = new Vector3(x, 0, z);
        var directions = new List<Vector3>();
        var lengths = new List<float>();
        foreach (var target in new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 2), new Vector3(0, 0, 4), new Vector3(5, 0, 5), new Vector3(-4, 0, -6) })
        {
            var to = target - origin;
            // Short of the target's centre, just past where its surface was met, and far beyond.
            foreach (float length in new[] { to.Length(), to.Length() - 0.5f, 3.5f, 3.501f, 0f, 30f })
            {
                directions.Add(to);
                lengths.Add(length);
            }
        }
        directions.Add(Vector3.Zero); // refused, as alone
        lengths.Add(5f);
        directions.Add(Vector3.UnitZ); // a negative length asks for nothing
        lengths.Add(-1f);

        void Check()
        {
            var blocked = new bool[directions.Count];
            P.RaycastMany(origin, directions.ToArray(), lengths.ToArray(), blocked, 1 << Few);
            for (int i = 0; i < directions.Count; i++)
                Assert.True(P.Raycast(origin, directions[i], lengths[i], 1 << Few) == blocked[i], $"ray {i}: {directions[i]} for {lengths[i]} m");
            Assert.Contains(true, blocked);
            Assert.Contains(false, blocked);
        }
        Check();
        // Enough more on the few layer that single rays go down the tree: still alike.
        for (int i = 0; i < 300; i++) Ball(new Vector3(i % 30, 0, 40 + i / 30), 0.3f, $"distant {i}", dynamic: false).layer = Few;
        Check();
    }

    private static (string? Name, float Distance) Ray(Vector3 origin, Vector3 direction, float max)
        => P.Raycast(origin, direction, out var hit, max, 1 << Few) ? (hit.collider!.name, hit.distance) : (null, 0f);

    [Theory]
    [InlineData("moved to the crowd layer")]
    [InlineData("switched off")]
    [InlineData("switched off and on")]
    [InlineData("destroyed")]
    public void A_collider_is_found_under_the_layer_it_has_now(string change)
    {
        var (near, _, _) = Scene();
        switch (change)
        {
            case "moved to the crowd layer": near.layer = Crowd; break;
            case "switched off": near.SetActive(false); break;
            case "switched off and on": near.SetActive(false); near.SetActive(true); break;
            case "destroyed": EngineObject.DestroyImmediate(near); break;
        }
        bool present = change == "switched off and on";
        Assert.Equal(present ? ["near", "mid"] : ["mid"], Found(2.5f, Few));
        Assert.Equal(change == "moved to the crowd layer", P.OverlapSphere(Vector3.Zero, 2.5f, 1 << Crowd).Any(c => c.name == "near"));
        if (change != "moved to the crowd layer") return;
        near.layer = Few; // and back
        Assert.Equal(["near", "mid"], Found(2.5f, Few));
    }
}
