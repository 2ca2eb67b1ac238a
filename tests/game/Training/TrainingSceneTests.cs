/*
 * Plays the training ground through the scenes the game itself registers, by tapping buttons by
 * name, sending pointer and key input, and reading the state of named objects. Each test gets its
 * fixture from Start, which loads one scene on clean statics and a temporary data store, and
 * disposes it at the end. Scene changes, camera moves and walking take frames, so the tests step
 * the engine before they check them. The range test replaces the input source with a timed script
 * and follows the engine's clock instead of tapping.
 */
using System.Numerics;
using Shellstep.Game.Combat.Impacts;
using Shellstep.Game.Player;
using Shellstep.Game.Training;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Input;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Tests.Training;

/// <summary>The training ground as the game registers it: reached from home, its tabs, and the range played by a script.</summary>
public sealed class TrainingSceneTests
{
    /// <summary>
    /// The order matters: statics are reset before scenes are registered on the new engine, and
    /// tutorialLevel is stored before the load, so the scene finds it when it starts.
    /// </summary>
    private static EngineFixture Start(string scene)
    {
        GameKit.ResetStatics();
        var f = EngineFixture.WithTempData();
        f.Store.SetInt("tutorialLevel", 1); // past the tutorial, so the home screen waits for a choice
        GameSetup.RegisterScenes(f.Engine);
        GameSetup.RegisterDump();
        f.Engine.Scenes.LoadNow(scene);
        f.Step(2);
        return f;
    }

    private static string Scene => SceneManager.GetActiveScene().name;

    [Fact]
    public void HomeButtonOpensTheTrainingGround_BackAndEscapeReturnHome()
    {
        using var f = Start("Game");
        Assert.True(f.Tap("TrainingButton"));
        f.Step();
        Assert.Equal("Training", Scene);
        f.Step(2);
        Assert.True(f.Tap("BackButton"));
        f.Step();
        Assert.Equal("Game", Scene);
        f.Step(2);
        Assert.True(f.Tap("TrainingButton"));
        f.Step(3);
        f.PressKey(KeyCode.Escape);
        f.Step(2);
        Assert.Equal("Game", Scene);
        Assert.Equal(1, f.Store.GetInt("tutorialLevel", 0)); // nothing of the game's progress was touched
    }

    [Theory]
    [InlineData("FollowTab", "FollowStation", "FollowOptions", false)]
    [InlineData("RotateTab", "RotateStation", "RotateOptions", false)]
    [InlineData("JoystickTab", "JoystickStation", "JoystickOptions", true)]
    [InlineData("RangeTab", "RangeStation", null, false)]
    public void EachTabShowsItsStationAloneWithItsHint(string tab, string station, string? options, bool joystick)
    {
        using var f = Start("Training");
        Assert.True(f.Tap(tab));
        f.Step();
        string[] stations = ["FollowStation", "RotateStation", "JoystickStation", "RangeStation"];
        string[] rows = ["FollowOptions", "RotateOptions", "JoystickOptions"];
        foreach (var s in stations) Assert.Equal(s == station, GameKit.Obj(s).activeSelf);
        // The range passes null for options, which equals no row name, so the same loop then
        // checks that all three rows are hidden.
        foreach (var r in rows) Assert.Equal(r == options, GameKit.Obj(r).activeSelf);
        Assert.Equal(joystick, GameKit.Obj("JoyCanvas").activeSelf);
        var ground = GameKit.Obj("TrainingCanvas").GetComponent<TrainingGround>()!;
        Assert.Equal(ground.stations[ground.current].hint, GameKit.Obj("Hint").GetComponent<Text>()!.text);
        Assert.False(string.IsNullOrEmpty(ground.stations[ground.current].hint));
    }

    // The boom's pod swings a full circle round the hub, in any of the three planes; every point of
    // that circle must be seen below the header, the hint and the option row, not behind them.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(960, 540)]
    public void Rotate_ThePodsWholeSwing_IsInViewBelowTheOptionRow(int width, int height)
    {
        using var f = Start("Training");
        Screen.width = width;
        Screen.height = height;
        f.Step();
        Assert.True(f.Tap("RotateTab"));
        f.StepSeconds(2); // the camera glides to the station
        var camera = Camera.main!;
        var pod = GameKit.Obj("Pod").GetComponent<ControllerFollowFingerRotate>()!;
        var hub = pod.center!.position;
        // Half of the 1.2 m shell is added to the radius, so the pod's edge and not just its
        // centre must be in view.
        float reach = pod.radius + 0.6f; // the pod's shell is 1.2 m across
        // Screen Y grows upward here, so yMin is the row's lower edge and a point below the row
        // has a smaller Y.
        float floorOfUi = GameKit.Obj("RotateOptions").GetComponent<RectTransform>()!.GetScreenRect().yMin;
        // The pod can swing in three planes, so both ends of each world axis are tried as the far
        // points of its circles.
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var p = camera.WorldToScreenPoint(hub + dir * reach);
            Assert.True(p.Y < floorOfUi, $"the pod at {dir} shows at y {p.Y:0} px, under the option row (from {floorOfUi:0} px up)");
            Assert.InRange(p.Y, 0f, height);
            Assert.InRange(p.X, 0f, width);
        }
    }

    [Fact]
    public void OptionButtonsSetTheirControllersAndLightUp()
    {
        using var f = Start("Training");
        var follow = GameKit.Obj("Drone").GetComponent<ControllerFollowFinger>()!;
        // No tab is tapped first, so the follow station must be the one open when the scene
        // starts, or its option buttons could not be tapped.
        Assert.True(f.Tap("OptionRound"));
        Assert.True(f.Tap("OptionAxisX"));
        f.Step();
        Assert.Equal(ControllerFollowFinger.RangeType.ROUND, follow.rangeType);
        Assert.Equal(ControllerDirection.Horizontal, follow.movementType);
        Assert.Equal(48, GameKit.Obj("Bounds").GetComponent<LineRenderer>()!.positionCount); // the circle is drawn
        // Throws when the target graphic is missing or is not an Image, so a colour check cannot
        // run on a button without a face.
        Image Face(string name) => GameKit.Obj(name).GetComponent<Button>()!.targetGraphic as Image ?? throw new InvalidOperationException();
        Assert.Equal(TrainingColors.OptionOn, Face("OptionRound").color);
        Assert.Equal(TrainingColors.OptionOff, Face("OptionRect").color);

        Assert.True(f.Tap("RotateTab"));
        f.Step();
        var rotate = GameKit.Obj("Pod").GetComponent<ControllerFollowFingerRotate>()!;
        Assert.True(f.Tap("OptionRotateX"));
        Assert.True(f.Tap("OptionCw"));
        Assert.Equal("RotateX", rotate.nameType);
        Assert.Equal(-1, rotate.charDirect);
        Assert.Equal(new Vector3(5f, 0f, 0f), rotate.transform.position); // held out along world right
    }

    [Fact]
    public void Range_ScriptedLeftReleaseWalksThere_AndARightHoldOfOneSecondFiresFourShots()
    {
        using var f = Start("Training");
        // Times are in seconds, and x and y are fractions of the screen. The left click at 1.5 to
        // 1.6 starts the walk, and the gap before the right button goes down at 5.0 leaves time to
        // arrive.
        var script = ScriptedInput.Parse([
            "{\"t\": 0.2, \"type\": \"tap\", \"target\": \"RangeTab\"}",
            "{\"t\": 1.5, \"type\": \"down\", \"x\": 0.3, \"y\": 0.6}",
            "{\"t\": 1.6, \"type\": \"up\"}",
            "{\"t\": 5.0, \"type\": \"down\", \"button\": \"right\"}",
            "{\"t\": 6.0, \"type\": \"up\", \"button\": \"right\"}",
        ]);
        f.Engine.Input.Source = script;
        var agent = GameKit.Obj("Walker").GetComponent<NavMeshAgent>()!;
        var start = agent.transform.position;
        // (the tap on the tab is a release too; the walk is the one on the floor)
        Assert.True(f.StepUntil(() => Input.GetMouseButtonUp(0) && Time.time > 1.5f, 3));
        var camera = Camera.main!;
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit, float.PositiveInfinity, LayerMask.GetMask("ground")));
        Assert.Equal(hit.point, agent.destination, new Near(0.3f));
        Assert.True(f.StepUntil(() => (agent.transform.position - hit.point).Length() < 0.3f, 3));
        // The goal must lie more than 2 units from the start, or standing still could pass for
        // arriving.
        Assert.True((start - hit.point).Length() > 2f);

        var action = GameKit.Obj("Walker").GetComponent<PlayerAction>()!;
        // The right button goes down at 5 s, so the count has to begin before then or it could
        // miss a shot.
        Assert.True(Time.time < 5f);
        int shots = 0;
        float last = action.LastShootTime;
        while (Time.time < 6.5f)
        {
            f.Step();
            // A changed LastShootTime counts as one shot, which relies on at most one shot per
            // step. The loop runs half a second past the release at 6 s, so a shot fired after it
            // would raise the count.
            if (action.LastShootTime != last)
            {
                shots++;
                last = action.LastShootTime;
            }
        }
        Assert.Equal(4, shots);
        Assert.InRange(last, 5.7f, 6f);
    }

    [Fact]
    public void SwipeLogger_WritesEachSwipesDirection_UntilItIsDisabled()
    {
        using var f = Start("Training");
        void Swipe(float x0, float y0, float x1, float y1)
        {
            f.PointerDown(x0, y0);
            f.Step();
            f.PointerMove(x1, y1);
            f.Step();
            f.PointerUp();
            f.Step();
        }
        Swipe(0.2f, 0.7f, 0.8f, 0.7f);
        // Y falling from 0.8 to 0.4 is expected to be logged as Up.
        Swipe(0.5f, 0.8f, 0.5f, 0.4f);
        Assert.Equal(["Swipe in Direction: Right", "Swipe in Direction: Up"], f.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Swipe")).ToArray());
        var logger = GameKit.Obj("SwipeLogger");
        // Switching the object off must end the logging for good: after it is switched on again,
        // the third swipe adds no line and the count stays at 2.
        logger.SetActive(false);
        logger.SetActive(true);
        Swipe(0.8f, 0.7f, 0.2f, 0.7f);
        Assert.Equal(2, f.Log.Count("Swipe in Direction"));
    }

    /// <summary>
    /// Treats points within eps as equal, because the agent's destination is expected near the
    /// ray's hit and not exactly on it. The constant hash keeps equal points from getting different
    /// codes.
    /// </summary>
    private sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
