using Shellstep.Game.Content;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.Levels;

/// <summary>The levels of the level files are baked while the menus show, not in their first frame.</summary>
public class LevelBakeAheadTests
{
    [Theory]
    [InlineData(0, "the tutorial")]
    [InlineData(1, "world 1")]
    public void A_levels_first_frame_takes_its_surface_ready_made(int tutorialLevel, string level)
    {
        GameKit.ResetStatics();
        GameTemplates.WorldsOverride = null;
        NavBakeCache.Clear();
        using var f = EngineFixture.WithTempData();
        f.Store.SetInt("tutorialLevel", tutorialLevel);
        GameSetup.RegisterScenes(f.Engine);
        GameSetup.RegisterDump();
        f.Engine.Scenes.LoadNow(GameScene.Name);
        // Until the home screen's first frame only the tutorial of a new player bakes; the worlds wait.
        int worlds = GameTemplates.For(f.Engine).Levels.Count;
        Assert.Equal(tutorialLevel == 0 ? worlds : worlds + 1, NavBakeCache.HeldBack);

        GameKit.PressPlay(f);
        f.Step(3);

        Assert.True(World.instance.Exists(), $"{level} was not put in");
        Assert.Equal((1, 0), (NavBakeCache.Hits, NavBakeCache.Misses));
        Assert.False(NavMesh.activeData!.isEmpty);
    }
}
