using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Ambient;

/// <summary>
/// Colours a group of pieces once: every listed piece's own renderer in <see cref="color1"/>, then
/// the first renderer on or under each piece in <see cref="color2"/> (so a piece with a renderer of
/// its own ends in the second colour and one without colours its first child), and the fog piece in
/// <see cref="fogColor"/>. Each renderer gets its own material, so pieces sharing one stay apart.
/// </summary>
public class CubeColor : Behaviour
{
    public Color color1 = Color.white;
    public Color color2 = Color.white;
    public Color fogColor = Color.white;
    public Renderer[] renderers = [];
    public GameObject? fog;

    public override void Start()
    {
        foreach (var r in renderers)
        {
            var own = r.Exists() ? r.GetComponent<Renderer>() : null;
            if (own?.material is { } m) m.color = color1;
        }
        foreach (var r in renderers)
        {
            var first = r.Exists() ? r.GetComponentInChildren<Renderer>() : null;
            if (first?.material is { } m) m.color = color2;
        }
        var fogRenderer = fog.Exists() ? fog.GetComponent<Renderer>() : null;
        if (fogRenderer?.material is { } f) f.color = fogColor;
    }
}
