/*
 * Builds a practice arena in code: light, camera, floor and walls, a navigation surface, the UI
 * and four stations. Build runs the steps in a fixed order, because the camera copies the fog
 * colour that Lighting sets and the joystick station needs the stick that TrainingScreen.Build
 * creates. Each station method returns its root object, three of them with the controller as well;
 * Build puts the roots into the ground's station list with a camera pose and options, then hands
 * the controllers to TrainingScreen.BindOptions. Station roots stay at the world origin, so
 * heights inside them are written relative to Floor.
 */
using System.Numerics;
using Shellstep.Game.Ambient;
using Shellstep.Game.Combat.Impacts;
using Shellstep.Game.Player;
using Shellstep.Game.Training;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;
using static Shellstep.Game.Content.PlayerArt;

namespace Shellstep.Game.Content;

/// <summary>
/// The "Training" scene: one arena whose floor lies 6 m below the world's origin, with four
/// stations shown one at a time — follow-finger, rotate, smooth joystick and the range. The rotate
/// and joystick controllers work in world coordinates about the origin (the boom's hub sits there,
/// the cart's edges are ±5 m from it), so every station is centred on it.
/// </summary>
public static class TrainingScene
{
    public const string Name = TrainingGround.SceneName;
    public const int BuildIndex = 2;

    /// <summary>Height of the arena floor's top.</summary>
    public const float Floor = -6f;

    /// <summary>
    /// Metres above the arena floor, shared by the drone and its marker. The marker's disc and pin
    /// subtract it again to get back down to the floor, so a change here moves drone and marker
    /// together and leaves the disc where it is.
    /// </summary>
    private const float DroneHeight = 1.2f;

    /// <summary>
    /// Passes Build as a delegate together with the name and index; this method creates no objects
    /// itself.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(Name, BuildIndex, Build);

    /// <summary>
    /// Needs a current engine, since the props are fetched from Engine.Current without a null
    /// check. The objects it creates refer to each other directly, so each must exist before the
    /// line that wires it.
    /// </summary>
    public static void Build()
    {
        // Comes first because the objects below take their layer from GameLayers and the masks
        // look layers up by name.
        GameLayers.Define();
        var props = TrainingProps.For(Engine.Current!);
        // Must run before the camera is set up: the camera copies fogColor once, and would
        // otherwise keep the colour from before Lighting.
        Lighting();
        new GameObject("TrainingManager").AddComponent<TrainingGameManager>();
        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 200f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        // Same colour as the fog, so geometry that fades out completely at 70 m blends into the
        // background well before the far plane at 200 m could cut it off visibly.
        camera.backgroundColor = RenderSettings.fogColor;

        Arena(props);
        var surface = new GameObject("NavMeshSurface").AddComponent<NavMeshSurface>();
        // Covers the floor and everything on the obstacle layer: walls, targets and dummy. The
        // walker's own mask in RangeStation holds the ground layer alone.
        surface.layerMask = LayerMask.GetMask("ground", "obstacle");

        // Built before the stations because JoystickStation takes ui.Joystick and the station list
        // takes the option groups. The ground component that holds the list also comes from here.
        var ui = TrainingScreen.Build();
        var ground = ui.Ground;
        ground.cameraRig = cameraGo.transform;
        ground.surface = surface;

        var follow = FollowStation();
        var rotate = RotateStation();
        var cart = JoystickStation(ui.Joystick);
        var range = RangeStation(props, camera);
        // The drone and cart stations share one steep view: the camera at y = -6 + 14 = 8 and z =
        // -8 looks down 14 m over 8.8 m forward, about 58 degrees. The boom turns about the
        // origin, 6 m above the floor, so its camera stays low and far back, about 11 degrees
        // down. The range is the one entry that sets bakesSurface, as its walker moves with a
        // NavMeshAgent, and it has no options to show.
        ground.stations.AddRange(
        [
            new() { hint = "Drag anywhere: the drone chases the red marker inside its bounds", root = follow.Root, options = ui.FollowOptions,
                    cameraPosition = new Vector3(0f, Floor + 14f, -8f), cameraLookAt = new Vector3(0f, Floor, 0.8f) },
            new() { hint = "Drag left or right: the boom swings its pod around the hub", root = rotate.Root, options = ui.RotateOptions,
                    cameraPosition = new Vector3(0f, 6.8f, -21f), cameraLookAt = new Vector3(0f, 2.6f, 0f) },
            new() { hint = "Hold and push the stick: the cart drives as the mode allows", root = cart.Root, options = ui.JoystickOptions, usesJoystick = true,
                    cameraPosition = new Vector3(0f, Floor + 14f, -8f), cameraLookAt = new Vector3(0f, Floor, 0.8f) },
            new() { hint = "Left-click the floor to walk there, hold the right button to fire", root = range, options = null, bakesSurface = true,
                    cameraPosition = new Vector3(0f, Floor + 17f, -11f), cameraLookAt = new Vector3(0f, Floor, 2.5f) },
        ]);
        // Comes after the station calls because it needs their controllers and the drone's bounds
        // line. The range has no controller in this call, which matches its null options.
        TrainingScreen.BindOptions(ui, ground, follow.Controller, follow.Bounds, rotate.Controller, cart.Controller);

        // Both swipe objects are scene roots and not children of a station, so switching a
        // station's root off leaves them running.
        new GameObject("SwipeDetector").AddComponent<SwipeDetector>();
        new GameObject("SwipeLogger").AddComponent<SwipeLogger>();
    }

    private static void Lighting()
    {
        // Reset has to come before the assignments below, or it would wipe them.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.6f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.8f, 0.86f, 0.93f);
        // Linear fog leaves things clear up to 25 m and hides them fully at 70 m; at 47.5 m they
        // are half fogged. The boom's hub is about 22 m from its camera, so it stays clear.
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 70f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathx.Euler(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.9f);
        light.intensity = 0.95f;
        RenderSettings.sun = light;
    }

    /// <summary>A 30 m square floor with a checker of two greys and low walls that catch stray shots.</summary>
    private static void Arena(TrainingProps props)
    {
        var root = new GameObject("Arena");
        var floor = GameObject.CreatePrimitive(PrimitiveType.Cube);
        floor.name = "Floor";
        floor.layer = GameLayers.Ground;
        floor.transform.SetParent(root.transform);
        // The cube is 0.5 m thick and placed by its centre, so a centre at -6.25 puts the top face
        // exactly at Floor, -6.
        floor.transform.localPosition = new Vector3(0f, Floor - 0.25f, 0f);
        floor.transform.localScale = new Vector3(30f, 0.5f, 30f);
        var checker = Lit("TrainingFloor", Color.white);
        checker.mainTexture = props.FloorTexture;
        // Fifteen repeats over 30 m make one repeat of the texture 2 m wide.
        checker.mainTextureScale = new Vector2(15f, 15f);
        Static(floor, checker);
        var wallMat = Lit("TrainingWall", new Color(0.32f, 0.36f, 0.44f, 1f));
        for (int i = 0; i < 4; i++)
        {
            var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
            wall.name = "Wall" + i;
            wall.layer = GameLayers.Obstacle;
            wall.transform.SetParent(root.transform);
            // Walls 0 and 1 run along X at z = +15.25 and -15.25; walls 2 and 3 run along Z at x =
            // +15.25 and -15.25. Even numbers take the positive side.
            bool alongX = i < 2;
            // The floor ends at 15 m and a wall is 0.5 m thick, so 15.25 puts the inner face right
            // on the floor's edge.
            float side = i % 2 == 0 ? 15.25f : -15.25f;
            wall.transform.localPosition = alongX ? new Vector3(0f, Floor + 0.6f, side) : new Vector3(side, Floor + 0.6f, 0f);
            // The length of 31 m is the floor's 30 m plus one wall thickness at both ends, which
            // closes the corners. The height of 1.2 m matches the 0.6 m centre offset, so walls
            // stand on the floor.
            wall.transform.localScale = alongX ? new Vector3(31f, 1.2f, 0.5f) : new Vector3(0.5f, 1.2f, 31f);
            Static(wall, wallMat);
        }
    }

    /// <summary>
    /// Use it for objects that stay where they are, since it marks the renderer static. It expects
    /// a MeshRenderer on the object, which the primitives passed in here have.
    /// </summary>
    private static void Static(GameObject go, Material material)
    {
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = material;
        r.isStatic = true;
    }

    /// <summary>The drone under the "HolderPlayer" holder, its red marker, and the outline of its bounds.</summary>
    private static (GameObject Root, ControllerFollowFinger Controller, LineRenderer Bounds) FollowStation()
    {
        var root = new GameObject("FollowStation");
        var holder = new GameObject("HolderPlayer", root.transform);
        // With the holder at floor level, the local heights of its children read as heights above
        // the floor; the drone's 1.2 comes out at world y = -4.8.
        holder.transform.position = new Vector3(0f, Floor, 0f);
        var drone = new GameObject("Drone", holder.transform);
        drone.transform.localPosition = new Vector3(0f, DroneHeight, 0f);
        // Enlarges the drone's parts alone. Marker and bounds hang from the holder, so their sizes
        // stay in metres.
        drone.transform.localScale = new Vector3(1.6f);
        Part("Body", drone.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.9f, 0.45f, 0.9f), Lit("DroneShell", Shell));
        Part("Band", drone.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.95f, 0.06f, 0.95f), Glowing("DroneBand", Accent, 0.8f));
        Part("Eye", drone.transform, PrimitiveType.Sphere, new Vector3(0f, 0.02f, 0.42f), new Vector3(0.22f), Glowing("DroneEye", Accent, 1.4f));
        var rotor = Lit("DroneRotor", Joint);
        for (int i = 0; i < 4; i++)
        {
            // Starts at 45 degrees and steps by 90, so the rotors sit on the diagonals between
            // front and sides.
            float a = MathF.PI * 0.25f + i * MathF.PI * 0.5f;
            var at = new Vector3(MathF.Cos(a) * 0.62f, 0.12f, MathF.Sin(a) * 0.62f);
            // An arm is an upright box, not a turned beam. For the first rotor, at x = z = 0.438,
            // the centre is at 0.241 and the size is 0.08 + 0.241 = 0.321 on both axes. Abs keeps
            // the size positive for rotors on the negative sides.
            Part("Arm" + i, drone.transform, PrimitiveType.Cube, at * 0.55f, new Vector3(0.08f, 0.05f, 0.08f) + Vector3.Abs(at) * 0.55f, rotor);
            Part("Rotor" + i, drone.transform, PrimitiveType.Cylinder, at, new Vector3(0.42f, 0.02f, 0.42f), Additive("DroneRotorBlur", new Color(0.75f, 0.85f, 0.95f, 0.5f)));
        }
        // The marker rides at the drone's height, so the drone turns level toward it; its disc lies on the floor.
        var indicator = new GameObject("Indicator", holder.transform);
        indicator.transform.localPosition = new Vector3(0f, DroneHeight, 2f);
        var red = Glowing("MarkerRed", new Color(1f, 0.15f, 0.12f, 1f), 0.7f);
        // The marker is 1.2 above the floor, so a local y of 0.05 - 1.2 brings the disc to 5 cm
        // above it. The pin uses the same sum, and its negative y scale turns the cone upside
        // down.
        Part("Disc", indicator.transform, PrimitiveType.Cylinder, new Vector3(0f, 0.05f - DroneHeight, 0f), new Vector3(0.9f, 0.02f, 0.9f), red);
        Part("Pin", indicator.transform, PrimitiveType.Cone, new Vector3(0f, 0.45f - DroneHeight, 0f), new Vector3(0.35f, -0.7f, 0.35f), red);

        var controller = drone.AddComponent<ControllerFollowFinger>();
        controller.rangeType = ControllerFollowFinger.RangeType.RECTANGLE;
        controller.movementType = ControllerDirection.Both;
        controller.parentChild = holder;
        controller.indicatorChild = indicator;

        var bounds = new GameObject("Bounds", holder.transform).AddComponent<LineRenderer>();
        // Points are read relative to the holder, so the outline follows it. No points are given
        // here; the renderer is returned and goes to TrainingScreen.BindOptions with the
        // controller.
        bounds.useWorldSpace = false;
        bounds.loop = true;
        bounds.startWidth = bounds.endWidth = 0.12f;
        bounds.sharedMaterial = Glowing("BoundsLine", new Color(0.1f, 0.6f, 0.85f, 1f), 0.6f);
        return (root, controller, bounds);
    }

    /// <summary>The hub at the origin on its pylon, and the pod that the boom swings on a glowing cable.</summary>
    private static (GameObject Root, ControllerFollowFingerRotate Controller) RotateStation()
    {
        var root = new GameObject("RotateStation");
        // Floor is negative, so the minus sign makes the y scale +3. Centred at y = -3, a cylinder
        // mesh two units tall then reaches from the floor at -6 up to the hub at 0.
        Part("Pylon", root.transform, PrimitiveType.Cylinder, new Vector3(0f, Floor * 0.5f, 0f), new Vector3(0.6f, -Floor * 0.5f, 0.6f), Lit("PylonGrey", new Color(0.4f, 0.44f, 0.52f, 1f)));
        Part("Base", root.transform, PrimitiveType.Cylinder, new Vector3(0f, Floor + 0.1f, 0f), new Vector3(3f, 0.1f, 3f), Lit("PylonBase", new Color(0.3f, 0.33f, 0.4f, 1f)));
        // Gets no position, so it stays at the origin, where the pod's controller takes it as its
        // centre.
        var hub = new GameObject("Hub", root.transform);
        Part("Ball", hub.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.1f), Lit("HubShell", Shell));
        Part("Ring", hub.transform, PrimitiveType.Torus, Vector3.Zero, new Vector3(1.3f), Glowing("HubRing", Accent, 0.8f));
        var pod = new GameObject("Pod", root.transform);
        Part("Shell", pod.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.2f), Lit("PodShell", new Color(1f, 0.6f, 0.2f, 1f)));
        Part("Visor", pod.transform, PrimitiveType.Sphere, new Vector3(0f, 0f, -0.45f), new Vector3(0.55f, 0.4f, 0.4f), Glowing("PodVisor", Accent, 1.2f));
        var controller = pod.AddComponent<ControllerFollowFingerRotate>();
        controller.center = hub.transform;
        var cable = new GameObject("Cable", root.transform);
        var line = cable.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.14f;
        line.sharedMaterial = Glowing("Cable", Accent, 0.9f);
        // The cable is a sibling of hub and pod and moves with neither, so the tether is given
        // both transforms as its ends and the line to draw with.
        var tether = cable.AddComponent<Tether>();
        tether.from = hub.transform;
        tether.to = pod.transform;
        tether.line = line;
        return (root, controller);
    }

    /// <summary>The cart in the middle of a ±5 m square with a pad at each edge point.</summary>
    private static (GameObject Root, ControllerJoystickSmooth Controller) JoystickStation(Joystick joystick)
    {
        var root = new GameObject("JoystickStation");
        var outline = new GameObject("Square", root.transform).AddComponent<LineRenderer>();
        outline.loop = true;
        outline.startWidth = outline.endWidth = 0.12f;
        outline.sharedMaterial = Glowing("SquareLine", new Color(0.1f, 0.6f, 0.85f, 1f), 0.6f);
        // Four corners are enough because loop draws the closing side. The 3 cm lift keeps the
        // line from flickering against the floor, and with the root at the origin local and world
        // points are the same.
        outline.SetPositions([new(-5f, Floor + 0.03f, -5f), new(5f, Floor + 0.03f, -5f), new(5f, Floor + 0.03f, 5f), new(-5f, Floor + 0.03f, 5f)]);
        var pad = Glowing("EdgePad", new Color(1f, 0.62f, 0.18f, 1f), 0.5f);
        // Midpoints of the square's sides, not its corners.
        Vector3[] edges = [new(0f, 0f, 5f), new(0f, 0f, -5f), new(5f, 0f, 0f), new(-5f, 0f, 0f)];
        for (int i = 0; i < edges.Length; i++)
            Part("Pad" + i, root.transform, PrimitiveType.Cylinder, edges[i] + new Vector3(0f, Floor + 0.02f, 0f), new Vector3(1.1f, 0.02f, 1.1f), pad);
        var cart = new GameObject("Cart", root.transform);
        cart.transform.position = new Vector3(0f, Floor + 0.45f, 0f);
        cart.transform.localScale = new Vector3(1.4f);
        var body = Lit("CartBody", Shell);
        Part("Body", cart.transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(1.2f, 0.45f, 1.7f), body);
        Part("Cab", cart.transform, PrimitiveType.Cube, new Vector3(0f, 0.35f, -0.2f), new Vector3(0.9f, 0.35f, 0.8f), Glowing("CartGlass", Accent, 0.6f));
        var tyre = Lit("CartTyre", Joint);
        for (int i = 0; i < 4; i++)
        {
            // Even numbers go to the +X side, and the first two to the front (+Z). So wheel 0 is
            // front at +X and wheel 3 is rear at -X.
            var at = new Vector3(i % 2 == 0 ? 0.65f : -0.65f, -0.2f, i < 2 ? 0.55f : -0.55f);
            var wheel = Part("Wheel" + i, cart.transform, PrimitiveType.Cylinder, at, new Vector3(0.42f, 0.1f, 0.42f), tyre);
            // A cylinder stands along Y; a quarter turn about Z lays its axis along X, so the
            // wheel faces the cart's driving direction.
            wheel.transform.localRotation = Mathx.Euler(0f, 0f, 90f);
        }
        // Free driving has no bound of its own: the arena's walls keep the cart in.
        var fence = cart.AddComponent<Fence>();
        // One metre less than the 15 m from the centre to the inner wall faces.
        fence.halfSize = new Vector2(14f, 14f);
        var controller = cart.AddComponent<ControllerJoystickSmooth>();
        controller.joystick = joystick;
        controller.controllerDirection = ControllerDirection.Both;
        return (root, controller);
    }

    /// <summary>The walker and a row of targets: metal, wood and stone, and a dummy whose collider
    /// carries no renderer of its own (its shots show the first listed effect).</summary>
    private static GameObject RangeStation(TrainingProps props, Camera camera)
    {
        var root = new GameObject("RangeStation");
        var manager = root.AddComponent<BulletImpactManager>();
        manager.BulletImpacts = props.Impacts();

        // The y of these positions is height above the floor, not world height: Target adds Floor
        // and half the size itself.
        Target(root.transform, "MetalTarget", new Vector3(-2.6f, 0f, 7f), new Vector3(2f, 2.4f, 0.4f), props.Metal, "METAL");
        Target(root.transform, "WoodTarget", new Vector3(0.8f, 0f, 7.5f), new Vector3(2f, 2f, 2f), props.Wood, "WOOD");
        Target(root.transform, "StoneTarget", new Vector3(4.2f, 0f, 7f), new Vector3(2.2f, 2.6f, 1.6f), props.Stone, "STONE");
        var dummy = new GameObject("Dummy", root.transform);
        dummy.layer = GameLayers.Obstacle;
        // Half of the 2.2 m collider, so the dummy's box stands on the floor.
        dummy.transform.position = new Vector3(-5.6f, Floor + 1.1f, 6.5f);
        FloorLabel(root.transform, "DUMMY", new Vector3(-5.6f, 0f, 5.2f));
        var box = dummy.AddComponent<BoxCollider>();
        box.size = new Vector3(0.9f, 2.2f, 0.9f);
        var straw = Lit("DummyStraw", new Color(0.9f, 0.8f, 0.45f, 1f));
        Part("Body", dummy.transform, PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f), straw);
        Part("Head", dummy.transform, PrimitiveType.Sphere, new Vector3(0f, 0.95f, 0f), new Vector3(0.5f), straw);

        var walker = new GameObject("Walker", root.transform);
        // The walker's origin is on the floor, at its feet, so part heights below are measured
        // from the ground. At z = -4 it faces the targets at about z = 7.
        walker.transform.position = new Vector3(0f, Floor, -4f);
        var agent = walker.AddComponent<NavMeshAgent>();
        // At 30 m/s² the agent reaches 5 m/s in about 0.17 s, and at 540 degrees a second it turns
        // right round in a third of a second.
        agent.speed = 5f;
        agent.angularSpeed = 540f;
        agent.acceleration = 30f;
        agent.radius = 0.45f;
        Part("Body", walker.transform, PrimitiveType.Sphere, new Vector3(0f, 0.75f, 0f), new Vector3(1f, 0.8f, 1f), Lit("WalkerShell", Shell));
        Part("Band", walker.transform, PrimitiveType.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(1.05f, 0.08f, 1.05f), Glowing("WalkerBand", Accent, 0.8f));
        // Part returns the object it made, so the barrel can be turned in the same statement: 90
        // degrees about X lays the cylinder along Z, pointing forward.
        Part("Barrel", walker.transform, PrimitiveType.Cylinder, new Vector3(0f, 1f, 0.55f), new Vector3(0.16f, 0.3f, 0.16f), Lit("WalkerBarrel", Joint)).transform.localRotation = Mathx.Euler(90f, 0f, 0f);
        var legs = Lit("WalkerLegs", Joint);
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(i % 2 == 0 ? 0.45f : -0.45f, 0.22f, i < 2 ? 0.35f : -0.35f);
            Part("Leg" + i, walker.transform, PrimitiveType.Cylinder, at, new Vector3(0.12f, 0.24f, 0.12f), legs);
        }
        var move = walker.AddComponent<PlayerMovement>();
        move.Camera = camera;
        // Walls, targets and dummy are on the obstacle layer and so fall outside this mask.
        move.LayerMask = LayerMask.GetMask("ground");
        var action = walker.AddComponent<PlayerAction>();
        action.BulletTemplate = props.Shot;
        action.Agent = agent;
        return root;
    }

    /// <summary>A word lying on the floor, readable from the camera behind it.</summary>
    private static void FloorLabel(Transform parent, string text, Vector3 at)
    {
        // The canvas is laid out in 260 by 70 units and scaled by 0.01 below, which makes a label
        // of 2.6 by 0.7 m. Turning it 90 degrees about X lays it flat, 3 cm above the floor.
        var canvas = UIBuild.WorldCanvas(text + "Label", new Vector2(260f, 70f), parent);
        canvas.transform.position = at + new Vector3(0f, Floor + 0.03f, 0f);
        canvas.transform.rotation = Mathx.Euler(90f, 0f, 0f);
        canvas.transform.localScale = new Vector3(0.01f);
        var label = UIBuild.Text("Text", canvas, Vector2.Zero, new Vector2(260f, 70f), text, 54);
        label.fontStyle = FontStyle.Bold;
        label.color = MenuArt.Ink;
    }

    /// <summary>
    /// Stands a box of the given size on the floor with its label in front. The y of at is the
    /// height of the box's underside above the floor.
    /// </summary>
    private static void Target(Transform parent, string name, Vector3 at, Vector3 size, Material material, string label)
    {
        // Goes from the centre to the near face and 0.8 m further towards the camera. The metal
        // target at z = 7 is 0.4 deep, so its label lies at 7 - 0.2 - 0.8 = 6.
        FloorLabel(parent, label, at - new Vector3(0f, 0f, size.Z * 0.5f + 0.8f));
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.layer = GameLayers.Obstacle;
        go.transform.SetParent(parent);
        // A world position set after parenting. With a height of 2.4 the centre comes to -6 + 1.2
        // = -4.8, so the underside rests on the floor.
        go.transform.position = at + new Vector3(0f, Floor + size.Y * 0.5f, 0f);
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
    }
}
