/*
 * Covers the way from registering the scenes to a running game: the scene list, the loading
 * screen, a hosted start, the home and HUD panels, and the state dump. Tests of loading itself
 * reset the statics and register the scenes by hand, while the others begin in the game scene
 * through StartGame. A stored tutorialLevel of 1 decides the path: with it the home screen waits
 * for a tap, without it the tutorial starts at once.
 */
using System.Text.Json;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.UI;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class StartUpTests
{
    /// <summary>The names a host checks --scene against before it opens a window are the scenes
    /// that registering makes, in build order.</summary>
    [Fact]
    public void TheListedSceneNamesAreTheRegisteredScenes()
    {
        ResetStatics();
        using var f = EngineFixture.WithTempData();
        GameSetup.RegisterScenes(f.Engine);
        // Sequences are compared in order, so a scene registered under the right name but with the
        // wrong build index fails too.
        Assert.Equal(GameSetup.SceneNames, f.Engine.Scenes.Definitions.OrderBy(d => d.BuildIndex).Select(d => d.Name));
    }

    [Fact]
    public void LoadingScene_FillsItsBar_AndSwitchesToTheGameScene()
    {
        ResetStatics();
        using var f = EngineFixture.WithTempData();
        f.Store.SetInt("tutorialLevel", 1);
        GameSetup.RegisterScenes(f.Engine);
        f.Engine.Scenes.LoadNow(LoadingScene.Name);
        var bar = Obj("LoadingBar").GetComponent<Image>()!;
        Assert.Equal(0f, bar.fillAmount);

        var fills = new List<float>();
        // The condition doubles as a probe: each time it is asked it notes the bar's fill, but
        // only while the loading scene is active, because the bar belongs to that scene.
        Assert.True(f.StepUntil(() =>
        {
            if (SceneManager.GetActiveScene().name == LoadingScene.Name) fills.Add(bar.fillAmount);
            return SceneManager.GetActiveScene().name == GameScene.Name;
        }, 2));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // One preparation step of an estimated four reports progress 0.225: a quarter of the bar.
        Assert.Contains(fills, v => MathF.Abs(v - 0.25f) < 1e-5f);
        // The last fill seen before the switch must be a full bar, so the player never sees it cut
        // off part way.
        Assert.Equal(1f, fills[^1]);
        Assert.True(GameManager.instance.Exists());
        Assert.Equal(GameState.Start, Gm.gameState);
    }

    [Fact]
    public void AHostedRun_BuildsTheTemplatesBeforeItsFirstFrame_AndTheGameSceneFollowsTheLoadingFrameWithThatBuild()
    {
        ResetStatics();
        using var scope = new HostRunScope("templates-ahead");
        // Written before the session is created, so that the run starts with the tutorial already
        // done.
        File.WriteAllText(Path.Combine(scope.Dir, DataFolder.PrefsFileName), "{\"ints\": {\"tutorialLevel\": 1}, \"floats\": {}}");
        using var s = HostSession.Create(new HostOptions { Headless = true, DataDir = scope.Dir }, new SteppedClock(), GameSetup.Register);
        s.Begin();
        Assert.Equal(LoadingScene.Name, SceneManager.GetActiveScene().name);
        // Begin has run but no frame has, so the templates must come from the start of the session
        // and not from the loading screen.
        Assert.True(GameTemplates.IsBuilt(s.Engine), "the first frame would have to build the templates");
        // Kept from before the first frame, to be compared with what the game scene uses; a second
        // build would give another tutorial object.
        var templates = GameTemplates.For(s.Engine);
        // Nothing is left to prepare: the loading screen's one frame, then the game scene.
        s.Engine.Frame(1 / 60.0);
        Assert.Equal(LoadingScene.Name, SceneManager.GetActiveScene().name);
        s.Engine.Frame(1 / 60.0);
        Assert.Equal(GameScene.Name, SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("HomePanel"));
        Assert.Equal(templates.Levels, Gm.levelManager.levels);
        Assert.Same(templates.Tutorial, Gm.levelManager.tutorialLevel);
    }

    [Fact]
    public void PlayButton_ShowsAfter0_8s_AndATapStartsTheRun()
    {
        using var f = StartGame(("tutorialLevel", 1));
        // Checks at 0.7 s and 0.9 s bracket the 0.8 s after which the button appears.
        f.StepSeconds(0.7);
        Assert.False(Obj("PlayButton").activeInHierarchy);
        f.StepSeconds(0.2);
        Assert.True(Obj("PlayButton").activeInHierarchy);

        Assert.True(f.Tap("PlayButton"));
        // The state changes within the tap, while the HUD is looked for only after further frames.
        Assert.Equal(GameState.Play, Gm.gameState);
        f.Step(2);
        Assert.True(Obj("HUDPanel").activeSelf);
        Assert.True(Obj("HomePanel").activeSelf);
        // The home panel stays active while it fades out and is switched off about a second after
        // the tap.
        f.StepSeconds(1.05);
        Assert.False(Obj("HomePanel").activeSelf);
    }

    [Fact]
    public void FreshInstall_HidesHomeAtOnceAndShowsTheHudOnTheNextFrame()
    {
        using var f = StartGame();
        f.Step();
        Assert.False(Obj("HomePanel").activeSelf); // never drawn over the tutorial
        // For one frame neither panel is active: home goes first and the HUD follows on the next
        // frame.
        Assert.False(Obj("HUDPanel").activeSelf);
        f.Step();
        Assert.False(Obj("HomePanel").activeSelf);
        Assert.True(Obj("HUDPanel").activeSelf);
    }

    [Fact]
    public void Dump_NamesStatePanelsAndTheWorldInPlay()
    {
        using var f = StartGame(("tutorialLevel", 1));
        PressPlay(f);
        f.StepSeconds(0.6);
        // One death makes the dump prove that it counts living bots: 2 + 2 + 3 + 1 - 1 = 7, not
        // the 8 that joined.
        Bots(Gm.levelManager.wrld!.GetComponent<World>()!.sections[0])[0].Kill();
        f.Step();

        using var doc = JsonDocument.Parse(f.Dump());
        var root = doc.RootElement;
        Assert.Equal("Play", root.GetProperty("gameState").GetString());
        var panels = root.GetProperty("panels");
        // Only about 0.6 s have passed since play began, so the home panel is still fading and
        // counts as active.
        Assert.True(panels.GetProperty("HomePanel").GetBoolean());
        Assert.True(panels.GetProperty("HUDPanel").GetBoolean());
        foreach (var name in new[] { "LevelCompletePanel", "GameOverPanel", "ChestPanel" })
            Assert.False(panels.GetProperty(name).GetBoolean());
        var world = root.GetProperty("world");
        Assert.Equal("world1", world.GetProperty("name").GetString());
        Assert.Equal(0, world.GetProperty("index").GetInt32());
        Assert.Equal(4, world.GetProperty("sections").GetInt32());
        Assert.Equal(2 + 2 + 3 + 1 - 1, world.GetProperty("bots").GetInt32());
        Assert.True(root.GetProperty("store").GetProperty("ints").TryGetProperty("tutorialLevel", out _));
    }

    [Fact]
    public void Dump_BeforeAnyLevel_HasNoWorld()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        using var doc = JsonDocument.Parse(f.Dump());
        Assert.Equal("Start", doc.RootElement.GetProperty("gameState").GetString());
        // The property must be there with a JSON null; GetProperty would throw if the dump left it
        // out.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("world").ValueKind);
    }
}
