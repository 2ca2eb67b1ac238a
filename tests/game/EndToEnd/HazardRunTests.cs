/*
 * Puts one hazard world at a time behind the shipped tutorial and requires the automatic player to
 * win both without a retry. Start swaps the game's world list for that single world, and the
 * theory then steps through the tutorial and the hazard world in turn.
 */
using Shellstep.Game.Autopilot;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.EndToEnd;

/// <summary>
/// The automatic player against each hazard world, from a fresh data folder (so the shipped
/// tutorial first): it plays only through the pointer and must win the hazard world too.
/// </summary>
public class HazardRunTests
{
    private static EngineFixture Start(AutopilotPlayer pilot, string level, int seed = 0)
    {
        // Statics are reset first so that the reset cannot undo the override and the seed set
        // after it. The override, scene registration and input source must all be in place before
        // LoadNow, which builds the scene from them.
        GameKit.ResetStatics();
        GameTemplates.WorldsOverride = new CodeBuiltWorlds(
            _ =>
            {
                var shipped = WorldSet.LoadEmbedded();
                return (shipped.Tutorial, [WorldLoader.BuildTemplate(level, "hazard.json")]);
            },
            () => StartPad.Build(PlayerScene.Spawn));
        var f = EngineFixture.WithTempData(1.0 / 60.0);
        Rng.InitState(seed);
        GameSetup.RegisterScenes(f.Engine);
        GameSetup.RegisterDump();
        f.Engine.Input.Source = pilot;
        f.Engine.Scenes.LoadNow(GameScene.Name);
        return f;
    }

    public static TheoryData<string, string> Worlds => new()
    {
        { "lasers", HazardWorlds.Lasers },
        { "laser enemy", HazardWorlds.LaserEnemy },
        { "ride", HazardWorlds.Ride },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void FromAFreshFolder_ItWinsTheTutorialAndThenTheHazardWorld(string title, string level)
    {
        var pilot = new AutopilotPlayer();
        using var f = Start(pilot, level);
        Assert.True(f.StepUntil(() => pilot.TutorialsWon == 1, 240), $"{title}: the tutorial is won");
        // Also stops at the first retry, so a loss fails at once instead of using up the 420
        // seconds. A retry during the tutorial counts too. The next line tells the two outcomes
        // apart.
        bool won = f.StepUntil(() => pilot.WorldsWon == 1 || pilot.Retries > 0, 420);
        Assert.True(won && pilot.WorldsWon == 1, $"{title}: the hazard world is won (retries {pilot.Retries}, {Time.timeAsDouble:0}s)\n" + string.Join("\n", f.Log.Lines.TakeLast(40).Select(l => l.Message)));
        Assert.Equal(0, pilot.Retries);
    }
}
