/*
 * Ends a pooled shot by switching its object off, so the same instance can be fired again.
 * OnEnable re-arms it for each flight, Update ends it when its boss dies or the run is over, and
 * OnCollisionEnter settles what it strikes. EnemyBoss.Fire activates it first, then sets
 * enemyboss, position and velocity.
 */
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Combat;

/// <summary>
/// The boss's pooled shot: hurts the walking body, bounces off the ball once as a deflected copy,
/// and goes back to its pool by deactivating itself.
/// </summary>
public class BossBullet : Behaviour
{
    public int damage;
    public Rigidbody? rb;
    public EnemyBoss? enemyboss;
    public float reflectStrength = 2f;
    public GameObject? reflectedBulletTemplate;
    private bool oison;

    public override void OnEnable()
    {
        // A reused instance still carries the flag from its last flight, so it is cleared here to
        // let the ball deflect it again.
        oison = false;
        rb = GetComponent<Rigidbody>();
        if (!IsInvoking(nameof(hide))) Invoke(nameof(hide), 4f);
    }

    public override void Update()
    {
        if (enemyboss.Exists() && enemyboss.isDie) gameObject.SetActive(false);
        if (EnemyKit.InState(GameState.GameOver) || EnemyKit.InState(GameState.Completed)) gameObject.SetActive(false);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other != null && other.CompareTag("body"))
        {
            var health = other.GetComponentInParent<PlayerHealth>();
            if (health != null) health.TakeDamage(damage);
            hide();
        }
        else if (other != null && other.CompareTag("sphere") && !oison)
        {
            Bullet.Deflect(reflectedBulletTemplate, transform, reflectStrength);
            gameObject.SetActive(false);
            oison = true;
        }
        // Anything else it touches, a wall for instance, leaves the shot active for up to one
        // second more.
        Invoke(nameof(hide), 1f);
    }

    public void hide() => gameObject.SetActive(false);
}
