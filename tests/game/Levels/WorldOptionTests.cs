/*
 * Runs a whole headless host session for each World option and checks which world Play puts in; no
 * option means World 1.
 */
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Platform;
using Shellstep.Platform.Hosting;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Levels;

public class WorldOptionTests
{
    [Theory]
    [InlineData(null, "World 1")]
    [InlineData(1, "World 1")]
    [InlineData(2, "World 2")]
    public void WorldOption_ChoosesTheWorldThatPlayStarts(int? option, string expected)
    {
        ResetStatics();
        GameTemplates.WorldsOverride = null;
        var dir = Directory.CreateTempSubdirectory("shellstep-world-").FullName;
        try
        {
            var options = new HostOptions { DataDir = dir, Headless = true, Scene = GameScene.Name, World = option };
            using var session = HostSession.Create(options, new SteppedClock(), GameSetup.Register);
            // Stored before Begin, so that Play starts a world and not the tutorial.
            session.Store.SetInt("tutorialLevel", 1);
            session.Begin();
            session.Engine.Frame(1 / 60.0);
            Obj("HomePanel").GetComponent<HomePanelStandIn>()!.Play();
            session.Engine.Frame(1 / 60.0);
            session.Engine.Frame(1 / 60.0);
            Assert.Equal(expected, Gm.levelManager.wrld!.name);
        }
        finally
        {
            // StartWorldIndex is static and would carry this choice into later tests, so it is
            // cleared even when an assert fails. The session is disposed before this block runs,
            // so its folder can then be deleted.
            LevelManager.StartWorldIndex = null;
            Directory.Delete(dir, true);
        }
    }
}
