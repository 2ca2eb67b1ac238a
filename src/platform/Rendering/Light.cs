using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light. A directional light shines along its transform's forward (+Z) axis.</summary>
public sealed class Light : Behaviour, ISetMember
{
    [NonSerialized] private int _setIndex = -1;

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Reach of a point or spot light, in metres.</summary>
    public float range = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle = 30f;

    public bool shadows;

    int ISetMember.SetIndex { get => _setIndex; set => _setIndex = value; }

    public override void OnEnable() => RenderWorld.Current.Lights.Add(this);

    public override void OnDisable() => RenderWorld.CurrentOrNull?.Lights.Remove(this);
}
