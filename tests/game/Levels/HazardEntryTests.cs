/*
 * Builds world templates from level JSON with hazard, ride, fountain and decoration entries added,
 * and checks the resulting components or the reported problems. With parses the valid base level,
 * lets a test change it through Add and Section, and hands the text to WorldLoader.BuildTemplate.
 * The Broken table feeds a single test that expects a LevelFileException naming the place, while
 * the other tests read the built objects back. Those tests often pair an entry that sets its
 * optional fields with one that leaves them out, so they pin both the mapping and the defaults.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Paths;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.Levels;

/// <summary>The level file's hazard and ride entries: what they build, and how broken ones are refused.</summary>
public class HazardEntryTests
{
    /// <summary>
    /// Parses the base text anew at each call, so one case's change cannot leak into the next. The
    /// indented output puts the fields on lines of their own, which gives the line numbers in
    /// reported problems a meaning.
    /// </summary>
    private static string With(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(WorldValidationTests.Base)!.AsObject();
        change(root);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Returns the live node and not a copy, so what is set on it ends up in the text that With
    /// writes. The index counts from 0, like the paths in the loader's messages.
    /// </summary>
    private static JsonObject Section(JsonObject root, int i) => root["sections"]![i]!.AsObject();

    /// <summary>
    /// Sets the whole value under the key, replacing a list that is already there, and leaves the
    /// section's other fields alone. The text must be valid JSON, or the parse here throws before
    /// the loader is reached; only its content may be wrong.
    /// </summary>
    private static void Add(JsonObject root, int section, string key, string json) => Section(root, section)[key] = JsonNode.Parse(json);

    /// <summary>
    /// The first laser sets its optional fields to values other than the defaults (damage 20, not
    /// 30). The second leaves out damage, movementDuration and delayBetweenMovements, so the test
    /// sees the defaults. Their yaws of 0 and 90 differ, so an ignored yaw shows up.
    /// </summary>
    private const string Lasers = """
        [ { "from": [-4, 0.8, 3], "to": [4, 0.8, 3], "yaw": 0, "length": 6, "damage": 20, "movementDuration": 3, "delayBetweenMovements": 0.5 },
          { "from": [-4, 0.8, 6], "to": [-4, 0.8, 8], "yaw": 90, "length": 9 } ]
        """;

    /// <summary>
    /// Leaves damage out, so the beam must get the default of 30. The yaw of -90 turns the muzzle
    /// towards -X, from the +X side of the floor.
    /// </summary>
    private const string Guns = """[ { "muzzle": [4, 0.8, 6], "yaw": -90, "attackDelay": 2.5, "maxLength": 8 } ]""";

    /// <summary>
    /// Each row holds a title for the failure text, the change to the base level, the path the
    /// problem must name and a piece of its message. Some rows break a single field, others a
    /// relation between fields. An attackRange of 9 with a sightRange of 6 is refused as never
    /// firing. A ride whose door is centred on z 2 and 1 deep spans z 1.5 to 2.5, so a path that
    /// starts at z 5 is not at the door. A new row needs the exact path, with list indexes from 0.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> Broken => new()
    {
        { "laser without yaw", r => Add(r, 0, "lasers", """[ { "from": [0, 0.8, 3], "to": [1, 0.8, 3], "length": 5 } ]"""), "sections[0].lasers[0].yaw", "missing" },
        { "laser without length", r => Add(r, 0, "lasers", """[ { "from": [0, 0.8, 3], "to": [1, 0.8, 3], "yaw": 0 } ]"""), "sections[0].lasers[0].length", "missing" },
        { "laser with a typo", r => Add(r, 0, "lasers", """[ { "from": [0, 0.8, 3], "to": [1, 0.8, 3], "yaw": 0, "length": 5, "dammage": 3 } ]"""), "sections[0].lasers[0].dammage", "unknown field" },
        { "laser end over the void", r => Add(r, 0, "lasers", """[ { "from": [0, 0.8, 3], "to": [30, 0.8, 3], "yaw": 0, "length": 5 } ]"""), "sections[0].lasers[0].to", "not over a floor" },
        { "laser that never moves", r => Add(r, 0, "lasers", """[ { "from": [0, 0.8, 3], "to": [0, 0.8, 3], "yaw": 0, "length": 5, "movementDuration": 0 } ]"""), "sections[0].lasers[0].movementDuration", "outside" },
        { "laser of fractional damage", r => Add(r, 0, "lasers", """[ { "from": [0, 0.8, 3], "to": [1, 0.8, 3], "yaw": 0, "length": 5, "damage": 2.5 } ]"""), "sections[0].lasers[0].damage", "whole number" },
        { "gun without delay", r => Add(r, 0, "laserGuns", """[ { "muzzle": [0, 0.8, 3], "yaw": 0, "maxLength": 5 } ]"""), "sections[0].laserGuns[0].attackDelay", "missing" },
        { "gun with no rest", r => Add(r, 0, "laserGuns", """[ { "muzzle": [0, 0.8, 3], "yaw": 0, "attackDelay": 0, "maxLength": 5 } ]"""), "sections[0].laserGuns[0].attackDelay", "outside" },
        { "gun with an endless beam", r => Add(r, 0, "laserGuns", """[ { "muzzle": [0, 0.8, 3], "yaw": 0, "attackDelay": 2, "maxLength": 500 } ]"""), "sections[0].laserGuns[0].maxLength", "outside" },
        { "gun over the void", r => Add(r, 0, "laserGuns", """[ { "muzzle": [0, 0.8, -5], "yaw": 0, "attackDelay": 2, "maxLength": 5 } ]"""), "sections[0].laserGuns[0].muzzle", "not over a floor" },
        { "laser enemy without sight", r => Add(r, 0, "laserEnemies", """[ { "pos": [0, 0, 5], "attackRange": 5 } ]"""), "sections[0].laserEnemies[0].sightRange", "missing" },
        { "laser enemy that never fires", r => Add(r, 0, "laserEnemies", """[ { "pos": [0, 0, 5], "attackRange": 9, "sightRange": 6 } ]"""), "sections[0].laserEnemies[0].attackRange", "never fire" },
        { "laser enemy off the floor", r => Add(r, 0, "laserEnemies", """[ { "pos": [9, 0, 5], "attackRange": 5, "sightRange": 9 } ]"""), "sections[0].laserEnemies[0].pos", "not over a floor" },
        { "laser enemy with no health", r => Add(r, 0, "laserEnemies", """[ { "pos": [0, 0, 5], "attackRange": 5, "sightRange": 9, "health": 0 } ]"""), "sections[0].laserEnemies[0].health", "outside" },
        { "ride without exit", r => Add(r, 0, "rides", """[ { "door": { "pos": [0, 1, 2], "size": [3, 2, 1] }, "path": [[0, 1.5, 2], [0, 1.5, 6]] } ]"""), "sections[0].rides[0].exit", "missing" },
        { "ride starting away from its door", r => Add(r, 0, "rides", """[ { "door": { "pos": [0, 1, 2], "size": [3, 2, 1] }, "path": [[0, 1.5, 5], [0, 1.5, 8]], "exit": { "pos": [0, 1, 8], "size": [3, 2, 1] } } ]"""), "sections[0].rides[0].path[0]", "not at the door" },
        { "ride that never reaches its exit", r => Add(r, 0, "rides", """[ { "door": { "pos": [0, 1, 2], "size": [3, 2, 1] }, "path": [[0, 1.5, 2], [0, 1.5, 5]], "exit": { "pos": [4, 1, 9], "size": [1, 2, 1] } } ]"""), "sections[0].rides[0].exit", "never end" },
        { "ride of one point", r => Add(r, 0, "rides", """[ { "door": { "pos": [0, 1, 2], "size": [3, 2, 1] }, "path": [[0, 1.5, 2]], "exit": { "pos": [0, 1, 2], "size": [3, 2, 1] } } ]"""), "sections[0].rides[0].path", "at least two points" },
        { "ride with an unknown end", r => Add(r, 0, "rides", """[ { "door": { "pos": [0, 1, 2], "size": [3, 2, 1] }, "path": [[0, 1.5, 2], [0, 1.5, 6]], "end": "bounce", "exit": { "pos": [0, 1, 6], "size": [3, 2, 1] } } ]"""), "sections[0].rides[0].end", "one of stop, loop, reverse" },
        { "first ride without a path", r => Add(r, 0, "rides", """[ { "door": { "pos": [0, 1, 2], "size": [3, 2, 1] }, "exit": { "pos": [0, 1, 6], "size": [3, 2, 1] } } ]"""), "sections[0].rides[0].path", "no earlier ride" },
        { "fountain without coins", r => Add(r, 0, "coinFountains", """[ { "pos": [0, 0, 5] } ]"""), "sections[0].coinFountains[0].coinCount", "missing" },
        { "fountain off the floor", r => Add(r, 0, "coinFountains", """[ { "pos": [0, 0, 40], "coinCount": 3 } ]"""), "sections[0].coinFountains[0].pos", "not over a floor" },
        { "decoration of an unknown shape", r => Add(r, 0, "decorations", """[ { "shape": "star", "pos": [0, 2, 5], "size": [1, 1, 1] } ]"""), "sections[0].decorations[0].shape", "one of cube" },
        { "decoration with two spins", r => Add(r, 0, "decorations", """[ { "pos": [0, 2, 5], "size": [1, 1, 1], "spin": { "axes": "y", "speed": 10 }, "randomSpin": { "axes": "y" } } ]"""), "sections[0].decorations[0].randomSpin", "one spin" },
        { "spin about a bad axis", r => Add(r, 0, "decorations", """[ { "pos": [0, 2, 5], "size": [1, 1, 1], "spin": { "axes": "w", "speed": 10 } } ]"""), "sections[0].decorations[0].spin.axes", "should name the axes" },
        { "spin without speed", r => Add(r, 0, "decorations", """[ { "pos": [0, 2, 5], "size": [1, 1, 1], "spin": { "axes": "y" } } ]"""), "sections[0].decorations[0].spin.speed", "missing" },
        { "empty palette", r => Add(r, 0, "decorations", """[ { "pos": [0, 2, 5], "size": [1, 1, 1], "colors": [] } ]"""), "sections[0].decorations[0].colors", "at least one colour" },
        { "guns not a list", r => Add(r, 0, "laserGuns", """{ "muzzle": [0, 0.8, 3] }"""), "sections[0].laserGuns", "should be a list" },
    };

    /// <summary>
    /// The title serves only the failure text; the path, message piece, file name and line number
    /// decide the result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenEntry_IsRefused_NamingThePlace(string title, Action<JsonObject> change, string path, string message)
    {
        using var f = new EngineFixture();
        // The loader has to throw here and may not return a half-built world; the exception
        // carries the list of problems.
        var e = Assert.Throws<LevelFileException>(() => WorldLoader.BuildTemplate(With(change), "small.json"));
        // One and the same problem must match in path, message, file and line. Further problems
        // may stand beside it, since a single mistake can break more than one rule.
        Assert.True(e.Problems.Any(p => p.Path == path && p.Message.Contains(message) && p.File == "small.json" && p.Line > 0),
            $"{title}: expected {path}: {message}\ngot:\n{string.Join("\n", e.Problems)}");
    }

    /// <summary>
    /// Reads the entries of both lists back from the built components, with given values and
    /// defaults side by side.
    /// </summary>
    [Fact]
    public void Lasers_BuildSweepersAndGuns_WithTheirFields_StandingOnTheFloor()
    {
        using var f = new EngineFixture();
        var world = WorldLoader.BuildTemplate(With(r =>
        {
            Add(r, 0, "lasers", Lasers);
            Add(r, 0, "laserGuns", Guns);
        }), "small.json");

        // Passing true takes in inactive objects as well, so the count does not depend on what is
        // switched on in a template. The checks below rely on the sweepers coming in the order of
        // the file.
        var sweeps = world.GetComponentsInChildren<MoveLaserLoop>(true);
        Assert.Equal(2, sweeps.Length);
        var a = sweeps[0];
        Assert.Equal((3f, 0.5f), (a.movementDuration, a.delayBetweenMovements));
        Assert.Equal(new Vector3(-4, 0.8f, 3), a.startpos!.localPosition);
        Assert.Equal(new Vector3(4, 0.8f, 3), a.endpos!.localPosition);
        var beam = a.GetComponentInChildren<Tarsk_Laser>()!;
        Assert.Equal((6f, 20), (beam.MaxLength, beam.damageOverTime));
        // Rounding to whole numbers removes the small error that turning by a yaw leaves. Yaw 0
        // gives +Z, 90 gives +X and -90 gives -X.
        Assert.Equal(Vector3.UnitZ, Vector3.Round(beam.transform.forward));
        var b = sweeps[1].GetComponentInChildren<Tarsk_Laser>()!;
        // Only the length of 9 comes from the file; damage 30, two seconds of movement and one
        // second of rest are the defaults.
        Assert.Equal((9f, 30, 2f, 1f), (b.MaxLength, b.damageOverTime, sweeps[1].movementDuration, sweeps[1].delayBetweenMovements));
        Assert.Equal(Vector3.UnitX, Vector3.Round(b.transform.forward));

        var gun = Assert.Single(world.GetComponentsInChildren<NoMoveGunLaser>(true));
        Assert.Equal((2.5f, 8f), (gun.attackDelay, gun.MaxLength));
        // The damage sits on the beam template that defaultLaserIndex picks, not on the gun, so
        // that is where it is read.
        Assert.Equal(30, gun.beamTemplates[gun.defaultLaserIndex].GetComponent<Tarsk_Laser>()!.damageOverTime);
        // Scaling by ten around the rounding keeps one decimal: 0.8 becomes 8 and then 0.8 again,
        // where plain rounding would give 1.
        Assert.Equal(new Vector3(4, 0.8f, 6), Vector3.Round(gun.FirePoint!.transform.position * 10f) / 10f);
        Assert.Equal(-Vector3.UnitX, Vector3.Round(gun.FirePoint.transform.forward));
        // The post stands on the floor's top, not in the air or under it.
        Assert.Equal(0f, gun.transform.position.Y, 3);
    }

    [Fact]
    public void LaserEnemies_StandBesideTheBotPacks_WithTheirRangesSpeedsAndHealth()
    {
        using var f = new EngineFixture();
        // The first enemy sets all the values checked below; the second gives only its place and
        // the two ranges, which the format requires, and so shows the defaults.
        var world = WorldLoader.BuildTemplate(With(r => Add(r, 0, "laserEnemies",
            """[ { "pos": [2, 0, 5], "yaw": 90, "attackRange": 5, "sightRange": 9, "speed": 3, "rotationSpeed": 6, "bulletSpeed": 8, "health": 250 }, { "pos": [-2, 0, 5], "attackRange": 4, "sightRange": 7 } ]""")), "small.json");
        var enemies = world.GetComponentsInChildren<EnemyLaser>(true);
        Assert.Equal(2, enemies.Length);
        var a = enemies[0];
        Assert.Equal((5f, 9f, 6f, 8f, 250f), (a.attackRange, a.sightRange, a.rotationSpeed, a.bulletSpeed, a.totalhealth));
        // The walking speed goes to the navigation agent, while the other numbers are fields of
        // the enemy itself.
        Assert.Equal(3f, a.agent!.speed);
        // The agent is built switched off, so code that wants the enemy to walk has to enable it
        // first.
        Assert.False(a.agent.enabled);
        Assert.Equal(Vector3.UnitX, Vector3.Round(a.transform.forward));
        var b = enemies[1];
        // The second entry names none of these, so they are the defaults: speed 2, rotation speed
        // 4, bullet speed 6 and health 100.
        Assert.Equal((2f, 4f, 6f, 100f), (b.agent!.speed, b.rotationSpeed, b.bulletSpeed, b.totalhealth));
        // Yaw 180 by default: facing the player coming from -Z, like the soldiers.
        Assert.Equal(-Vector3.UnitZ, Vector3.Round(b.transform.forward));
        // Never part of a pack, so the section's clearing does not wait for them.
        Assert.All(enemies, e => Assert.Null(e.GetComponentInParent<BotPack>()));
    }

    /// <summary>
    /// Two rides in two sections: the first has a path, pace, end rule and stand-up place of its
    /// own, the second only a door and an exit.
    /// </summary>
    [Fact]
    public void Rides_BuildTheirDoorsPathsExitsAndStandUps_ALaterDoorMayRideTheLastPath()
    {
        using var f = new EngineFixture();
        var world = WorldLoader.BuildTemplate(With(r =>
        {
            Add(r, 0, "rides", """[ { "door": { "pos": [0, 1, 2], "size": [3, 2, 1] }, "path": [[0, 1.5, 2], [0, 3, 5], [0, 1.5, 8]], "speed": 7, "end": "reverse", "exit": { "pos": [0, 1, 8], "size": [3, 2, 1] }, "standUp": { "pos": [0, 1, 9], "size": [3, 2, 1] } } ]""");
            // Leaving out the path is allowed here because section 0 already holds a ride with
            // one. In a first ride the same gap is refused, as a row of Broken shows.
            Add(r, 1, "rides", """[ { "door": { "pos": [0, 1, 3], "size": [3, 2, 1] }, "exit": { "pos": [0, 1, 8], "size": [3, 2, 1] } } ]""");
        }), "small.json");
        var doors = world.GetComponentsInChildren<PiperJump>(true);
        Assert.Equal(2, doors.Length);
        // The tag is checked besides the component, on both doors, with or without a path of their
        // own.
        Assert.All(doors, d => Assert.Equal("enterdoor", d.gameObject.tag));
        var path = doors[0].pipepath!;
        // The points keep the file's order, which sets the direction of travel from door to exit.
        Assert.Equal([new(0, 1.5f, 2), new(0, 3, 5), new(0, 1.5f, 8)], path.points);
        // Speed and end rule are stored beside the path and not on the door, so a door without a
        // path has no pace of its own either.
        var pace = path.GetComponent<RideSettings>()!;
        Assert.Equal((7f, EndOfPathInstruction.Reverse), (pace.speed, pace.endOfPathInstruction));
        // The loader leaves this empty and does not copy the earlier path in, so null marks a door
        // that rides the last path.
        Assert.Null(doors[1].pipepath);
        // Exits and stand-up places are told apart by tag alone, so the tags of all box triggers
        // are gathered, inactive ones included.
        var tags = world.GetComponentsInChildren<BoxCollider>(true).Where(c => c.isTrigger).Select(c => c.gameObject.tag).ToList();
        Assert.Equal(2 + 1, tags.Count(t => t == "exitdoor"));
        Assert.Equal(1, tags.Count(t => t == "standup"));
        // The path has three points, so more than three renderers means that pieces lie between
        // them too, not just one at each point.
        Assert.True(path.GetComponentsInChildren<MeshRenderer>().Length > 3, "a rail is laid along the path");
    }

    [Fact]
    public void FountainsAndDecorations_BuildWithTheirFields()
    {
        using var f = new EngineFixture();
        var world = WorldLoader.BuildTemplate(With(r =>
        {
            Add(r, 0, "coinFountains", """[ { "pos": [3, 0, 5], "coinCount": 6, "delay": 0.2 } ]""");
            // Four pieces for four cases: a steady spin, a random spin, a palette and a single
            // plain colour. The second and third name no shape, so they also show that the field
            // is optional.
            Add(r, 0, "decorations", """[ { "shape": "torus", "pos": [0, 3, 5], "size": [2, 2, 2], "spin": { "axes": "xz", "speed": 45, "reverse": true } }, { "pos": [2, 3, 5], "size": [1, 1, 1], "randomSpin": { "axes": "y", "minSpeed": 10, "maxSpeed": 20, "changeInterval": 4 } }, { "pos": [-2, 3, 5], "size": [1, 1, 1], "colors": ["#FF0000", "#00FF00"] }, { "shape": "cone", "pos": [-3, 3, 5], "size": [1, 1, 1], "color": "#123456" } ]""");
        }), "small.json");
        var fountain = Assert.Single(world.GetComponentsInChildren<UI.ChestGround>(true));
        // The file's delay arrives as delayBetweenCoins; the coin and the fountain effect are
        // supplied by the builder, as the entry names neither.
        Assert.Equal((6, 0.2f), (fountain.coinCount, fountain.delayBetweenCoins));
        Assert.NotNull(fountain.coin);
        Assert.NotNull(fountain.coinFountain);

        // Picks the pieces by object name, which keeps floors and other meshes out. The indexes
        // below follow the order of the entries.
        var pieces = world.GetComponentsInChildren<MeshRenderer>(true).Where(m => m.gameObject.name == "Decoration").ToList();
        Assert.Equal(4, pieces.Count);
        var spin = pieces[0].GetComponent<Game.Ambient.Rotation>()!;
        // The letters in axes become one flag each, so "xz" turns x and z on and leaves y off.
        Assert.Equal((true, false, true, 45, true), (spin.x, spin.y, spin.z, spin.speed, spin.reverse));
        var random = pieces[1].GetComponent<Game.Ambient.RotationRandom>()!;
        Assert.Equal((false, true, false, 10f, 20f, 4f), (random.x, random.y, random.z, random.minSpeed, random.maxSpeed, random.changeInterval));
        // A palette goes to a component that holds both colours, whereas the single colour of the
        // last piece is set on its material.
        Assert.Equal(2, pieces[2].GetComponent<Game.Ambient.RandomColor>()!.colors.Length);
        Assert.Equal(Color.FromHex("#123456"), pieces[3].sharedMaterial!.color);
        // Only the still, single-coloured piece joins the merged geometry.
        Assert.Equal([false, false, false, true], pieces.Select(p => p.isStatic));
    }
}
