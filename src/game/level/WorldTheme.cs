using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Level;

/// <summary>The look of a world: applied to the scene's fog, sky and ambient light when the world is spawned.</summary>
public class WorldTheme : Behaviour
{
    public Color floorColor = Color.white;
    public Color accentColor = Color.white;
    public Color fogColor = Color.white;
    public Color ambientLight = new(0.6f, 0.6f, 0.6f);
    public float fogStart = 30f;
    public float fogEnd = 90f;

    public override void Awake() => Apply();

    public void Apply()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.skyColor = fogColor;
        RenderSettings.ambientLight = ambientLight;
    }
}
