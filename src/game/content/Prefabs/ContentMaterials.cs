using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>One shared material per colour, so level pieces of a colour batch together.</summary>
public static class ContentMaterials
{
    private static readonly Dictionary<Color, Material> ByColor = [];

    public static Material Get(Color color)
    {
        lock (ByColor)
        {
            if (!ByColor.TryGetValue(color, out var m))
            {
                m = new Material("Lit", "Level " + color.ToHex());
                m.color = color;
                ByColor[color] = m;
            }
            return m;
        }
    }
}
