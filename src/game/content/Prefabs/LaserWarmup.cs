using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Content;

/// <summary>
/// Makes a laser gun read as dangerous before it fires: while it rests its lens glows brighter and a
/// thin sight line along its aim grows stronger as the next beam nears; while a beam is out the
/// lens burns at full strength and the sight line hides.
/// </summary>
public class LaserWarmup : Behaviour
{
    public NoMoveGunLaser? gun;
    public MeshRenderer? lens;
    public LineRenderer? sight;
    public Color lensColor = Color.white;
    public float warnSeconds = 0.9f;

    [NonSerialized] private float _restStart = -1f;
    [NonSerialized] private bool _firing;

    public override void LateUpdate()
    {
        if (gun == null || !gun.Exists()) return;
        bool firing = gun.Instance.Exists();
        if (_firing && !firing || _restStart < 0f) _restStart = Time.time;
        _firing = firing;
        // The beam lingers a second after its phase; the rest lasts what is left of the period.
        float rest = MathF.Max(gun.attackDelay - 1f, 0.05f);
        float lead = MathF.Min(warnSeconds, rest);
        float charge = firing ? 1f : Mathx.Clamp01((Time.time - _restStart - (rest - lead)) / lead);
        if (lens != null && lens.material is { } m)
        {
            float glow = 0.4f + 2.6f * charge;
            m.SetColor(Material.EmissionColor, new Color(lensColor.r * glow, lensColor.g * glow, lensColor.b * glow, 1f));
        }
        if (sight == null) return;
        sight.enabled = !firing && charge > 0f;
        if (!sight.enabled) return;
        var from = gun.FirePoint.Exists() ? gun.FirePoint.transform : transform;
        var p = from.position;
        float reach = Physics.Raycast(p, from.forward, out var hit, gun.MaxLength) ? hit.distance : gun.MaxLength;
        sight.SetPosition(0, p);
        sight.SetPosition(1, p + from.forward * reach);
        var c = new Color(lensColor.r, lensColor.g, lensColor.b, 0.15f + 0.55f * charge);
        sight.startColor = c;
        sight.endColor = c;
        sight.widthMultiplier = 0.5f + charge;
    }
}
