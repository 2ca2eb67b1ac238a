/*
 * Checks that a navigation surface baked ahead from a level template can stand in for one baked
 * from the copied level, and that a differing scene gets its own bake. The usual order is
 * BakeAhead, then Instantiate at the same pose, then BuildNavMesh, with the static counters of
 * NavBakeCache telling whether the ready bake was taken. Those counters outlive a single test, so
 * EmptySceneAndLevel clears them first. Answers turns a mesh into text so that two bakes can be
 * compared by what they reply.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;

namespace Shellstep.Platform.Tests.Navigation;

/// <summary>Baking a level's surface ahead, from its template, and taking it ready made once the level is copied in.</summary>
public class NavBakeCacheTests
{
    /// <summary>
    /// Away from the origin on all three axes, so a bake that ignored the spawn position would give
    /// wrong answers.
    /// </summary>
    private static readonly Vector3 Spawn = new(3f, -2f, 1f);

    /// <summary>A level template: a 20 m floor, a wall across it, a block under an inactive child and a disabled box.</summary>
    private static GameObject LevelTemplate()
    {
        var root = GameObject.CreateTemplate("Level");
        Part(root, "floor", new Vector3(0, -0.25f, 0), new Vector3(20, 0.5f, 20));
        Part(root, "wall", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 12));
        // The block below has an enabled collider and is itself active; only its parent keeps it
        // out of the bake.
        var hidden = new GameObject("hidden", root.transform);
        hidden.SetActive(false);
        Part(hidden, "block", new Vector3(5, 1, -8), new Vector3(2, 2, 2));
        // The opposite case to the hidden block: the object is active but its collider is off.
        Part(root, "off", new Vector3(-5, 1, -8), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!.enabled = false;
        return root;
    }

    /// <summary>A scene holding only the surface, a level template outside it, and nothing baked yet.</summary>
    private static (NavMeshSurface Surface, GameObject Template) EmptySceneAndLevel(EngineFixture f)
    {
        NavMeshSurface surface = null!;
        f.Load(() => surface = new GameObject("navigation").AddComponent<NavMeshSurface>());
        // Comes before any bake ahead, so hits and misses start at zero and nothing from an
        // earlier test can match.
        NavBakeCache.Clear();
        return (surface, LevelTemplate());
    }

    private static GameObject Part(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>What the mesh answers at a few places: on the floor, behind the wall, where the hidden and the disabled blocks are.</summary>
    private static string Answers(NavMeshData data)
    {
        var parts = new List<string>();
        foreach (var p in new[] { new Vector3(-4, 0, 0), new Vector3(8, 0, -8), new Vector3(-5, 0, -8), new Vector3(0, 0, 9) })
        {
            // The places are written in the template's frame and moved to where the copy stands:
            // (-4, 0, 0) becomes (-1, -2, 1).
            var at = p + Spawn;
            parts.Add(data.SamplePosition(at, out var hit, 1f) ? $"{hit.position}" : "none");
        }
        parts.Add(data.Raycast(Spawn + new Vector3(-4, 0, 0), Spawn + new Vector3(4, 0, 0), out var ray) ? $"{ray.position}" : "clear");
        // Passes through x = 5, z = -8, the middle of the hidden block, so this is "clear" only
        // when that block was left out.
        parts.Add(data.Raycast(Spawn + new Vector3(2, 0, -8), Spawn + new Vector3(8, 0, -8), out var block) ? $"{block.position}" : "clear");
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_level_baked_ahead_is_taken_ready_made_and_answers_as_a_bake_in_its_frame_does()
    {
        using var f = new EngineFixture();
        var (surface, template) = EmptySceneAndLevel(f);

        surface.BakeAhead(template, Spawn, Quaternion.Identity);
        Assert.Equal(Vector3.Zero, template.transform.localPosition); // the template is left where it was
        EngineObject.Instantiate(template, Spawn, Quaternion.Identity);
        surface.BuildNavMesh();
        Assert.Equal((1, 0), (NavBakeCache.Hits, NavBakeCache.Misses));
        var ready = surface.navMeshData!;
        Assert.Same(ready, NavMesh.activeData);

        // Clearing also resets the counters, hence (0, 1) below and not (1, 1). The mesh held in
        // ready stays usable and serves as the other side of the comparison.
        NavBakeCache.Clear();
        surface.BuildNavMesh();
        Assert.Equal((0, 1), (NavBakeCache.Hits, NavBakeCache.Misses));
        Assert.NotSame(ready, surface.navMeshData);
        Assert.Equal(Answers(surface.navMeshData!), Answers(ready));
        Assert.Contains("clear", Answers(ready)); // the hidden block was not baked
    }

    [Theory]
    [InlineData("copied in elsewhere")]
    [InlineData("turned")]
    [InlineData("another collider in the scene")]
    [InlineData("a part shown after the bake ahead")]
    public void A_scene_that_differs_from_the_bake_ahead_bakes_its_own_surface(string change)
    {
        using var f = new EngineFixture();
        var (surface, template) = EmptySceneAndLevel(f);
        surface.BakeAhead(template, Spawn, Quaternion.Identity);

        var at = change == "copied in elsewhere" ? Spawn + new Vector3(0.5f, 0, 0) : Spawn;
        var turn = change == "turned" ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) : Quaternion.Identity;
        var copy = EngineObject.Instantiate(template, at, turn);
        if (change == "another collider in the scene") Part(new GameObject("extra"), "crate", Spawn + new Vector3(5, 1, 5), Vector3.One);
        // Changes the copy and not the template, so the scene now holds a collider that the bake
        // ahead did not see.
        if (change == "a part shown after the bake ahead") copy.transform.Find("hidden")!.gameObject.SetActive(true);
        surface.BuildNavMesh();

        Assert.Equal((0, 1), (NavBakeCache.Hits, NavBakeCache.Misses));
        var own = surface.navMeshData!;
        // Empties the cache so the second bake is made afresh and can serve as the reference for
        // the first.
        NavBakeCache.Clear();
        surface.BuildNavMesh();
        Assert.Equal(Answers(own), Answers(surface.navMeshData!));
    }

    [Theory]
    [InlineData(true)]  // the start comes before the level
    [InlineData(false)] // the level is copied in first and asks for its surface
    public async Task A_bake_held_back_starts_when_told_or_when_its_level_asks_first(bool toldFirst)
    {
        using var f = new EngineFixture();
        var (surface, template) = EmptySceneAndLevel(f);
        var start = new TaskCompletionSource();
        surface.BakeAhead(template, Spawn, Quaternion.Identity, start.Task);
        // Leaves time for a bake that wrongly ignored the start task to begin before the count is
        // read.
        await Task.Delay(50);
        Assert.Equal(1, NavBakeCache.HeldBack);
        if (toldFirst)
        {
            start.SetResult();
            // The release may be noticed on another thread, so the count is polled for at least 5
            // s (500 waits of 10 ms) before the test gives up.
            for (int i = 0; i < 500 && NavBakeCache.HeldBack > 0; i++) await Task.Delay(10);
            Assert.Equal(0, NavBakeCache.HeldBack);
        }
        EngineObject.Instantiate(template, Spawn, Quaternion.Identity);
        surface.BuildNavMesh();
        Assert.Equal((1, 0), (NavBakeCache.Hits, NavBakeCache.Misses));
        // When no start was given, BuildNavMesh itself released the held bake, and that still
        // counts as a hit.
        Assert.Equal(0, NavBakeCache.HeldBack);
        // TrySetResult, because in the told-first case the task is already complete and SetResult
        // would throw.
        start.TrySetResult(); // a start after the level took its surface changes nothing
        Assert.Same(NavMesh.activeData, surface.navMeshData);
    }

    [Fact]
    public void A_bake_ahead_with_bad_settings_is_skipped_and_the_bake_in_frame_still_refuses_them()
    {
        using var f = new EngineFixture();
        var (surface, template) = EmptySceneAndLevel(f);
        surface.cellSize = -1f;

        surface.BakeAhead(template, Spawn, Quaternion.Identity);
        EngineObject.Instantiate(template, Spawn, Quaternion.Identity);
        surface.BuildNavMesh();

        Assert.Null(surface.navMeshData);
        // The refusal comes before the cache is counted, so it is neither a hit nor a miss.
        Assert.Equal((0, 0), (NavBakeCache.Hits, NavBakeCache.Misses));
        Assert.True(f.Log.Contains("refused"));
    }
}
