using System.Numerics;
using System.Runtime.CompilerServices;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>The footprint mark the feet leave: a soft dark oval with a toe dot, fading over its second.</summary>
internal static class FootprintPrefab
{
    public static readonly Color Ink = new(0.06f, 0.07f, 0.1f, 0.75f);

    private static readonly ConditionalWeakTable<Engine, GameObject> Marks = new();
    private static Texture2D? _dot;

    /// <summary>The mark template of the running engine.</summary>
    public static GameObject Mark() => Marks.GetValue(Engine.Current!, static _ => Build());

    private static GameObject Build()
    {
        var go = GameObject.CreateTemplate("FootPrint");
        go.AddComponent<FootPrintSolo>();
        // The printer turns the mark to (-90, heading, 0): its +Z points up, so the flat print
        // inside is turned back to lie on the ground.
        var flat = new GameObject("Print", go.transform);
        flat.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
        var material = new Material("Particle", "FootPrint") { color = Ink };
        material.SetTexture(Material.MainTex, _dot ??= TextureGenerators.SoftDot(32, 0.6f, "FootPrintDot"));
        material.transparent = true;
        var plane = Primitives.Plane(1f, 1);
        var sole = ArtKit.Part("Sole", flat.transform, plane, Vector3.Zero, new Vector3(0.3f, 1f, 0.42f), material);
        sole.castShadows = false;
        var toe = ArtKit.Part("Toe", flat.transform, plane, new Vector3(0f, 0f, 0.3f), new Vector3(0.15f, 1f, 0.15f), material);
        toe.castShadows = false;
        var fade = go.AddComponent<MarkFade>();
        fade.renderers = [sole, toe];
        fade.color = Ink;
        return go;
    }
}
