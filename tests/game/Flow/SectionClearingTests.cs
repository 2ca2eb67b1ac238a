/*
 * Follows a section from the spawning of its bots to what happens when the last one dies: the next
 * road moves, or after the boss the progress keys are written and the run completes. Bots do not
 * belong to their section at once; the packs spawn on the first play frames and join about half a
 * second later, so tests either wait for the join or act before it. Delays are pinned by stepping
 * to just before and just after the moment they end. The game's state is reached through the
 * static Gm, so the fixture must be started first.
 */
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class SectionClearingTests
{
    /// <summary>A run of "World 1" (4 sections, 2 bots each, the boss in the last) with its bots joined.</summary>
    private static EngineFixture RunningWorld(params (string Key, int Value)[] extra)
    {
        // Extra stored values have to be in place before the game starts, so they are handed to
        // StartGame and not set afterwards.
        var f = StartGame([("tutorialLevel", 1), .. extra]);
        PressPlay(f);
        // Longer than the half second the bots take to join; a bot killed earlier would take the
        // pending-join path instead.
        f.StepSeconds(0.6);
        return f;
    }

    /// <summary>The road was asked to move: the request is still pending or its move has begun.</summary>
    private static bool Started(MovePlatform road) => road.activatePlatform || road.movePlatfor != null;

    /// <summary>
    /// Goes through wrld, the spawned copy in play, and so fails in a tutorial run, where no copy
    /// is made.
    /// </summary>
    private static GameObject SectionObject(int i) => Gm.levelManager.wrld!.GetComponent<World>()!.sections[i];

    [Fact]
    public void FirstPlayFrame_SpawnsEveryPack_AndTheBotsJoinHalfASecondLater_LinkedToTheirSection()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step(3);
        var world = Gm.levelManager.wrld!.GetComponent<World>()!;
        Assert.All(world.sections, s => Assert.True(s.GetComponent<Section>()!.setPosSpider));
        // The packs are already placed but none has joined, so the world still counts no bots.
        Assert.Equal(0, world.GetBotsCount());
        // The packs go by three names, so the counts are added up: one pack for each of the 4
        // sections.
        Assert.Equal(4, All("World 1 Pack").Count + All("World 1 Pack+").Count + All("World 1 BossPack").Count);

        f.StepSeconds(0.5);
        Assert.Equal(2 + 2 + 3 + 1, world.GetBotsCount());
        var first = world.sections[0].GetComponent<Section>()!;
        Assert.All(Bots(world.sections[0]), b => Assert.Same(first.selectedBotSection, b.BotSection));
        Assert.Equal(first.botSpawnPositions[0].transform.position.Z, first.botPack!.transform.position.Z, 3);
    }

    [Fact]
    public void ClearingAnOrdinarySection_StartsTheRoad0_3sLater_OnlyAfterTheLastBot()
    {
        using var f = RunningWorld();
        var section = SectionObject(0).GetComponent<Section>()!;
        var road = section.nextroad!.GetComponent<MovePlatform>()!;
        var bots = Bots(SectionObject(0));

        bots[0].Kill();
        // Longer than the 0.3 s delay, so a road wrongly started by the first death would have
        // shown by now.
        f.StepSeconds(0.5);
        Assert.False(Started(road));

        bots[1].Kill();
        // The two steps bracket the delay: at 0.25 s the road must still rest, at 0.35 s it must
        // have been asked to move.
        f.StepSeconds(0.25);
        Assert.False(Started(road));
        f.StepSeconds(0.1);
        Assert.True(Started(road));
        Assert.Equal(GameState.Play, Gm.gameState);
    }

    [Fact]
    public void RemovingABotNotInTheList_ChangesNothing()
    {
        using var f = RunningWorld();
        var bs = SectionObject(0).GetComponent<Section>()!.selectedBotSection!;
        var stranger = new GameObject("Stranger");
        bs.RemoveBot(stranger.transform);
        Assert.Equal(2, bs.bots.Count);
        var gone = bs.bots[0];
        bs.RemoveBot(gone);
        // The second removal finds the bot already gone from the list; it must not take the other
        // one with it, which would clear the section.
        bs.RemoveBot(gone);
        Assert.Single(bs.bots);
        f.StepSeconds(0.5);
        Assert.False(Started(SectionObject(0).GetComponent<Section>()!.nextroad!.GetComponent<MovePlatform>()!));
    }

    [Fact]
    public void OpenNextSection_WithoutARoad_DoesNothing()
    {
        using var f = RunningWorld();
        var last = SectionObject(3).GetComponent<Section>()!;
        Assert.Null(last.nextroad);
        // Nothing is asserted afterwards: the test passes if neither the call nor the half second
        // after it throws.
        last.MovePlatform();
        f.StepSeconds(0.5);
    }

    /// <summary>
    /// The rows fix what is stored when the boss falls: worldidx + 1, even when that is lower than
    /// before (4 becomes 2), except that a stored 5 stays 5. A stored value outside 0 to 5 is read
    /// as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(4, 1, 2)]
    [InlineData(5, 1, 5)]
    [InlineData(6, 3, 4)]   // more pages than exist reads as none opened
    [InlineData(-1, 3, 4)]
    public void ClearingTheBossSection_WritesTheKeysAtOnce(int storedWorldIdx, int worldidx, int expected)
    {
        int read = storedWorldIdx is >= 0 and <= 5 ? storedWorldIdx : 0;
        using var f = RunningWorld(("worldIdx", storedWorldIdx));
        // Replaced on the spawned world before the kill, because the key is worked out from it
        // when the boss dies.
        Gm.levelManager.wrld!.GetComponent<World>()!.worldidx = worldidx;
        Bots(SectionObject(3))[0].Kill();
        // Read straight after Kill with no frame between, so the keys have to be written within
        // the death itself and not after the win delay.
        Assert.Equal(4, f.Store.GetInt("currentlvlworld1"));
        Assert.Equal(expected, f.Store.GetInt("worldIdx"));
        Assert.True(f.Log.Contains("won"));
        Assert.True(f.Log.Contains("worldind" + read));
    }

    [Fact]
    public void WonWorld_Waits3s_ThenCompletes_AndSwitchesThePanels1sLater()
    {
        using var f = RunningWorld();
        f.StepSeconds(1.1); // the home panel has faded out by now
        Bots(SectionObject(3))[0].Kill();
        // Completion is bracketed at 2.9 s and 3.05 s after the kill. The panels are then checked
        // at 3.95 s and 4.1 s, on either side of one second after completion.
        f.StepSeconds(2.9);
        Assert.Equal(GameState.Play, Gm.gameState);
        f.StepSeconds(0.15);
        Assert.Equal(GameState.Completed, Gm.gameState);
        Assert.True(Obj("HUDPanel").activeSelf);
        f.StepSeconds(0.9);
        Assert.True(Obj("HUDPanel").activeSelf);
        Assert.False(Obj("LevelCompletePanel").activeSelf);
        f.StepSeconds(0.15);
        Assert.False(Obj("HUDPanel").activeSelf);
        Assert.True(Obj("LevelCompletePanel").activeSelf);
    }

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 0.0)]
    public void TutorialBossCleared_WritesNoKeys_AndCompletesAfter1s_OrAtOnceWithWinImmediate(bool immediate, double wait)
    {
        using var f = StartGame();
        f.StepSeconds(0.6);
        var tutorial = All("Tutorial")[0].GetComponent<World>()!;
        var boss = tutorial.sections[1].GetComponent<Section>()!.selectedBotSection!;
        boss.winImmediate = immediate;
        // Only the number of integer keys is compared, so this notices a new key but not a changed
        // value.
        int before = f.Store.Ints.Count;
        Bots(tutorial.sections[1])[0].Kill();
        Assert.Equal(before, f.Store.Ints.Count);
        Assert.False(f.Log.Contains("won"));
        f.StepSeconds(wait - 0.05);
        // An immediate win has no waiting time to look into, so only the delayed case is checked
        // at 0.95 s; by 1.05 s it must be complete.
        if (wait > 0) Assert.Equal(GameState.Play, Gm.gameState);
        f.StepSeconds(0.1);
        Assert.Equal(GameState.Completed, Gm.gameState);
        f.StepSeconds(1.05);
        Assert.True(Obj("LevelCompletePanel").activeSelf);
    }

    [Fact]
    public void BossClearedAfterTheTutorial_WithoutASpawnedWorld_SkipsTheKeys_AndStillWins()
    {
        // The tutorial is completed while its own run is still going: no world copy was made.
        using var f = StartGame();
        f.StepSeconds(0.6);
        // Set in the middle of the run, so the win is treated as one after the tutorial although
        // wrld was never filled. The keys that need the world must be skipped without an error,
        // while the win still follows.
        f.Store.SetInt("tutorialLevel", 1);
        var tutorial = All("Tutorial")[0].GetComponent<World>()!;
        Bots(tutorial.sections[1])[0].Kill();
        Assert.Empty(f.Log.Messages(LogLevel.Error));
        Assert.False(f.Store.HasKey("worldIdx"));
        Assert.False(f.Store.HasKey("currentlvltutorial"));
        // Just past the 3 s of an ordinary win, not the 1 s of a tutorial one.
        f.StepSeconds(3.1);
        Assert.Equal(GameState.Completed, Gm.gameState);
    }

    [Fact]
    public void BotDyingBeforeItJoined_IsStruckFromThePendingJoin()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        // Enough frames for the packs to spawn and too few for them to join; the null section
        // below confirms it.
        f.Step(3);
        var section = SectionObject(0).GetComponent<Section>()!;
        var pack = section.botPack!.GetComponent<BotPack>()!;
        var early = pack.bots[0].GetComponent<IBotSectionMember>()!;
        Assert.Null(early.BotSection);
        early.Kill();
        f.StepSeconds(0.5);

        var bs = section.selectedBotSection!;
        Assert.Single(bs.bots);
        Assert.Same(pack.bots[1], bs.bots[0]);
        // The early death left a single bot, so this kill empties the list and must start the road
        // after the usual 0.3 s.
        Bots(SectionObject(0))[0].Kill();
        f.StepSeconds(0.35);
        Assert.True(Started(section.nextroad!.GetComponent<MovePlatform>()!));
    }

    [Fact]
    public void WholePackDyingBeforeItJoined_ClearsTheSectionWhenTheJoinIsDue()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.Step(3);
        var section = SectionObject(0).GetComponent<Section>()!;
        var pack = section.botPack!.GetComponent<BotPack>()!;
        var first = pack.bots[0].GetComponent<IBotSectionMember>()!;
        first.Kill();
        f.Step();
        // The second one is gone without a word (destroyed outright): it must not join either.
        EngineObject.DestroyImmediate(pack.bots[1].gameObject);
        f.StepSeconds(0.5);
        // No bot is left to die after the join, so the join itself has to notice the empty list
        // and clear the section.
        Assert.Empty(section.selectedBotSection!.bots);
        f.StepSeconds(0.35);
        Assert.True(Started(section.nextroad!.GetComponent<MovePlatform>()!));
    }

    [Fact]
    public void EnemiesController_CompletesOnceWhenItsListIsEmpty_WhateverTheState()
    {
        using var f = StartGame(("tutorialLevel", 1));
        // A watcher made by hand, outside any world and with the game still on the home screen,
        // shows that completion depends on its list alone.
        var watcher = new GameObject("Watcher").AddComponent<EnemiesController>();
        var enemy = new GameObject("Enemy");
        watcher.enemies.Add(enemy);
        f.Step(2);
        Assert.Equal(GameState.Start, Gm.gameState);

        EngineObject.Destroy(enemy);
        f.Step(2);
        Assert.Equal(GameState.Completed, Gm.gameState);
        Assert.True(watcher.callonce);
        // Puts the state back by hand: a watcher that fired again on its empty list would turn it
        // to Completed once more. The panel switch already under way still happens a second later.
        Gm.gameState = GameState.Start;
        f.StepSeconds(1.1);
        Assert.Equal(GameState.Start, Gm.gameState);
        Assert.True(Obj("LevelCompletePanel").activeSelf);
    }
}
