/*
 * Builds the playable scene in code. Register gives the engine the scene's name, index, build
 * method and preparation steps; Build then fetches the engine's shared templates and creates the
 * manager object, the cameras and the canvas. The canvas comes after the manager because its
 * panels are stored in the manager's PanelManager. GameTemplates also calls in here for the
 * progress bar's marker template, which is filled by the same helper as the boss marker.
 */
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

    /// <summary>
    /// Prepare builds the templates ahead of the switch, so Build finds them in the cache and only
    /// has to create the scene's own objects.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(Name, BuildIndex, Build, GameTemplates.Prepare);

    public static void Build()
    {
        // Needs a running engine, since the templates are cached per engine; a reload gets the
        // same instances back.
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
        // The tutorial is kept apart from the numbered worlds. These are the shared templates
        // themselves, not copies, so a change made to one would still be there after a scene
        // reload.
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
        // The offset is local, so the view follows the rig. From 14 up and 10 back, a 50 degree
        // downward pitch meets the rig's height 14 / tan 50 = 11.7 units forward, about 1.7 ahead
        // of the rig.
        cam.transform.localPosition = new Vector3(0f, 14f, -10f);
        cam.transform.localRotation = Mathx.Euler(50f, 0f, 0f);
        var list = new GameObject("CameraManager");
        list.AddComponent<CameraManager>().cams.Add(cam);
    }

    private static readonly Color PanelTint = new(0f, 0f, 0f, 0f);
    private static readonly Color BarBack = new(0.15f, 0.17f, 0.22f, 0.9f);
    private static readonly Color BarFill = new(0.35f, 0.85f, 0.45f, 1f);
    private static readonly Color MarkerIdle = new(0.55f, 0.58f, 0.65f, 1f);
    private static readonly Color MarkerDone = new(1f, 0.8f, 0.2f, 1f);

    private static void BuildCanvas(PanelManager panels, GameTemplates templates)
    {
        var canvas = Ui.Canvas("Canvas");

        var home = Ui.Stretched("HomePanel", canvas.transform);
        var standIn = home.gameObject.AddComponent<HomePanelStandIn>();
        var button = Ui.Node("PlayButton", home.transform, new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(420f, 160f));
        Ui.Image(button, new Color(0.98f, 0.62f, 0.15f, 1f));
        Ui.Text(Ui.Stretched("Label", button.transform), "PLAY", 64);
        button.gameObject.AddComponent<Button>().onClick.AddListener(standIn, static s => s.Play());
        button.gameObject.SetActive(false);
        standIn.button = button.gameObject;

        var hud = Ui.Stretched("HUDPanel", canvas.transform);
        BuildLevelSlider(hud.transform, templates);
        hud.gameObject.SetActive(false);

        // HomePanelStandIn reads homePanel and hudPanel back from here to swap them when a run
        // starts, so both must be set by then.
        panels.homePanel = home.gameObject;
        panels.hudPanel = hud.gameObject;
        panels.levelCompletePanel = Panel(canvas.transform, "LevelCompletePanel");
        panels.gameOverPanel = Panel(canvas.transform, "GameOverPanel");
        panels.chestPanel = Panel(canvas.transform, "ChestPanel");
    }

    /// <summary>Placeholder panel until its own behaviour exists.</summary>
    private static GameObject Panel(Transform canvas, string name)
    {
        var go = Ui.Stretched(name, canvas).gameObject;
        go.SetActive(false);
        return go;
    }

    private static void BuildLevelSlider(Transform hud, GameTemplates templates)
    {
        var rt = Ui.Node("LevelSlider", hud, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900f, 60f));
        var go = rt.gameObject;
        go.tag = "levelslider";
        var bar = go.AddComponent<LevelSlider>();
        var back = Ui.Stretched("Background", rt.transform);
        // The bar only displays progress, so its images are kept from catching pointer input.
        Ui.Image(back, BarBack).raycastTarget = false;
        bar.bgg = back.gameObject;
        bar.fill = Ui.FillBar(Ui.Stretched("Fill", rt.transform), BarFill);
        var icon = Ui.Node("Icon", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        Ui.Image(icon, Color.white).raycastTarget = false;
        bar.iconTransform = icon;
        bar.grabber = Ui.Stretched("Grabber", rt.transform).transform;
        bar.LevelTopObj = templates.LevelTop;
        // The boss marker is a scene object anchored to the bar's right end, unlike the numbered
        // markers, which come from the LevelTop template. It is larger, 90 against 70, and has no
        // label.
        var boss = Ui.Node("BossTop", rt.transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(90f, 90f)).gameObject;
        FillLevelTop(boss, "");
        bar.bosslto = boss;
        var warning = Ui.Node("BossWarning", rt.transform, new Vector2(0.5f, 0f), new Vector2(0f, -80f), new Vector2(600f, 80f));
        Ui.Text(warning, "BOSS!", 56).color = new Color(1f, 0.25f, 0.2f, 1f);
        warning.gameObject.SetActive(false);
        bar.BossWarningUI = warning.gameObject;
    }

    /// <summary>
    /// Runs from the GameTemplates constructor, so once per engine and not per scene build. It adds
    /// its own RectTransform because CreateTemplate is used here instead of Ui.Node.
    /// </summary>
    internal static GameObject BuildLevelTopTemplate()
    {
        var go = GameObject.CreateTemplate("LevelTop");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(70f, 70f);
        FillLevelTop(go, "0");
        return go;
    }

    /// <summary>
    /// Adds the LevelTop behaviour and the icon, text and cover it refers to. The icon starts in
    /// the idle colour, while the completed colour is only stored on the behaviour.
    /// </summary>
    private static void FillLevelTop(GameObject go, string label)
    {
        var top = go.AddComponent<LevelTop>();
        top.completedColor = MarkerDone;
        top.icon = Ui.Image(Ui.Stretched("Icon", go.transform), MarkerIdle);
        top.icon.raycastTarget = false;
        top.texts = Ui.Text(Ui.Stretched("Text", go.transform), label, 36);
        var cover = Ui.Stretched("Cover", go.transform);
        Ui.Image(cover, new Color(0f, 0f, 0f, 0.35f)).raycastTarget = false;
        top.coverImg = cover.gameObject;
    }
}
