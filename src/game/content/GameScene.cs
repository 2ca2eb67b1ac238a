using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// The "Game" scene: the manager object with its managers, the camera rig and camera list, and the
/// UI canvas with the five panels (home shown, the others hidden) and the HUD's progress bar.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    public const int BuildIndex = 1;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, BuildIndex, Build, GameTemplates.Prepare);

    public static void Build()
    {
        var templates = GameTemplates.For(Engine.Current!);
        var manager = BuildManager(templates);
        BuildCameras();
        BuildCanvas(manager.GetComponent<PanelManager>()!, templates);
    }

    private static GameObject BuildManager(GameTemplates templates)
    {
        var go = new GameObject("GameManager");
        go.AddComponent<GameManager>();
        go.AddComponent<PanelManager>();
        var levels = go.AddComponent<LevelManager>();
        go.AddComponent<CoinManager>();
        go.AddComponent<TapticManager>();
        go.AddComponent<FileManager>();
        levels.tutorialLevel = templates.Tutorial;
        levels.levels.AddRange(templates.Levels);
        return go;
    }

    private static void BuildCameras()
    {
        var rig = new GameObject("CameraRig");
        rig.tag = "gcamera";
        var cam = new GameObject("Main Camera", rig.transform);
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0f, 14f, -10f);
        cam.transform.localRotation = Mathx.Euler(50f, 0f, 0f);
        var list = new GameObject("CameraManager");
        list.AddComponent<CameraManager>().cams.Add(cam);
    }

    private static void BuildCanvas(PanelManager panels, GameTemplates templates)
    {
        var canvas = new GameObject("Canvas");

        var home = new GameObject("HomePanel", canvas.transform);
        var standIn = home.AddComponent<HomePanelStandIn>();
        var button = new GameObject("PlayButton", home.transform);
        button.SetActive(false);
        standIn.button = button;

        var hud = new GameObject("HUDPanel", canvas.transform);
        BuildLevelSlider(hud.transform, templates);
        hud.SetActive(false);

        var complete = Panel(canvas.transform, "LevelCompletePanel");
        var gameOver = Panel(canvas.transform, "GameOverPanel");
        var chest = Panel(canvas.transform, "ChestPanel");

        panels.homePanel = home;
        panels.hudPanel = hud;
        panels.levelCompletePanel = complete;
        panels.gameOverPanel = gameOver;
        panels.chestPanel = chest;
    }

    /// <summary>Placeholder panel until its own behaviour exists.</summary>
    private static GameObject Panel(Transform canvas, string name)
    {
        var go = new GameObject(name, canvas);
        go.SetActive(false);
        return go;
    }

    private static void BuildLevelSlider(Transform hud, GameTemplates templates)
    {
        var go = new GameObject("LevelSlider", hud);
        go.tag = "levelslider";
        var bar = go.AddComponent<LevelSlider>();
        bar.bgg = new GameObject("Background", go.transform);
        new GameObject("Fill", go.transform);
        new GameObject("Icon", go.transform);
        bar.grabber = new GameObject("Grabber", go.transform).transform;
        bar.LevelTopObj = templates.LevelTop;
        var boss = new GameObject("BossTop", go.transform);
        FillLevelTop(boss);
        bar.bosslto = boss;
        var warning = new GameObject("BossWarning", go.transform);
        warning.SetActive(false);
        bar.BossWarningUI = warning;
    }

    internal static GameObject BuildLevelTopTemplate()
    {
        var go = GameObject.CreateTemplate("LevelTop");
        FillLevelTop(go);
        return go;
    }

    private static void FillLevelTop(GameObject go)
    {
        var top = go.AddComponent<LevelTop>();
        top.completedColor = new Color(1f, 0.8f, 0.2f, 1f);
        new GameObject("Icon", go.transform);
        new GameObject("Text", go.transform);
        top.coverImg = new GameObject("Cover", go.transform);
    }
}
