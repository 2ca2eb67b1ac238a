using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Desktop.Showcase;

/// <summary>
/// A scene that shows everything the desktop draws: every primitive, the material properties
/// (colour, emission, texture scale and offset, transparency), a particle system, a line, blob
/// shadows and the UI controls. A red cube stands at (3, 0.5, 6) and a blue one at (-3, 0.5, 6)
/// before a camera at (0, 2, 0) looking along +Z, so a screenshot shows at once whether the
/// world's +X is on the right of the screen.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>Registers the scene after the game's own (its build index follows theirs).</summary>
    public static void Register(Engine engine)
    {
        if (engine.Scenes.ByName(Name) != null) return;
        int index = engine.Scenes.Definitions.Count == 0 ? 0 : engine.Scenes.Definitions.Max(d => d.BuildIndex) + 1;
        engine.Scenes.Register(Name, index, Build);
    }

    public static void Build()
    {
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.55f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.78f, 0.9f, 0.96f);
        RenderSettings.fogStartDistance = 14f;
        RenderSettings.fogEndDistance = 40f;

        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraGo.transform.position = new Vector3(0f, 2f, 0f);
        cameraGo.transform.rotation = Quaternion.Identity; // looking along +Z
        var camera = cameraGo.AddComponent<Camera>();
        // Wide enough that x = ±3 at 6 m is in view on a portrait screen.
        camera.fieldOfView = 100f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 200f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = RenderSettings.fogColor;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathx.Euler(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.9f);
        light.intensity = 0.9f;
        RenderSettings.sun = light;

        ShowcaseWorld.Build();
        ShowcaseUi.Build(camera);
    }
}
