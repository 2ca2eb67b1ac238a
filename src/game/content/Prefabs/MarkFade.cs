using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>A mark that fades out over its life from the moment it is shown.</summary>
public class MarkFade : Behaviour
{
    public Renderer[] renderers = [];
    public Color color = Color.black;
    public float life = 1f;

    [NonSerialized] private float _shownAt;
    [NonSerialized] private Material? _own;

    public override void OnEnable() => _shownAt = Time.time;

    public override void LateUpdate()
    {
        float k = 1f - Mathx.Clamp01((Time.time - _shownAt) / life);
        if (_own == null && renderers.Length > 0 && renderers[0].Exists())
        {
            // One material of its own for the whole mark, so every mark fades on its own clock.
            _own = new Material(renderers[0].sharedMaterial!);
            foreach (var r in renderers) if (r.Exists()) r.sharedMaterial = _own;
        }
        if (_own != null) _own.color = new Color(color.r, color.g, color.b, color.a * k);
    }
}
