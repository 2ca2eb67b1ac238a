using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Ambient;

/// <summary>Gives every material of its renderer one colour drawn from <see cref="colors"/>, once.</summary>
public class RandomColor : Behaviour
{
    public Color[] colors = [];

    public override void Start()
    {
        var r = GetComponent<Renderer>();
        if (r == null || colors.Length == 0) return;
        foreach (var m in r.materials) m.color = colors[Rng.Range(0, colors.Length)];
    }
}
