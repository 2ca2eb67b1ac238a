using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Combat;

/// <summary>
/// A foot soldier's shot: hurts the walking body once, bounces off the ball as a deflected copy,
/// and is gone after its lifetime or when the run ends.
/// </summary>
public class Bullet : Behaviour
{
    public int damage;
    public int destroyTime = 4;
    private Rigidbody? rb;
    public float reflectStrength = 2f;
    public GameObject? reflectedBulletTemplate;
    public GameObject? sumoih;
    private bool oison;

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        Destroy(gameObject, destroyTime);
    }

    public override void Update()
    {
        if (EnemyKit.InState(GameState.GameOver) || EnemyKit.InState(GameState.Completed)) Destroy(gameObject);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other == null) return;
        if (other.CompareTag("sphere"))
        {
            Debug.Log(other.tag);
            if (oison) return;
            HitEffect();
            Audio.PlaySound(Sounds.Shield);
            Deflect(reflectedBulletTemplate, transform, reflectStrength);
            Destroy(gameObject);
            oison = true;
        }
        else if (other.CompareTag("body"))
        {
            Debug.Log(other.tag);
            if (oison) return;
            HitEffect();
            var health = other.GetComponentInParent<PlayerHealth>();
            if (health != null) health.TakeDamage(damage);
            Destroy(gameObject);
            oison = true;
        }
    }

    private void HitEffect()
    {
        if (sumoih == null) return;
        Destroy(Instantiate(sumoih, transform.position, transform.rotation), 1f);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> where <paramref name="shot"/> is, pushed level in a
    /// random direction (weaker the more vertical the random draw) and gone after 2 s.
    /// </summary>
    internal static void Deflect(GameObject? template, Transform shot, float strength)
    {
        if (template == null) return;
        var copy = Instantiate(template, shot.position, shot.rotation);
        Vector3 v = Rng.onUnitSphere;
        var body = copy.GetComponent<Rigidbody>();
        if (body != null) body.AddForce(new Vector3(v.X * strength, 0f, v.Z * strength), ForceMode.Impulse);
        Destroy(copy, 2f);
    }
}
