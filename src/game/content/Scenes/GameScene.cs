using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Packages.Cameras;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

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

    /// <summary>The scene in parts, each small enough for a frame of its own when the scene is built
    /// across frames (behind the loading screen, or behind the scene it replaces).</summary>
    public static IEnumerable<string> Build()
    {
        var engine = Engine.Current!;
        var templates = GameTemplates.For(engine);
        var manager = BuildManager(templates);
        BuildCameras();
        new GameObject("SkinManager").AddComponent<UI.SkinManager>().skins.AddRange(SkinAssets.All);
        yield return "managers";

        var panels = manager.GetComponent<PanelManager>()!;
        var wallet = manager.GetComponent<CoinManager>()!;
        var pickups = PickupTemplates.For(engine);
        var canvas = Ui.Canvas("Canvas");
        var built = new StrongBox<UI.HomePanel>();
        foreach (var part in HomeScreen.Build(canvas.transform, templates.Levels, built)) yield return part;
        var home = built.Value!;
        yield return "home worlds";

        var hud = HudScreen.Build(canvas.transform, wallet);
        BuildLevelSlider(hud, templates);
        BossPrefab.BuildHealthBar(hud.transform);
        hud.gameObject.SetActive(false);
        yield return "hud";

        var complete = EndScreens.BuildLevelComplete(canvas.transform, pickups);
        complete.gameObject.SetActive(false);
        var over = EndScreens.BuildGameOver(canvas.transform);
        over.gameObject.SetActive(false);
        panels.homePanel = home.gameObject;
        panels.hudPanel = hud.gameObject;
        panels.levelCompletePanel = complete.gameObject;
        panels.gameOverPanel = over.gameObject;
        yield return "end screens";

        // Keys left by a won boss open the chest room in place of the home screen, also after a
        // restart: the room clears them when it reloads.
        var chests = ChestRoom.Build(canvas.transform, pickups);
        bool chestRoom = Progress.Key > 0;
        chests.gameObject.SetActive(chestRoom);
        if (chestRoom) home.gameObject.SetActive(false);
        panels.chestPanel = chests.gameObject;
        // Flying coins live above every panel.
        var gui = Ui.Stretched("GUI", canvas.transform);
        wallet.GUI = gui;
        wallet.canvas = canvas.GetComponent<RectTransform>();
        BuildFpsReadout(canvas.transform);
        yield return "chest room";

        PlayerScene.Build(hud.joycanvas!.GetComponentInChildren<DynamicJoystick>(true)!, templates.BuildGround);
        yield return "player";

        if (!templates.UsesTestWorlds) StartPad.Build(PlayerScene.Spawn);
        BuildBossShotPool(templates);
        BuildNavigationSurface();
        // Plugged in while the scene is built, not by the first hit in the middle of a frame.
        engine.GetModule<Combat.DamageNumbers>();
        engine.Scenes.BeforeWake(() =>
        {
            // The sky is the world's fog colour, so far floors fade into it; the home screen keeps its own.
            RenderSettings.skyColor = HomeSky;
            // Once this first frame is over (drawn, in a window), the worlds' bakes ahead may start, and
            // the program's other work put off for the first picture.
            void Shown()
            {
                engine.FrameEnded -= Shown;
                templates.MenusShown();
                StartupOrder.FirstPictureShown();
            }
            engine.FrameEnded += Shown;
        });
    }

    /// <summary>The surface the world rebuilds when it is copied in: floors, ramps and roads to walk on,
    /// walls and barriers to walk around.</summary>
    private static void BuildNavigationSurface() => ConfigureSurface(new GameObject("NavMeshSurface").AddComponent<NavMeshSurface>());

    /// <summary>What the scene's surface bakes; the templates' bake ahead uses the same.</summary>
    internal static void ConfigureSurface(NavMeshSurface surface)
    {
        GameLayers.Define();
        surface.layerMask = LayerMask.GetMask("ground", "obstacle");
        surface.ignoredTags = [StartPad.Tag];
    }

    /// <summary>The boss's shots, made once on the first frame and reused.</summary>
    private static void BuildBossShotPool(GameTemplates templates)
    {
        var go = new GameObject("ObjectPoolerBullet");
        var pool = go.AddComponent<Combat.ObjectPoolerBullet>();
        pool.objectTemplates = [templates.Enemies.BossShot];
        pool.poolSize = 30;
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
        go.AddComponent<MusicDirector>();
        levels.tutorialLevel = templates.Tutorial;
        levels.levels.AddRange(templates.Levels);
        return go;
    }

    private static void BuildCameras()
    {
        var rig = new GameObject("CameraRig");
        rig.tag = "gcamera";
        rig.AddComponent<CameraTargetGroup>();
        var group = rig.GetComponent<CameraTargetGroup>()!;
        var cam = new GameObject("Main Camera", rig.transform);
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0f, 14f, -10f);
        cam.transform.localRotation = Mathx.Euler(55f, 0f, 0f);
        // Flying coins start at a coin's screen point, so the scene needs a real main camera.
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 200f;
        camera.backgroundColor = HomeSky;
        camera.clearFlags = CameraClearFlags.Skybox;
        var rigCamera = cam.AddComponent<GroupFramingCamera>();
        rigCamera.targetGroup = group;
        // About 13 m of ground across around the machine alone, up to about 17 m with a fight in view
        // (more when an enemy behind or beside the machine must stay in view); the aim runs ahead of
        // the group so the machine stands about 60 % down the screen, above where the thumb rests.
        rigCamera.minDistance = 25f;
        rigCamera.maxDistance = 36f;
        rigCamera.framing = 0.9f;
        rigCamera.lookAhead = 3f;

        // One sun from the upper left of the screen (far left of the field), soft ambient: tops lit
        // to about their own colour, faces towards the viewer in the theme's ambient.
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathx.Euler(50f, 140f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 0.62f;
        light.color = new Color(1f, 0.97f, 0.92f, 1f);
        var list = new GameObject("CameraManager");
        list.AddComponent<CameraManager>().cams.Add(cam);
    }

    private static Color HomeSky => MenuArt.HomeSky;
    private static readonly Color BarBack = new(0.15f, 0.17f, 0.22f, 0.9f);
    private static readonly Color BarFill = new(0.35f, 0.85f, 0.45f, 1f);
    private static readonly Color MarkerIdle = new(0.55f, 0.58f, 0.65f, 1f);
    private static readonly Color MarkerDone = new(1f, 0.8f, 0.2f, 1f);

    /// <summary>The frame-rate readout in the top-left corner, over everything; shown by the setting or F3.</summary>
    private static void BuildFpsReadout(Transform canvas)
    {
        var rt = Ui.Node("FPSDisplay", canvas, new Vector2(0f, 1f), new Vector2(150f, -40f), new Vector2(260f, 50f));
        var text = Ui.Text(rt, "", 34);
        text.raycastTarget = false;
        text.color = new Color(1f, 1f, 1f, 0.9f);
        var fps = rt.gameObject.AddComponent<Ambient.FPSDisplay>();
        fps.fpsText = text;
        var toggle = new GameObject("FPSSwitch", canvas).AddComponent<Ambient.FpsReadoutSwitch>();
        toggle.readout = rt.gameObject;
        rt.gameObject.SetActive(false);
    }

    private static void BuildLevelSlider(UI.HUDPanel hud, GameTemplates templates)
    {
        var rt = Ui.Node("LevelSlider", hud.transform, new Vector2(0.5f, 1f), new Vector2(0f, HudScreen.BarY), new Vector2(HudScreen.BarWidth, 44f));
        var go = rt.gameObject;
        go.tag = "levelslider";
        var bar = go.AddComponent<LevelSlider>();
        // The fill glides to each stop in about a quarter of a second (it would overshoot at speed).
        bar.fillspeed = 1.2f;
        var back = Ui.Stretched("Background", rt.transform);
        var backImage = Ui.Image(back, BarBack);
        backImage.raycastTarget = false;
        backImage.sprite = SpriteLibrary.Get("pill");
        backImage.type = Image.Type.Sliced;
        bar.bgg = back.gameObject;
        bar.fill = Ui.FillBar(Ui.Stretched("Fill", rt.transform), BarFill);
        var grabber = Ui.Stretched("Grabber", rt.transform);
        bar.grabber = grabber.transform;
        var row = grabber.gameObject.AddComponent<StageRow>();
        row.bar = rt;
        row.background = back.gameObject;
        row.spans = [bar.fill.rectTransform, grabber];
        var icon = Ui.Node("Icon", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        var iconImage = Ui.Image(icon, Color.white);
        iconImage.raycastTarget = false;
        iconImage.sprite = SpriteLibrary.Get("circle");
        bar.iconTransform = icon;
        bar.LevelTopObj = templates.LevelTop;
        var boss = Ui.Node("BossTop", rt.transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(90f, 90f)).gameObject;
        FillLevelTop(boss, "");
        bar.bosslto = boss;
        var warning = Ui.Node("BossWarning", rt.transform, new Vector2(0.5f, 0f), new Vector2(0f, -80f), new Vector2(600f, 80f));
        Ui.Text(warning, "BOSS!", 56).color = new Color(1f, 0.25f, 0.2f, 1f);
        warning.gameObject.AddComponent<Combat.BossUIController>();
        warning.gameObject.SetActive(false);
        bar.BossWarningUI = warning.gameObject;
        // The world's number and the next at the bar's ends; hidden with the bar in the tutorial.
        hud.currentLevelText = HudScreen.LevelBadge("CurrentLevel", rt.transform, -HudScreen.BarWidth * 0.5f - 110f, MenuArt.Orange);
        hud.nextLevelText = HudScreen.LevelBadge("NextLevel", rt.transform, HudScreen.BarWidth * 0.5f + 110f, MenuArt.InkSoft);
        row.leftEnd = hud.currentLevelText.transform.parent!.GetComponent<RectTransform>();
        row.rightEnd = hud.nextLevelText.transform.parent!.GetComponent<RectTransform>();
    }

    internal static GameObject BuildLevelTopTemplate()
    {
        var go = GameObject.CreateTemplate("LevelTop");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(70f, 70f);
        FillLevelTop(go, "0");
        return go;
    }

    private static void FillLevelTop(GameObject go, string label)
    {
        var top = go.AddComponent<LevelTop>();
        top.completedColor = MarkerDone;
        top.icon = Ui.Image(Ui.Stretched("Icon", go.transform), MarkerIdle);
        top.icon.sprite = SpriteLibrary.Get("circle");
        top.icon.raycastTarget = false;
        top.texts = Ui.Text(Ui.Stretched("Text", go.transform), label, 36);
        var cover = Ui.Stretched("Cover", go.transform);
        var coverImage = Ui.Image(cover, new Color(0f, 0f, 0f, 0.35f));
        coverImage.raycastTarget = false;
        coverImage.sprite = SpriteLibrary.Get("circle");
        top.coverImg = cover.gameObject;
    }
}
