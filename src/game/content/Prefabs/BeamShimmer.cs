using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>
/// Looks of a beam: its stripes stream away from the muzzle, its width throbs, and the wide glow
/// line beside it follows the beam's two points. Runs after the beam has placed its line.
/// </summary>
[ExecutionOrder(50)]
public class BeamShimmer : Behaviour
{
    public LineRenderer? core;
    public LineRenderer? glow;
    public float scrollSpeed = 6f;
    public float throb = 0.18f;
    public float throbRate = 14f;

    [NonSerialized] private float _offset;
    [NonSerialized] private float _coreWidth = -1f;
    [NonSerialized] private float _glowWidth = -1f;

    public override void LateUpdate()
    {
        if (core == null || !core.Exists()) return;
        if (_coreWidth < 0f)
        {
            _coreWidth = core.widthMultiplier;
            _glowWidth = glow != null ? glow.widthMultiplier : 1f;
        }
        _offset = Mathx.Repeat(_offset - scrollSpeed * Time.deltaTime, 1f);
        var m = core.material;
        if (m != null) m.SetTextureOffset(Material.MainTex, new Vector2(_offset, 0f));
        float k = 1f + throb * MathF.Sin(Time.time * throbRate);
        core.widthMultiplier = _coreWidth * k;
        if (glow == null || !glow.Exists()) return;
        glow.enabled = core.enabled;
        glow.widthMultiplier = _glowWidth * (2f - k);
        glow.SetPosition(0, core.GetPosition(0));
        glow.SetPosition(1, core.GetPosition(1));
    }
}
