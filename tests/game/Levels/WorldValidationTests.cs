/*
 * Feeds WorldLoader broken level texts and checks the path, line and message of the problems it
 * reports. Most cases start from Base, a small valid file: Mutate parses it, applies one change
 * and writes it out again. Validate returns the problems as a list, while BuildTemplate throws
 * them in a LevelFileException. Tests that compare exact lines work on raw text instead of Mutate,
 * whose output is laid out anew.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Shellstep.Game.Content;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.Levels;

/// <summary>Broken level files: each must be refused with every fault named by file, line and path.</summary>
public class WorldValidationTests
{
    /// <summary>Two sections along +Z: a soldier section whose road joins the boss section.</summary>
    internal const string Base = """
        {
          "worldname": "small",
          "worldidx": 1,
          "theme": { "floor": "#A8E6CF", "accent": "#FFFFFF", "fog": "#E3F7EE" },
          "sections": [
            {
              "floors": [ { "pos": [0, -0.25, 5], "size": [10, 0.5, 10] } ],
              "botPacks": [ { "spawn": [0, 0, 7], "bots": [ { "prefab": "soldier", "count": 2 } ] } ],
              "coins": [ [0, 0.6, 2], { "from": [-2, 0.6, 3], "to": [2, 0.6, 3], "count": 3 } ],
              "road": { "size": [4, 0.5, 7], "from": [0, -0.6, 4], "to": [0, -0.25, 13],
                        "moveSpeed": 1, "barrier": { "pos": [0, 0.6, 9.75], "size": [4, 1.2, 0.5] } }
            },
            {
              "origin": [0, 0, 16],
              "boss": true,
              "floors": [ { "pos": [0, -0.25, 6], "size": [12, 0.5, 12] } ],
              "botPacks": [ { "spawn": [0, 0, 8], "bots": [ { "prefab": "boss" } ] } ],
              "health": [ [3, 0.5, 3] ],
              "exitDoor": { "pos": [0, 1, 1.5], "size": [4, 2, 1] }
            }
          ]
        }
        """;

    /// <summary>
    /// Base is parsed afresh on each call, so no change leaks into another case. Indented output
    /// spreads the file over many lines, as a level file would be.
    /// </summary>
    private static string Mutate(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(Base)!.AsObject();
        change(root);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Returns the live node, so a change made to it changes the root.
    /// </summary>
    private static JsonObject Section(JsonObject root, int i) => root["sections"]![i]!.AsObject();

    /// <summary>
    /// The columns are a title for the failure text, the change, the expected path and a part of
    /// the expected message. The changes rely on Base's numbers: two bots 12 apart cannot both
    /// stand on a floor 10 wide. The 7 long road centred at z = 9 ends at 12.5, short of the next
    /// floor, which begins at 16 + 6 - 6 = 16.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> Cases => new()
    {
        { "pack without spawn", r => Section(r, 0)["botPacks"]![0]!.AsObject().Remove("spawn"), "sections[0].botPacks[0].spawn", "missing" },
        { "section without floor", r => Section(r, 1)["floors"] = new JsonArray(), "sections[1].floors", "at least one floor" },
        { "bot row wider than the floor", r => Section(r, 0)["botPacks"]![0]!["bots"]![0]!["spacing"] = 12, "sections[0].botPacks[0].bots[0]", "not over a floor" },
        { "bot turned off the floor's end", r => Section(r, 0)["botPacks"]![0]!["bots"]![0]!["at"] = new JsonArray(0, 0, -4), "sections[0].botPacks[0].bots[0]", "not over a floor" },
        { "unknown prefab", r => Section(r, 0)["botPacks"]![0]!["bots"]![0]!["prefab"] = "soldjer", "sections[0].botPacks[0].bots[0].prefab", "unknown prefab 'soldjer'" },
        { "boss not last", r => { Section(r, 0)["boss"] = true; }, "sections[0].boss", "must be the last" },
        { "last not boss", r => Section(r, 1).Remove("boss"), "sections[1].boss", "last section must be the boss" },
        { "negative size", r => Section(r, 0)["floors"]![0]!["size"] = new JsonArray(10, -1, 10), "sections[0].floors[0].size", "greater than 0" },
        { "speed out of range", r => Section(r, 0)["road"]!["moveSpeed"] = 0, "sections[0].road.moveSpeed", "outside" },
        { "fractional count", r => Section(r, 0)["botPacks"]![0]!["bots"]![0]!["count"] = 1.5, "sections[0].botPacks[0].bots[0].count", "whole number" },
        { "vector of two", r => Section(r, 0)["coins"]![0] = new JsonArray(1, 2), "sections[0].coins[0]", "three numbers" },
        { "text for a number", r => r["worldidx"] = "one", "worldidx", "should be a number" },
        { "bad colour", r => r["theme"]!["fog"] = "#12345", "theme.fog", "not a colour" },
        { "unknown field", r => Section(r, 0)["flors"] = new JsonArray(), "sections[0].flors", "unknown field" },
        { "missing road", r => Section(r, 0).Remove("road"), "sections[0].road", "missing" },
        { "road after the last", r => Section(r, 1)["road"] = Section(r, 0)["road"]!.DeepClone(), "sections[1].road", "no next section" },
        { "road short of next floor", r => Section(r, 0)["road"]!["to"] = new JsonArray(0, -0.25, 9), "sections[0].road.to", "does not reach a floor of the next section" },
        { "road above the floor", r => Section(r, 0)["road"]!["to"] = new JsonArray(0, 2, 13), "sections[0].road.to", "does not join a floor of its own section" },
        { "spawn over the void", r => Section(r, 0)["botPacks"]![0]!["spawn"] = new JsonArray(0, 0, 30), "sections[0].botPacks[0].spawn", "not over a floor" },
        { "section without bots", r => Section(r, 0)["botPacks"] = new JsonArray(), "sections[0].botPacks", "never cleared" },
        { "pack without bots", r => Section(r, 0)["botPacks"]![0]!["bots"] = new JsonArray(), "sections[0].botPacks[0].bots", "at least one bot" },
        { "no sections", r => r["sections"] = new JsonArray(), "sections", "at least one section" },
        { "roll hint outside the tutorial", r => Section(r, 0)["botPacks"]![0]!["bots"]![0]!["rollTipper"] = true, "sections[0].botPacks[0].bots[0].rollTipper", "only the tutorial" },
        { "exit door in the first section", r => Section(r, 0)["exitDoor"] = Section(r, 1)["exitDoor"]!.DeepClone(), "sections[0].exitDoor", "first section" },
        { "ramp too steep", r => Section(r, 0)["ramps"] = JsonNode.Parse("""[{ "from": [0, 0, 0], "to": [0, 5, 2], "width": 3 }]"""), "sections[0].ramps[0]", "too steep" },
        { "tutorial without hints", r => r["tutorial"] = true, "hints", "missing" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenFile_IsRefused_NamingThePlace(string title, Action<JsonObject> change, string path, string message)
    {
        using var f = new EngineFixture();
        var text = Mutate(change);
        var e = Assert.Throws<LevelFileException>(() => WorldLoader.BuildTemplate(text, "small.json"));
        // One matching problem is enough, because a single change may bring further faults with
        // it. The line only has to be known here; exact lines are checked in the tests below.
        Assert.True(e.Problems.Any(p => p.Path == path && p.Message.Contains(message) && p.File == "small.json" && p.Line > 0),
            $"{title}: expected {path}: {message}\ngot:\n{string.Join("\n", e.Problems)}");
    }

    /// <summary>
    /// The cases above depend on this: a fault in Base itself would show up in each of them. Its
    /// road, 7 long and centred at z = 13, spans 9.5 to 16.5 and so overlaps the first floor, which
    /// ends at 10, and the second, which begins at 16.
    /// </summary>
    [Fact]
    public void TheBaseFile_IsValid()
    {
        using var f = new EngineFixture();
        Assert.Empty(WorldLoader.Validate(Base, "small.json"));
    }

    [Fact]
    public void EveryProblemIsReported_InFileOrder_WithItsLine()
    {
        using var f = new EngineFixture();
        // The replacements stay within their lines, so the line numbers are still those of Base.
        // Replace does nothing when its text is not found, so these strings must match Base to the
        // letter; the count of 3 below catches a miss.
        var text = Base
            .Replace("\"spawn\": [0, 0, 7], ", "")
            .Replace("\"prefab\": \"boss\"", "\"prefab\": \"bos\"")
            .Replace("\"moveSpeed\": 1", "\"moveSpeed\": -1");
        var problems = WorldLoader.Validate(text, "small.json");
        var lines = text.Split('\n');
        // Gives the first line that holds the text, counted from 1, or 0 if there is none.
        int LineOf(string needle) => Array.FindIndex(lines, l => l.Contains(needle)) + 1;

        Assert.Equal(3, problems.Count);
        // A missing field has no line of its own, so the line of the pack that lacks it is
        // expected. The soldier's prefab stands on that same line and serves to find it.
        Assert.Equal(("sections[0].botPacks[0].spawn", LineOf("\"prefab\": \"soldier\"")), (problems[0].Path, problems[0].Line));
        Assert.Equal(("sections[0].road.moveSpeed", LineOf("\"moveSpeed\"")), (problems[1].Path, problems[1].Line));
        // The closing quote in the search text keeps it from matching "boss".
        Assert.Equal(("sections[1].botPacks[0].bots[0].prefab", LineOf("\"bos\"")), (problems[2].Path, problems[2].Line));
        // The printed form is file, line, path and message, parted by colons.
        Assert.StartsWith($"small.json:{problems[2].Line}: sections[1].botPacks[0].bots[0].prefab: unknown prefab 'bos'", problems[2].ToString());
    }

    [Theory]
    [InlineData("", 1, "empty")]
    [InlineData("{ \"worldname\": \"a\",\n  \"worldidx\": 1,,\n}", 2, "not valid JSON")]
    [InlineData("{ \"worldname\": \"a\",\n\n  \"sections\": [\n", 4, "not valid JSON")]
    [InlineData("{ \"worldname\": \"a\", \"worldname\": \"b\" }", 1, "given twice")]
    public void SyntaxErrors_ComeWithTheirLine(string text, int line, string message)
    {
        using var f = new EngineFixture();
        var problems = WorldLoader.Validate(text, "bad.json");
        // Other problems may be reported beside the expected one, such as fields these short texts
        // lack, so the list is searched and not counted.
        Assert.Contains(problems, p => p.Line == line && p.Message.Contains(message));
    }
}
