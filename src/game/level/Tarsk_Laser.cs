using System.Numerics;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Level;

/// <summary>
/// A laser beam: every frame a ray from this object forward up to <see cref="MaxLength"/>; the line
/// runs from here to whatever the ray meets (or to its full length), the hit effect sits where it
/// ends, the textures tile with the beam's length, and while the beam rests on the player's walking
/// body it burns <see cref="damageOverTime"/> health a second. The ball, an enemy or a wall only
/// stop it.
/// </summary>
public class Tarsk_Laser : Behaviour
{
    public int damageOverTime = 30;
    public GameObject? HitEffect;
    public float HitOffset;
    public bool useLaserRotation;
    public float MaxLength;
    public LineRenderer? Laser;
    public float MainTextureLength = 1f;
    public float NoiseTextureLength = 1f;
    public Vector4 Length = new(1f, 1f, 1f, 1f);
    public bool LaserSaver;
    public bool UpdateSaver;
    public ParticleSystem[] Effects = [];
    public ParticleSystem[] Hit = [];
    public float lineWidthStart = 1f;
    public float lineWidthEnd = 1f;
    public LineRenderer? lineRenderer;
    public float elapsedTime;

    public const string NoiseTex = "_Noise";

    public override void Start()
    {
        Laser = GetComponent<LineRenderer>();
        Effects = GetComponentsInChildren<ParticleSystem>();
        Hit = HitEffect.Exists() ? HitEffect.GetComponentsInChildren<ParticleSystem>() : [];
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer != null)
        {
            lineRenderer.startWidth = lineWidthStart;
            lineRenderer.endWidth = lineWidthEnd;
        }
    }

    public override void Update()
    {
        // Its own copy: every beam tiles by its own length.
        var material = Laser != null ? Laser.material : null;
        if (material != null)
        {
            material.SetTextureScale(Material.MainTex, new Vector2(Length.X, Length.Y));
            material.SetTextureScale(NoiseTex, new Vector2(Length.Z, Length.W));
        }
        if (Laser == null || !Laser.Exists() || UpdateSaver) return;

        var p = transform.position;
        var forward = transform.forward;
        Laser.SetPosition(0, p);
        if (Physics.Raycast(p, forward, out var hit, MaxLength))
        {
            Laser.SetPosition(1, hit.point);
            if (HitEffect.Exists())
            {
                var fx = HitEffect.transform;
                fx.position = hit.point + hit.normal * HitOffset;
                if (useLaserRotation) fx.rotation = transform.rotation;
                else fx.LookAt(hit.point + hit.normal);
            }
            foreach (var e in Effects)
                if (e.Exists() && !e.isPlaying) e.Play();
            float length = Vector3.Distance(p, hit.point);
            Length.X = MainTextureLength * length;
            Length.Z = NoiseTextureLength * length;
            var other = hit.collider;
            if (other != null && other.CompareTag("body"))
            {
                var health = other.GetComponentInParent<PlayerHealth>();
                if (health.Exists()) health.TakeDamage(Time.deltaTime * damageOverTime);
            }
        }
        else
        {
            var end = p + forward * MaxLength;
            Laser.SetPosition(1, end);
            if (HitEffect.Exists()) HitEffect.transform.position = end;
            foreach (var h in Hit)
                if (h.Exists() && h.isPlaying) h.Stop();
            Length.X = MainTextureLength * MaxLength;
            Length.Z = NoiseTextureLength * MaxLength;
        }
        if (!Laser.enabled && !LaserSaver)
        {
            LaserSaver = true;
            Laser.enabled = true;
        }
    }

    /// <summary>Switches the beam off for good: the line hides, updates stop, the effects stop.</summary>
    public void DisablePrepare()
    {
        if (Laser != null) Laser.enabled = false;
        UpdateSaver = true;
        foreach (var e in Effects)
            if (e.Exists() && e.isPlaying) e.Stop();
    }
}
