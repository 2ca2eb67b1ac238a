/*
 * Checks the embedded level files once WorldLoader has turned them into game objects, from the
 * finished template to a world in play. The template tests need only a bare EngineFixture and read
 * the built objects without stepping a frame. The play tests start the game scene through
 * LevelKit.StartWithContent, then drive it with PressPlay and timed steps. The reachability test
 * places a copy of a template and bakes its own navigation meshes with LevelKit.BakeOpened. The
 * stored tutorialLevel decides which level a play test gets: unset gives the tutorial, 1 gives
 * World 1.
 */
using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Levels;

public class LoadedWorldTests
{
    /// <summary>
    /// The columns are file, object name, worldname, worldidx, bots per section and floor colour.
    /// The length of the bots array is also the expected section count, so a section added to a
    /// file needs an entry here. The tutorial's [1, 2, 1] means three sections with four bots, the
    /// same four that the fresh install test counts.
    /// </summary>
    public static TheoryData<string, string, string, int, int[], string> Files => new()
    {
        { "tutorial.json", "Tutorial", "tutorial", 0, [1, 2, 1], "#E4E6EA" },
        { "world1.json", "World 1", "world1", 1, [2, 3, 4, 4, 3], "#A8E6CF" },
        { "world2.json", "World 2", "world2", 2, [3, 4, 4, 3, 5, 4], "#E9D3A4" },
        { "world3.json", "World 3", "world3", 3, [4, 5, 5, 6, 6, 5], "#BFE3F2" },
        { "world4.json", "World 4", "world4", 4, [5, 6, 6, 5, 7, 5], "#5A4A92" },
        { "world5.json", "World 5", "world5", 5, [5, 5, 6, 6, 6, 7, 6], "#413B3B" },
    };

    private static GameObject Template(EngineFixture f, string file) => WorldLoader.LoadEmbedded(file);

    [Theory]
    [MemberData(nameof(Files))]
    public void Template_HasTheFilesSections_Bots_Roads_Boss_AndTheme(string file, string name, string worldname, int worldidx, int[] bots, string floor)
    {
        using var f = new EngineFixture();
        var t = Template(f, file);
        Assert.True(t.IsTemplate);
        Assert.Equal(name, t.name);
        var world = t.GetComponent<World>()!;
        Assert.Equal((worldname, worldidx), (world.worldname, world.worldidx));
        Assert.Equal(bots.Length, world.sections.Count);

        for (int i = 0; i < bots.Length; i++)
        {
            var s = world.sections[i].GetComponent<Section>()!;
            bool last = i == bots.Length - 1;
            // The bots are the direct children of a pack, so the sum over the packs is the
            // section's whole head count.
            Assert.Equal(bots[i], s.botPacks.Sum(p => p.transform.Children.Count));
            Assert.Equal(s.botPacks.Count, s.botSpawnPositions.Count);
            // The boss flag and the boss component are checked apart, so a flag without a boss, or
            // a boss in a middle section, fails too.
            Assert.Equal(last, s.selectedBotSection!.is_Boss_Bot_Section);
            Assert.Equal(last, s.botPacks.Any(p => p.GetComponentInChildren<Shellstep.Game.Combat.EnemyBoss>(true) != null));
            Assert.NotEmpty(s.floors);
            Assert.All(s.floors, fl => Assert.True(fl.GetComponent<MeshRenderer>()!.isStatic));
            // The last section leads nowhere, so the road checks below would meet a null.
            if (last)
            {
                Assert.Null(s.nextroad);
                continue;
            }
            var road = s.nextroad!.GetComponent<MovePlatform>()!;
            Assert.True(road.moveSpeed > 0);
            // toPos is in the space of the road's parent, hence the comparison with localPosition.
            // A road that starts on its target would have nothing to slide.
            Assert.NotEqual(road.toPos, road.transform.localPosition);
            // Floors stay put and are static; the road moves during play, so it must not be.
            Assert.False(road.GetComponent<MeshRenderer>()!.isStatic);
            var barrier = road.haalt!.GetComponent<BoxController>()!;
            Assert.NotNull(barrier.GetComponent<BoxCollider>());
            Assert.True(barrier.transform.Children.Count >= 2);
        }

        var theme = t.GetComponent<WorldTheme>()!;
        Assert.Equal(Color.FromHex(floor), theme.floorColor);
        // The theme's colour has to arrive in the floor's material, not only in the theme
        // component.
        Assert.Equal(Color.FromHex(floor), world.sections[0].GetComponent<Section>()!.floors[0].GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(file == "tutorial.json", t.GetComponent<Tutorialist>() != null);
        Assert.Contains(t.GetComponentsInChildren<Transform>(true), c => c.CompareTag("Coin"));
        Assert.Contains(t.GetComponentsInChildren<Transform>(true), c => c.CompareTag("health"));
    }

    [Fact]
    public void Tutorial_TeachesMovingRollingAndTheShield()
    {
        using var f = new EngineFixture();
        var t = Template(f, "tutorial.json");
        var tips = t.GetComponent<Tutorialist>()!;
        Assert.NotNull(tips.moveDrag!.GetComponent<Canvas>());
        Assert.NotNull(tips.RollTip!.GetComponent<Canvas>());
        Assert.NotNull(tips.ShieldTip!.GetComponent<Canvas>());
        var world = t.GetComponent<World>()!;
        var first = world.sections[0].GetComponent<Section>()!;
        // The roll hint hangs on a bot of the very first pack, so the player meets it before any
        // other fight.
        Assert.NotNull(first.botPacks[0].GetComponentInChildren<RollTipper>(true));
        var zone = t.GetComponentInChildren<ShieldTipper>(true)!;
        Assert.True(zone.GetComponent<BoxCollider>()!.isTrigger);
        // Short enough for a first run: the whole walk is well under 100 m, with few bots.
        var lastFloor = world.sections[^1].GetComponent<Section>()!.floors[0].transform;
        Assert.InRange(lastFloor.position.Z, 20f, 100f);
        Assert.InRange(world.sections.Sum(s => s.GetComponent<Section>()!.botPacks.Sum(p => p.transform.Children.Count)), 1, 6);
    }

    [Fact]
    public void FreshInstall_SpawnsTheTutorialBelowTheOrigin_WithItsTheme_AndItsBotsJoin()
    {
        using var f = LevelKit.StartWithContent();
        f.StepSeconds(0.7);
        // The template and its copy share a name, so IsTemplate tells them apart. Single also
        // fails if two copies were put in.
        var copy = All("Tutorial").Single(g => !g.IsTemplate);
        Assert.Equal(new Vector3(0, -5, 0), copy.transform.position);
        // 1 + 2 + 1 from the tutorial's sections: bots of later sections count from the start.
        Assert.Equal(4, copy.GetComponent<World>()!.GetBotsCount());
        Assert.True(RenderSettings.fog);
        Assert.Equal(Color.FromHex("#EEF0F3"), RenderSettings.fogColor);
        Assert.True(Obj("MoveDragTip").activeSelf);
        Assert.False(Obj("RollTip").activeSelf);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void OnTheHomeScreen_ThePlayerStandsOnTheStartPad_WhichGoesWhenTheWorldArrives()
    {
        using var f = LevelKit.StartWithContent(("tutorialLevel", 1));
        var body = Obj("Player").GetComponentInChildren<Shellstep.Game.Player.PlayerController>(true)!.transform;
        // At ordinary gravity a body with nothing under it drops about 11 m in 1.5 s, so the half
        // metre allowed below tells standing from falling.
        f.StepSeconds(1.5);
        Assert.True(body.position.Y > -0.5f, $"the machine fell to {body.position.Y} before play");
        Assert.True(Obj("StartPad").activeSelf);
        PressPlay(f);
        f.Step(2);
        Assert.False(Obj("StartPad").activeSelf);
        // The pad is gone by now, so this second shows that the world's own floor carries the
        // machine.
        f.StepSeconds(1);
        Assert.True(body.position.Y > -0.5f, $"the machine fell to {body.position.Y} on the world's first floor");
    }

    [Fact]
    public void ClearingASection_SlidesItsRoadIntoPlace_AndBreaksTheBarrier()
    {
        using var f = LevelKit.StartWithContent(("tutorialLevel", 1));
        PressPlay(f);
        f.StepSeconds(0.7);
        var world = Gm.levelManager.wrld!.GetComponent<World>()!;
        Assert.Equal("World 1", world.name);
        var section = world.sections[0].GetComponent<Section>()!;
        var road = section.nextroad!.GetComponent<MovePlatform>()!;
        var barrier = road.haalt!.GetComponent<BoxController>()!;
        // The boxes and their height are taken before the section is cleared, because the later
        // checks compare the same boxes with where they stood.
        var boxes = barrier.children.ToList();
        float boxHeight = boxes[^1].position.Y;

        // Only the bots are touched. The road and the barrier must follow from their deaths
        // through the game's own code.
        foreach (var bot in Bots(world.sections[0])) bot.Kill();
        Assert.True(f.StepUntil(() => road.oneTimeCall, 3));
        Assert.False(barrier.GetComponent<BoxCollider>()!.enabled);
        Assert.All(boxes, b => Assert.NotNull(b.GetComponent<Rigidbody>()));
        f.StepSeconds(0.1);
        // Exact equality is meant: the road has to end on toPos, not merely near it.
        Assert.Equal(road.toPos, road.transform.localPosition);
        Assert.Equal(1, f.Log.Count("calling"));

        f.StepSeconds(1.2);
        Assert.All(boxes, b => Assert.False(b.GetComponent<BoxCollider>()!.enabled));
        Assert.True(boxes[^1].position.Y < boxHeight - 0.2f, "the barrier's boxes fall once the road has come");
        // Clearing one section must not end the level.
        Assert.Equal(GameState.Play, Gm.gameState);
    }

    [Theory]
    [InlineData("tutorial.json")]
    [InlineData("world1.json")]
    [InlineData("world2.json")]
    [InlineData("world3.json")]
    [InlineData("world4.json")]
    [InlineData("world5.json")]
    public void EverySectionsFloor_IsReachableFromTheStart_OnceTheRoadsAreIn_WalkingOrRiding(string file)
    {
        using var f = new EngineFixture();
        var t = Template(f, file);
        GameObject copy = null!;
        // The copy stands at the origin unturned, so positions computed from the level file can be
        // looked up on its mesh as they are.
        f.Load(() => copy = EngineObject.Instantiate(t, Vector3.Zero, Quaternion.Identity));
        var nav = LevelKit.BakeOpened(copy);
        var world = copy.GetComponent<World>()!;
        var start = Top(world.sections[0].GetComponent<Section>()!.floors[0].transform);
        Assert.True(nav.SamplePosition(start, out var from, 1f));
        // Where the machine can get to: the start, and the end of every ride whose door it can reach.
        var reached = new List<Vector3> { from.position };
        // Doors and path points are written relative to their section's origin. The last point of
        // the path is where the ride lets the player out.
        var rides = WorldLoader.Parse(WorldLoader.ReadEmbedded(file), file).Sections
            .SelectMany(sd => sd.Rides.Select(r => (Door: sd.Origin + r.Door.Pos, End: sd.Origin + r.Points![^1])))
            .ToList();
        // Passes repeat until one adds nothing, because a ride may open the way to another listed
        // before it. If B's door lies beyond ride A and B comes first, the first pass skips B and
        // takes A, and the second takes B.
        for (bool more = true; more;)
        {
            more = false;
            // The loop runs over a copy, since taken rides are removed from the list on the way.
            foreach (var (door, end) in rides.ToList())
            {
                // The door box stands on its floor; the ride's path carries the body 1.3 above the ground.
                Assert.True(nav.SamplePosition(door - Vector3.UnitY, out var inAt, 1.5f), $"the ride door at {door} stands on no floor");
                // A door out of reach so far stays in the list for the next pass.
                if (!reached.Any(r => nav.SameRegion(r, inAt.position))) continue;
                Assert.True(nav.SamplePosition(end - 1.3f * Vector3.UnitY, out var outAt, 1.5f), $"the ride from {door} ends at {end}, over no floor");
                reached.Add(outAt.position);
                rides.Remove((door, end));
                more = true;
            }
        }
        Assert.True(rides.Count == 0, $"ride doors nobody can walk to: {string.Join(", ", rides.Select(r => r.Door))}");
        foreach (var s in world.sections)
            foreach (var floor in s.GetComponent<Section>()!.floors)
            {
                Assert.True(nav.SamplePosition(Top(floor.transform), out var to, 1f), $"{s.name}/{floor.name} has no walkable surface");
                Assert.True(reached.Any(r => nav.SameRegion(r, to.position)), $"{s.name}/{floor.name} at {to.position} cannot be reached from the start");
            }

        // With the roads still out, the first section is cut off from the rest.
        var second = Top(world.sections[1].GetComponent<Section>()!.floors[0].transform);
        // BakeOpened places each road at its toPos, so pointing toPos at the present position
        // bakes the roads where they start. It leaves barriers out in both bakes, so the gap alone
        // must cut the sections apart.
        foreach (var s in world.sections)
        {
            var road = s.GetComponent<Section>()!.nextroad;
            if (road.Exists()) road.GetComponent<MovePlatform>()!.toPos = road.transform.localPosition;
        }
        var shut = LevelKit.BakeOpened(copy);
        Assert.True(shut.SamplePosition(second, out var far, 1f));
        Assert.False(shut.SameRegion(from.position, far.position));
    }

    [Fact]
    public void TheShippedWorlds_AreNumberedOneToFive_EachWithATheme_OfItsOwn()
    {
        using var f = new EngineFixture();
        var worlds = WorldLoader.EmbeddedFiles.Where(n => n != "tutorial.json")
            .Select(n => WorldLoader.Parse(WorldLoader.ReadEmbedded(n), n)).OrderBy(w => w.Worldidx).ToList();
        // Sorting comes first, so the order of the files does not matter, but a missing or doubled
        // number fails.
        Assert.Equal([1, 2, 3, 4, 5], worlds.Select(w => w.Worldidx));
        // Skipping two leaves worlds 3, 4 and 5.
        Assert.All(worlds.Skip(2), w => Assert.InRange(w.Sections.Count, 5, 7));
        // With j below i each pair is compared once, ten pairs for five worlds, and a single
        // shared colour is enough to fail.
        for (int i = 0; i < worlds.Count; i++)
            for (int j = 0; j < i; j++)
            {
                var (a, b) = (worlds[i].Theme, worlds[j].Theme);
                Assert.False(a.Floor == b.Floor || a.Fog == b.Fog || a.Accent == b.Accent,
                    $"{worlds[i].Name} shares its floor, fog or accent colour with {worlds[j].Name}");
            }
    }

    /// <summary>The middle of a box's top face.</summary>
    private static Vector3 Top(Transform box) => box.position + box.up * (box.lossyScale.Y * 0.5f);
}
