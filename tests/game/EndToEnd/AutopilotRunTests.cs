/*
 * Plays the shipped game from start to finish with an automatic player and checks what progress
 * ends up in the store. Each test hands an AutopilotPlayer to Start, then steps the fixture until
 * a condition on the pilot, the store or the scene holds, or a limit in game seconds runs out.
 * Winning, claiming and retrying all end in a scene reload, so OnHome is the usual sign that a
 * stage is over. The later tests cover every world, shopping and picking a world, losing, and
 * repeatability under one seed.
 */
using System.Text.Json;
using Shellstep.Game.Autopilot;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.EndToEnd;

/// <summary>
/// Whole runs of the shipped levels driven by the automatic player, headless and seeded, from a
/// fresh data folder: it only moves the pointer, so these show the game can be played through.
/// </summary>
public class AutopilotRunTests
{
    /// <summary>
    /// The key and value pairs are store entries the run begins with; passing none gives a fresh
    /// install.
    /// </summary>
    private static EngineFixture Start(AutopilotPlayer pilot, int seed = 0, params (string Key, int Value)[] ints) =>
        GameKit.StartShipped(pilot, seed, ints);

    /// <summary>
    /// The manager is checked for existence before its state is read, since this is polled across
    /// scene reloads. Both the Start state and the home panel are required.
    /// </summary>
    private static bool OnHome() => GameManager.instance.Exists() && GameManager.instance.gameState == GameState.Start
        && GameObject.Find("HomePanel") != null;

    [Fact]
    public void FromAFreshInstallItWinsTheTutorialClaimsAndThenWinsWorldOne()
    {
        var pilot = new AutopilotPlayer();
        using var f = Start(pilot);
        Assert.Equal(0, f.Store.GetInt("tutorialLevel", 0));

        Assert.True(f.StepUntil(() => pilot.TutorialsWon == 1, 240), "the tutorial is won and its reward claimed");
        Assert.True(f.StepUntil(OnHome, 10), "the claim reloads the scene onto the home screen");
        Assert.Equal(1, f.Store.GetInt("tutorialLevel", 0));
        int coinsBefore = f.Store.GetInt("Coin", 0);
        double worldStart = Time.timeAsDouble;

        // Done alone is not enough: the store is read only once the claim has also brought the
        // home screen back.
        Assert.True(f.StepUntil(() => pilot.Done && OnHome(), 480), "world 1 is won, claimed and reloaded");
        Assert.True(Time.timeAsDouble < 600, $"tutorial and world 1 took {Time.timeAsDouble:0} s of game time");
        var world1 = GameTemplates.For(f.Engine).Levels[0].GetComponent<World>()!;
        Assert.Equal(2, f.Store.GetInt("worldIdx", 0));
        // Saved progress equal to the number of sections means the whole world was cleared.
        Assert.Equal(world1.sections.Count, f.Store.GetInt("currentlvl" + world1.worldname, 0));
        Assert.Equal(1, f.Store.GetInt("lastPlayed", 0));
        Assert.True(f.Store.GetInt("Coin", 0) > coinsBefore, $"coins {f.Store.GetInt("Coin", 0)} after world 1, {coinsBefore} before");
        Assert.Equal(0, pilot.Retries);
        Assert.True(Time.timeAsDouble - worldStart > 5, "world 1 is played, not skipped");
        // The boss's keys opened the chest room on the way home: three chests opened, then it left.
        Assert.Equal((3, 1), (pilot.ChestsOpened, pilot.ChestRoomsLeft));
        // The default of -1 tells a stored zero from a missing entry, so this proves the keys were
        // written and then spent.
        Assert.Equal(0, f.Store.GetInt("Key", -1));

        // Done: it leaves the play button alone.
        f.StepSeconds(5);
        Assert.True(OnHome());
        Assert.Equal(1, f.Store.GetInt("lastPlayed", 0));
    }

    [Fact]
    public void FromAFreshInstallItWinsEveryWorld_OpeningTheChestRoomAfterEachBoss_WithinFortyMinutes()
    {
        // No count of wins can reach this target, so the pilot has to finish by running out of
        // worlds.
        var pilot = new AutopilotPlayer { WorldsToWin = int.MaxValue };
        using var f = Start(pilot, seed: 1);
        var rooms = new List<int>();
        int keysSeen = 0;
        // Runs at each check, so it samples the game as well as deciding when to stop. The chest
        // panel stays up for many steps, and its world number is added only when it differs from
        // the last one, giving one entry per world. A second room after the same boss would be
        // missed here, but the ChestRoomsLeft count would reveal it.
        bool Watch()
        {
            var room = GameObject.Find("ChestPanel");
            if (room != null && (rooms.Count == 0 || rooms[^1] != pilot.WorldsWon)) rooms.Add(pilot.WorldsWon);
            keysSeen = Math.Max(keysSeen, f.Store.GetInt("Key", 0));
            return pilot.Done && OnHome();
        }
        Assert.True(f.StepUntil(Watch, 40 * 60), $"after {Time.timeAsDouble:0} s: {pilot.WorldsWon} worlds won, {pilot.Retries} retries");
        Assert.True(Time.timeAsDouble < 40 * 60);
        var levels = GameTemplates.For(f.Engine).Levels;
        Assert.Equal(5, levels.Count);
        Assert.Equal((1, 5), (pilot.TutorialsWon, pilot.WorldsWon));
        // One room per world, none after the tutorial; three chests opened in each, then left.
        Assert.Equal([1, 2, 3, 4, 5], rooms);
        Assert.Equal((15, 5), (pilot.ChestsOpened, pilot.ChestRoomsLeft));
        // The highest number of keys held at any check: three, matching the three chests opened
        // per room, 15 over five worlds.
        Assert.Equal(3, keysSeen);
        Assert.Equal(0, f.Store.GetInt("Key", -1));
        // The last world opens no further page: "worldIdx" stops at the number of world pages.
        Assert.Equal(5, f.Store.GetInt("worldIdx", 0));
        foreach (var level in levels)
        {
            var world = level.GetComponent<World>()!;
            Assert.Equal(world.sections.Count, f.Store.GetInt("currentlvl" + world.worldname, 0));
        }
    }

    [Fact]
    public void FromAFreshInstallItShopsPicksWorldTwoFromItsPageAndWinsIt()
    {
        var pilot = new AutopilotPlayer { WorldsToWin = 2 };
        using var f = Start(pilot);
        var spawned = new List<string>();
        // Records each world as it appears and skips repeats in a row, so a world retried after a
        // loss is listed once. Retries are allowed in this test.
        bool Watch()
        {
            var w = GameManager.instance.Exists() ? GameManager.instance!.levelManager.wrld : null;
            if (w.Exists() && (spawned.Count == 0 || spawned[^1] != w!.name)) spawned.Add(w!.name);
            return pilot.Done && OnHome();
        }
        Assert.True(f.StepUntil(Watch, 1500), $"tutorial and two worlds won; spawned {string.Join(", ", spawned)}, {pilot.Retries} retries");
        // A static field is not cleared by a scene reload in itself, so null here shows that the
        // picked world was consumed.
        Assert.Null(LevelManager.startWorld);
        Assert.Contains("World 2", spawned);
        var world2 = GameTemplates.For(f.Engine).Levels[1].GetComponent<World>()!;
        // Winning world 2 moves the index to 3, just as winning world 1 moved it to 2.
        Assert.Equal(3, f.Store.GetInt("worldIdx", 0));
        Assert.Equal(2, f.Store.GetInt("lastPlayed", 0));
        Assert.Equal(world2.sections.Count, f.Store.GetInt("currentlvl" + world2.worldname, 0));
        Assert.True(pilot.UpgradesBought >= 1, "it bought an upgrade on the way");
        Assert.True(f.Store.GetInt("selectSkill", 0) == 1);
    }

    [Fact]
    public void APlayerWhoWalksIntoTheEnemiesLosesSeesTheGameOverPanelAndRetries()
    {
        var pilot = new AutopilotPlayer(AutopilotMode.Reckless);
        // Storing a finished tutorial sends the pilot straight to world 1.
        using var f = Start(pilot, 0, ("tutorialLevel", 1));
        Assert.True(f.StepUntil(() => GameManager.instance.Exists() && GameManager.instance.gameState == GameState.Play, 10), "play is pressed");
        Assert.True(f.StepUntil(() => GameObject.Find("GameOverPanel") != null, 240), "the run is lost");
        Assert.Equal(GameState.GameOver, GameManager.instance!.gameState);
        Assert.True(f.StepUntil(() => pilot.Retries == 1, 10), "retry is pressed once it shows");
        Assert.True(f.StepUntil(OnHome, 10), "retry reloads the scene onto the home screen");
        Assert.Null(GameObject.Find("GameOverPanel"));
        // A loss must leave progress alone: neither the world index nor the last world played is
        // written.
        Assert.Equal(0, f.Store.GetInt("worldIdx", 0));
        Assert.Equal(0, f.Store.GetInt("lastPlayed", 0));
    }

    [Fact]
    public void TheSameSeedGivesTheSameRun()
    {
        // The fixture is disposed when this local function returns, so the first run is torn down
        // before the second starts. The JSON is copied into a string before that.
        string Run()
        {
            var pilot = new AutopilotPlayer();
            using var f = Start(pilot, seed: 7);
            f.StepSeconds(25);
            var root = JsonDocument.Parse(f.Dump()).RootElement;
            return root.GetProperty("player").GetRawText() + root.GetProperty("world").GetRawText() + root.GetProperty("store").GetRawText();
        }
        var first = Run();
        // Guards against two dumps that match only because no level was loaded.
        Assert.Contains("\"bots\"", first);
        Assert.Equal(first, Run());
    }
}
