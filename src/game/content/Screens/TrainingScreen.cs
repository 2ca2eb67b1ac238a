/*
 * Builds the training overlay and connects its option buttons to the controllers they change.
 * Build comes first and returns a Parts record with the ground, the joystick and three hidden
 * option rows; BindOptions then needs that record together with the controllers. Buttons are found
 * again by object name, so the names given in Build must match those in BindOptions. The
 * controllers hold the settings: a click writes to one, and a predicate reads the value back to
 * decide which buttons are lit. DrawBounds keeps the floor outline in step with the follow
 * controller's range type.
 */
using System.Numerics;
using Shellstep.Game.Player;
using Shellstep.Game.Training;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// The training ground's overlay: the back button and title, the station tabs ("FollowTab",
/// "RotateTab", "JoystickTab", "RangeTab"), the station's one-line hint, a row of option buttons per
/// station, and the joystick canvas the cart station shows.
/// </summary>
internal static class TrainingScreen
{
    /// <summary>
    /// Carries what Build created to the code that wires it up, so that the rows need not be
    /// searched for in the canvas.
    /// </summary>
    public sealed record Parts(TrainingGround Ground, Joystick Joystick, GameObject FollowOptions, GameObject RotateOptions, GameObject JoystickOptions);

    private const float TabsY = -250f;
    private const float HintY = -360f;
    private const float OptionsY = -460f;

    public static Parts Build()
    {
        var canvas = Ui.Canvas("TrainingCanvas");
        var root = canvas.transform;
        var joyCanvas = HudScreen.BuildJoystick(root);
        // The true argument includes inactive objects, so the joystick is found even if its canvas
        // is hidden.
        var joystick = joyCanvas.GetComponentInChildren<DynamicJoystick>(true)!;
        var ground = canvas.AddComponent<TrainingGround>();
        ground.joystickCanvas = joyCanvas;

        var top = Ui.Node("TopBar", root, new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(1080f, 190f));
        MenuUi.Sliced(Ui.Stretched("Back", top.transform), "panel", new Color(MenuArt.Ink.r, MenuArt.Ink.g, MenuArt.Ink.b, 0.55f));
        MenuUi.Label("Title", top.transform, MenuUi.Center, new Vector2(40f, 0f), new Vector2(600f, 120f), "TRAINING", 76, Color.white);
        var back = MenuUi.Pill("BackButton", top.transform, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(240f, 120f), "BACK", MenuArt.Orange, fontSize: 46);
        back.onClick.AddListener(ground, static g => g.Back());

        var tabs = Ui.Node("StationTabs", root, new Vector2(0.5f, 1f), new Vector2(0f, TabsY), new Vector2(1000f, 110f));
        string[] tabNames = ["FollowTab", "RotateTab", "JoystickTab", "RangeTab"];
        // Paired with tabNames by index, so both arrays need the same length and order.
        string[] tabLabels = ["FOLLOW", "ROTATE", "STICK", "RANGE"];
        // Four tabs, 250 apart and centred on the row: x = -375, -125, 125 and 375. At 235 wide
        // they leave gaps of 15.
        for (int i = 0; i < tabNames.Length; i++)
            Chip(tabNames[i], tabs.transform, new Vector2(-375f + i * 250f, 0f), new Vector2(235f, 100f), tabLabels[i], 44);
        // Added after the chips, so the tab buttons already exist as children when the control is
        // created.
        ground.tabs = tabs.gameObject.AddComponent<SegmentedControl>();

        var hintBack = Ui.Node("HintBoard", root, new Vector2(0.5f, 1f), new Vector2(0f, HintY), new Vector2(1000f, 90f));
        // Dark under white text: the arena's floor is pale.
        MenuUi.Sliced(Ui.Stretched("Back", hintBack.transform), "pill", new Color(MenuArt.Ink.r, MenuArt.Ink.g, MenuArt.Ink.b, 0.8f));
        var hint = MenuUi.Label("Hint", hintBack.transform, MenuUi.Center, Vector2.Zero, new Vector2(960f, 80f), "", 36, Color.white);
        // The hint text is set later and varies in length, so the font may shrink from 36 to 18 to
        // stay on the board.
        hint.resizeTextForBestFit = true;
        hint.resizeTextMaxSize = 36;
        hint.resizeTextMinSize = 18;
        ground.hint = hint;

        // The three rows share one position and start inactive, so only one should be shown at a
        // time. In each call the names and labels are matched by index.
        return new Parts(ground, joystick,
            OptionRow("FollowOptions", root, ["OptionRect", "OptionRound", "OptionAxisX", "OptionAxisZ", "OptionAxisBoth"], ["RECT", "ROUND", "X", "Z", "X+Z"]),
            OptionRow("RotateOptions", root, ["OptionRotateZ", "OptionRotateY", "OptionRotateX", "OptionCcw", "OptionCw"], ["Z AXIS", "Y AXIS", "X AXIS", "CCW", "CW"]),
            OptionRow("JoystickOptions", root, ["OptionHorizontal", "OptionVertical", "OptionBoth", "OptionLine"], ["X ONLY", "Z ONLY", "FREE", "EDGES"]));
    }

    /// <summary>Wires each option button to its controller and lets the ground light the ones in force.</summary>
    public static void BindOptions(Parts ui, TrainingGround ground, ControllerFollowFinger follow, LineRenderer bounds,
        ControllerFollowFingerRotate rotate, ControllerJoystickSmooth cart)
    {
        // Finds a button by name in its row, adds the click action and registers its face with the
        // predicate. The predicate reads the controller whenever it is called, so the light also
        // reflects changes made elsewhere. A name missing from the row fails here with a null
        // reference.
        void Bind(GameObject row, string name, Action click, Func<bool> isOn)
        {
            var button = row.transform.Find(name)!.GetComponent<Button>()!;
            button.onClick.AddListener(click);
            ground.TrackOption((Image)button.targetGraphic!, isOn);
        }

        // Changing rangeType does not redraw the line by itself, so both happen together.
        // moveStepUnit is the full size and DrawBounds takes half: 6 by 4 becomes 3 by 2.
        void SetBounds(ControllerFollowFinger.RangeType type)
        {
            follow.rangeType = type;
            DrawBounds(bounds, type, follow.moveStepUnit * 0.5f);
        }
        var f = ui.FollowOptions;
        // This row holds two independent choices, shape and axis, so one button of each can be lit
        // at once.
        Bind(f, "OptionRect", () => SetBounds(ControllerFollowFinger.RangeType.RECTANGLE), () => follow.rangeType == ControllerFollowFinger.RangeType.RECTANGLE);
        Bind(f, "OptionRound", () => SetBounds(ControllerFollowFinger.RangeType.ROUND), () => follow.rangeType == ControllerFollowFinger.RangeType.ROUND);
        Bind(f, "OptionAxisX", () => follow.movementType = ControllerDirection.Horizontal, () => follow.movementType == ControllerDirection.Horizontal);
        Bind(f, "OptionAxisZ", () => follow.movementType = ControllerDirection.Vertical, () => follow.movementType == ControllerDirection.Vertical);
        Bind(f, "OptionAxisBoth", () => follow.movementType = ControllerDirection.Both, () => follow.movementType == ControllerDirection.Both);
        // Draws the outline for the starting range type, before any button has been pressed.
        DrawBounds(bounds, follow.rangeType, follow.moveStepUnit * 0.5f);

        var r = ui.RotateOptions;
        Bind(r, "OptionRotateZ", rotate.RotateZ, () => rotate.nameType == "RotateZ");
        Bind(r, "OptionRotateY", rotate.RotateY, () => rotate.nameType == "RotateY");
        Bind(r, "OptionRotateX", rotate.RotateX, () => rotate.nameType == "RotateX");
        // The sign of charDirect gives the direction, positive for CCW and negative for CW; at
        // zero neither button lights. This choice is independent of the axis buttons above.
        Bind(r, "OptionCcw", rotate.CCW, () => rotate.charDirect > 0);
        Bind(r, "OptionCw", rotate.CW, () => rotate.charDirect < 0);

        var j = ui.JoystickOptions;
        Bind(j, "OptionHorizontal", () => cart.controllerDirection = ControllerDirection.Horizontal, () => cart.controllerDirection == ControllerDirection.Horizontal);
        Bind(j, "OptionVertical", () => cart.controllerDirection = ControllerDirection.Vertical, () => cart.controllerDirection == ControllerDirection.Vertical);
        Bind(j, "OptionBoth", () => cart.controllerDirection = ControllerDirection.Both, () => cart.controllerDirection == ControllerDirection.Both);
        Bind(j, "OptionLine", () => cart.controllerDirection = ControllerDirection.Line, () => cart.controllerDirection == ControllerDirection.Line);
    }

    /// <summary>The drone's bounds on the floor: the rectangle of half size <paramref name="half"/>, or the circle of radius half.x.</summary>
    public static void DrawBounds(LineRenderer line, ControllerFollowFinger.RangeType type, Vector2 half)
    {
        // Slightly above y = 0, so that the line does not flicker against a floor at that height.
        const float y = 0.03f;
        if (type == ControllerFollowFinger.RangeType.RECTANGLE)
        {
            // The bounds are flat on the floor, so half.Y becomes world z. The first corner is not
            // repeated at the end, which leaves closing the outline to the line renderer.
            line.SetPositions([new(-half.X, y, -half.Y), new(half.X, y, -half.Y), new(half.X, y, half.Y), new(-half.X, y, half.Y)]);
            return;
        }
        var points = new Vector3[48];
        for (int i = 0; i < points.Length; i++)
        {
            // 48 points are 7.5 degrees apart. Point 12 is at 90 degrees, (0, y, half.X), and the
            // last is at 352.5, so the start point is not repeated. half.Y plays no part in the
            // circle.
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(MathF.Cos(a) * half.X, y, MathF.Sin(a) * half.X);
        }
        line.SetPositions(points);
    }

    private static GameObject OptionRow(string name, Transform root, string[] names, string[] labels)
    {
        var row = Ui.Node(name, root, new Vector2(0.5f, 1f), new Vector2(0f, OptionsY), new Vector2(1000f, 90f));
        // Each chip gets an equal share of 980 units less a gap of 10, capped at 200. Five options
        // give 196 - 10 = 186, while four would give 235 and are held to 200.
        float width = Math.Min(200f, 980f / names.Length - 10f);
        // Places the first centre so that the row is centred on zero: five chips of 186 start at
        // -4 * 196 / 2 = -392 and end at 392.
        float start = -(names.Length - 1) * (width + 10f) * 0.5f;
        for (int i = 0; i < names.Length; i++)
            Chip(names[i], row.transform, new Vector2(start + i * (width + 10f), 0f), new Vector2(width, 84f), labels[i], 34);
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    /// <summary>A rounded chip button with a bold white label; its face is the button's graphic.</summary>
    private static Button Chip(string name, Transform parent, Vector2 position, Vector2 size, string label, int fontSize)
    {
        var rt = Ui.Node(name, parent, MenuUi.Center, position, size);
        var face = MenuUi.Sliced(Ui.Stretched("Face", rt.transform), "pill", TrainingColors.OptionOff);
        // The face is the surface that receives presses for the button, so it must be a raycast
        // target.
        face.raycastTarget = true;
        MenuUi.Label("Label", rt.transform, MenuUi.Center, Vector2.Zero, size - new Vector2(16f, 8f), label, fontSize, Color.white);
        var button = rt.gameObject.AddComponent<Button>();
        // BindOptions casts this graphic to Image to light the option, so it has to stay an Image.
        button.targetGraphic = face;
        button.pressedScale = 0.94f;
        return button;
    }
}
