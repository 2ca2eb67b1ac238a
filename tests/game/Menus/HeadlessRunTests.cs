/*
 * Runs the game without a window through a host session, then judges it by what it leaves in a
 * temporary data folder. Session writes the saved values and the input script there, the run plays
 * them against a stepped clock, and Dump and Events read back the final state and the analytics
 * log. The dump exists only once the run has finished, so reading comes last. Global services such
 * as the prefs store and the log sinks are swapped during a run and put back in Dispose.
 */
using System.Text.Json;
using Shellstep.Game.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Packages.Analytics;
using Shellstep.Platform.Packages.Haptics;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Tests.Menus;

/// <summary>Whole runs through the host session the executable uses: scripted input, data folder, dump.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// A random suffix of eight hex digits gives each test instance its own folder, so saved values
    /// cannot leak from one run to another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shellstep-menus-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was in
    /// place before ResetStatics and before a session installs its own.
    /// </summary>
    private readonly PrefsStore _previousStore = PlayerPrefs.Store;

    public HeadlessRunTests()
    {
        GameKit.ResetStatics();
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        Debug.SetSinks(new ConsoleLogSink());
        PlayerPrefs.Store = _previousStore;
        Analytics.Current = NoAnalytics.Instance;
        Haptics.Current = NoHaptics.Instance;
        // A file still held open only leaves a temporary folder behind; it must not turn a passing
        // test into a failing one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Both files have to be on disk before HostSession.Create is given the folder. Leaving prefs
    /// null writes no saved values, which is how a first launch is staged, and leaving input null
    /// passes no script at all.
    /// </summary>
    private HostSession Session(double seconds, string[]? input = null, string? prefs = null)
    {
        if (prefs != null) File.WriteAllText(Path.Combine(_dir, DataFolder.PrefsFileName), prefs);
        string? script = null;
        if (input != null)
        {
            script = Path.Combine(_dir, "input.jsonl");
            File.WriteAllLines(script, input);
        }
        var o = new HostOptions { Headless = true, Seconds = seconds, DataDir = _dir, DumpFile = Path.Combine(_dir, "d.json"), InputFile = script };
        return HostSession.Create(o, new SteppedClock(), GameSetup.Register);
    }

    private JsonElement Dump() => JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "d.json"))).RootElement;

    private string[] Events() => File.ReadAllLines(Path.Combine(_dir, DataFolder.AnalyticsFileName));

    [Fact]
    public void FreshDataFolder_IsInTheTutorialRunAfterThreeSeconds()
    {
        // The session is disposed before the dump and the event log are opened for reading.
        using (var s = Session(3)) HostLoop.RunHeadless(s);
        var d = Dump();
        Assert.Equal("Game", d.GetProperty("scene").GetString());
        Assert.Equal("Play", d.GetProperty("gameState").GetString());
        Assert.True(d.GetProperty("panels").GetProperty("HUDPanel").GetBoolean());
        Assert.False(d.GetProperty("panels").GetProperty("HomePanel").GetBoolean());
        Assert.Equal(0, d.GetProperty("levelCoin").GetInt32());
        Assert.Equal("tutorial", d.GetProperty("world").GetProperty("name").GetString());
        var started = Assert.Single(Events());
        Assert.Contains("\"event\":\"game_started\",\"level\":\"0\"", started);
    }

    [Fact]
    public void ScriptedTapOnPlay_StartsWorldOne()
    {
        // A saved tutorialLevel of 1 keeps the tutorial from starting by itself, so the run waits
        // on the home screen until the tap at 2 s. That leaves two more seconds for the panels to
        // change over.
        using (var s = Session(4, ["{\"t\": 2, \"type\": \"tap\", \"target\": \"PlayButton\"}"], "{\"ints\": {\"tutorialLevel\": 1}, \"floats\": {}}"))
            HostLoop.RunHeadless(s);
        var d = Dump();
        Assert.Equal("Play", d.GetProperty("gameState").GetString());
        Assert.False(d.GetProperty("panels").GetProperty("HomePanel").GetBoolean());
        Assert.True(d.GetProperty("panels").GetProperty("HUDPanel").GetBoolean());
        Assert.Equal("world1", d.GetProperty("world").GetProperty("name").GetString());
        Assert.Single(Events());
    }

    [Fact]
    public void Defeat_ShowsGameOver_AndAScriptedRetryReloadsToStart()
    {
        // The retry is scripted for 4.5 s, well after the defeat at 2 s has brought up its panel,
        // and the loop runs on to 5.5 s so the reload can complete.
        using var s = Session(10, ["{\"t\": 1, \"type\": \"tap\", \"target\": \"PlayButton\"}", "{\"t\": 4.5, \"type\": \"tap\", \"target\": \"RetryButton\"}"],
            "{\"ints\": {\"tutorialLevel\": 1, \"worldIdx\": 2, \"lastPlayed\": 1}, \"floats\": {}}");
        s.Begin();
        bool defeated = false;
        string? panelAt3 = null;
        // Frames are driven by hand here instead of through RunHeadless, because the defeat has to
        // be injected and a dump taken in the middle of the run. Finish then does the closing
        // work, including the dump file read below.
        while (Time.timeAsDouble < 5.5)
        {
            s.Engine.Frame(1.0 / 60.0);
            if (!defeated && Time.timeAsDouble >= 2.0)
            {
                // what the player's death does
                defeated = true;
                var gm = GameManager.instance!;
                gm.SetState(GameState.GameOver);
                gm.panelManager.ChangeState(Panels.HUDPanel, false, 1f);
                gm.panelManager.ChangeState(Panels.GameOverPanel, true, 1f);
            }
            // The panel changes are requested at 2 s with a delay of 1, so 3.05 s is just after
            // they are due. The null check keeps the first dump and ignores later frames.
            if (panelAt3 == null && Time.timeAsDouble >= 3.05) panelAt3 = s.Dump();
        }
        HostLoop.Finish(s);

        var at3 = JsonDocument.Parse(panelAt3!).RootElement;
        Assert.Equal("GameOver", at3.GetProperty("gameState").GetString());
        Assert.True(at3.GetProperty("panels").GetProperty("GameOverPanel").GetBoolean());
        Assert.False(at3.GetProperty("panels").GetProperty("HUDPanel").GetBoolean());

        var end = Dump();
        Assert.Equal("Start", end.GetProperty("gameState").GetString());
        Assert.True(end.GetProperty("panels").GetProperty("HomePanel").GetBoolean());
        Assert.False(end.GetProperty("panels").GetProperty("GameOverPanel").GetBoolean());
        var events = Events();
        Assert.Equal(2, events.Length);
        // The first event is the start of the run and the second its end. Level 1 matches the
        // saved lastPlayed, and the retry adds no third event because it stops at the home screen.
        Assert.Contains("\"event\":\"game_finished\",\"level\":\"1\",\"completed\":false", events[1]);
    }

    [Fact]
    public void ScriptedShopping_ByControlNames_BuysTwoDamageLevels()
    {
        using (var s = Session(5, [
            "{\"t\": 1.5, \"type\": \"tap\", \"target\": \"ShopTab\"}",
            "{\"t\": 2.5, \"type\": \"tap\", \"target\": \"BuyDamage\"}",
            "{\"t\": 3.5, \"type\": \"tap\", \"target\": \"BuyDamage\"}"],
            "{\"ints\": {\"tutorialLevel\": 1, \"Coin\": 200}, \"floats\": {}}"))
            HostLoop.RunHeadless(s);
        var store = Dump().GetProperty("store");
        // Two purchases take 110 of the 200 coins, leaving 90, and bring the saved level to 3. The
        // tip flag becomes 1 from visiting the shop, not from buying.
        Assert.Equal(20f, store.GetProperty("floats").GetProperty("damage").GetSingle());
        Assert.Equal(3, store.GetProperty("ints").GetProperty("damage_level").GetInt32());
        Assert.Equal(90, store.GetProperty("ints").GetProperty("Coin").GetInt32());
        Assert.Equal(1, store.GetProperty("ints").GetProperty("handTip").GetInt32());
        Assert.Equal("Start", Dump().GetProperty("gameState").GetString());
    }

    [Fact]
    public void ScriptedSwipeToTheSecondPage_AndPlay_SpawnWorldTwo()
    {
        // The finger goes down at 0.6 and lifts at 0.3 of the width with its height unchanged, so
        // the drag runs left and brings in the next page. Play is tapped 1.2 s later, giving the
        // page time to settle.
        using (var s = Session(5, [
            "{\"t\": 1.5, \"type\": \"down\", \"x\": 0.6, \"y\": 0.53}",
            "{\"t\": 1.6, \"type\": \"move\", \"x\": 0.5, \"y\": 0.53}",
            "{\"t\": 1.7, \"type\": \"move\", \"x\": 0.4, \"y\": 0.53}",
            "{\"t\": 1.8, \"type\": \"up\", \"x\": 0.3, \"y\": 0.53}",
            "{\"t\": 3, \"type\": \"tap\", \"target\": \"PlayButton\"}"],
            "{\"ints\": {\"tutorialLevel\": 1, \"worldIdx\": 2, \"lastPlayed\": 0}, \"floats\": {}}"))
            HostLoop.RunHeadless(s);
        var d = Dump();
        Assert.Equal("Play", d.GetProperty("gameState").GetString());
        // Indices count from zero while names count from one, so index 1 is world2; the same index
        // is saved as lastPlayed, replacing the 0 it began with.
        Assert.Equal(1, d.GetProperty("world").GetProperty("index").GetInt32());
        Assert.Equal("world2", d.GetProperty("world").GetProperty("name").GetString());
        Assert.Equal(1, d.GetProperty("store").GetProperty("ints").GetProperty("lastPlayed").GetInt32());
    }
}
