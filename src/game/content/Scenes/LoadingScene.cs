/*
 * Registers a builder that lays a dark screen across a canvas, puts a SceneLoader on it and hands
 * that loader the canvas group and progress bar it works with.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>The "Loading" scene, first in the build order: the loading screen that brings up the game scene.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";
    public const int BuildIndex = 0;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, BuildIndex, Build);

    public static void Build()
    {
        var canvas = Ui.Canvas("Canvas");
        var screen = Ui.Stretched("LoadingScreen", canvas.transform);
        Ui.Image(screen, new Color(0.08f, 0.09f, 0.12f, 1f));
        var loader = screen.gameObject.AddComponent<SceneLoader>();
        // Sits on the root screen object, so the group spans the backdrop and the bar nested under
        // it.
        loader.canvasGroup = screen.gameObject.AddComponent<CanvasGroup>();
        // Anchored at mid-width, 30 % up from the bottom; the bar stretches inside, taking its 800
        // by 40 size from here.
        var frame = Ui.Node("LoadingFrame", screen.transform, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800f, 40f));
        Ui.Image(frame, new Color(0.2f, 0.22f, 0.28f, 1f));
        loader.loadingSlider = Ui.FillBar(Ui.Stretched("LoadingBar", frame.transform), new Color(0.98f, 0.62f, 0.15f, 1f));
    }
}
