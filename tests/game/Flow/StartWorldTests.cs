/*
 * Checks that the world asked for at launch is the one spawned, and that a host session refuses a
 * number beyond the existing worlds. The first test sets the static LevelManager.startWorld
 * itself, the second goes through HostOptions; both change static state and have to put it back.
 */
using Shellstep.Game.Core;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class StartWorldTests
{
    [Theory]
    [InlineData(1, "World 1")]
    [InlineData(2, "World 2")]
    [InlineData(99, "World 3")]
    public void StartWorld_FromTheCommandLine_PicksTheSpawnedWorld_CountedFrom1(int world, string spawned)
    {
        ResetStatics();
        // Set after the reset and before the scene loads. The number counts from 1, and one past
        // the end gives the last world, so 99 spawns World 3.
        LevelManager.startWorld = world;
        using var f = EngineFixture.WithTempData();
        f.Store.SetInt("tutorialLevel", 1);
        GameSetup.RegisterScenes(f.Engine);
        f.Engine.Scenes.LoadNow(Content.GameScene.Name);
        PressPlay(f);
        f.Step();
        Assert.Equal(spawned, Gm.levelManager.wrld!.name);
        LevelManager.startWorld = null;
    }

    [Fact]
    public void StartWorld_BeyondTheShippedWorlds_IsRefusedNamingThoseThatExist()
    {
        ResetStatics();
        Content.GameTemplates.WorldsOverride = null; // the level files, as the program runs
        var dir = Path.Combine(Path.GetTempPath(), "shellstep-world-" + Guid.NewGuid().ToString("N")[..8]);
        // Creating a session may change the static log sinks, so they are kept here and put back
        // in the finally block.
        var sinks = Platform.Diagnostics.Debug.Sinks.ToArray();
        try
        {
            int worlds = Content.WorldSet.CountEmbeddedWorlds();
            Assert.True(worlds >= 2);
            HostSession Create(int world) => HostSession.Create(new HostOptions { Headless = true, DataDir = dir, World = world },
                new Platform.Frame.SteppedClock(), GameSetup.Register);

            var e = Assert.Throws<ArgumentException>(() => Create(worlds + 1));
            Assert.Equal($"--world {worlds + 1}: the worlds are 1 to {worlds}", e.Message);
            // The highest existing number must be accepted, which pins the limit from both sides.
            using (Create(worlds)) { }
        }
        finally
        {
            Platform.Diagnostics.Debug.SetSinks(sinks);
            ResetStatics();
            // A folder that was never made or is still in use raises an IOException, which must
            // not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
