using Shellstep.Game.Core;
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
}
