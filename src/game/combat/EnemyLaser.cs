/*
 * Runs one laser enemy from a per-frame decision in Update: search, then walk, attack or idle,
 * with the animator's "state" integer following the choice. The search rewrites _currentTarget,
 * which the turning, the shots, the knock-back and the death push all read. Damage comes in
 * through TakeDamage, which lowers health, redraws the bar and at zero starts the death routine.
 * That routine sets isDie, which ends searching and attacking while the object waits to be
 * destroyed.
 */
using System.Collections;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Combat;

/// <summary>
/// The laser enemy: looks for the player every frame, walks at it while it is in sight and, once
/// close enough, stands and streams one shot a frame for as long as its attack animation holds the
/// attack flag up. It belongs to no section and no weapon of the player's hurts it, so it is a
/// hazard to keep away from rather than a bot to clear.
/// </summary>
public class EnemyLaser : Behaviour
{
    public float attackRange;
    public float sightRange;
    public GameObject? bulletTemplate;
    public float bulletSpeed;
    public float rotationSpeed;
    public bool isPlayerInSight;
    private float distanceToTarget;
    public List<Transform> enemies = [];
    public bool isAttacking;
    public Transform? _currentTarget;
    public NavMeshAgent? agent;
    /// <summary>
    /// The 50 lasts only until Start copies totalhealth over it, so totalhealth is the value to
    /// set.
    /// </summary>
    public float health = 50f;
    public float totalhealth;
    public float viewRadius;
    public float viewAngle;
    public LayerMask targetMask;
    public LayerMask obstacleMask;
    public Image? healthUI;
    public Text? percentage;
    public bool isDie;
    public Transform? firePoint;
    public Color fullHealthColor = new(0f, 1f, 0f, 1f);
    public Color midHealthColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color lowHealthColor = new(1f, 0f, 0f, 1f);
    public float midHealthThreshold = 0.3f;
    public GameObject? healthbar;
    public Animator? animator;
    /// <summary>
    /// Set once the remains have been spawned, so that overlapping death routines leave one effect
    /// and one coin.
    /// </summary>
    private bool cloned;
    public GameObject? dieParticle;
    public GameObject? coin;

    [NonSerialized] private AnimEventEnemy? _events;

    public override void Start()
    {
        isPlayerInSight = false;
        health = totalhealth;
        UpdateHealthBar();
        if (animator != null) animator.SetInteger("state", 0);
    }

    /// <summary>
    /// The health bar is turned to the camera before the isDie check, so it keeps facing the player
    /// during the short wait after death.
    /// </summary>
    public override void Update()
    {
        if (!EnemyKit.InState(GameState.Play)) return;
        var cam = EnemyKit.FirstCamera();
        if (cam != null && healthbar != null) healthbar.transform.LookAt(cam.transform);
        if (isDie) return;
        FindVisibleTargets();
        if (_currentTarget.Exists() && Vector3.Distance(transform.position, _currentTarget.position) <= sightRange)
        {
            // The condition above already tested the same range, so Face turns the enemy here and
            // also stores the distance that the attack check below uses.
            isPlayerInSight = EnemyKit.Face(transform, _currentTarget, sightRange, rotationSpeed, out distanceToTarget);
            if (agent != null)
            {
                agent.enabled = true;
                agent.SetDestination(_currentTarget.position);
            }
            // Walking is the default for a target in sight; the attack branch replaces this state
            // and stops the agent again in the same frame.
            SetState(2);
            if (!isAttacking && distanceToTarget <= attackRange)
            {
                if (agent != null) agent.enabled = false;
                SetState(1);
                Attack();
            }
        }
        else
        {
            isPlayerInSight = false;
            if (agent != null) agent.enabled = false;
            SetState(0);
        }
    }

    private void SetState(int state)
    {
        if (animator != null) animator.SetInteger("state", state);
    }

    /// <summary>
    /// Takes the first collider in query order, not the nearest. With nothing visible the target
    /// becomes null, which sends Update to its idle branch.
    /// </summary>
    private void FindVisibleTargets()
    {
        EnemyKit.Search(transform, viewRadius, viewAngle, targetMask, obstacleMask, enemies);
        _currentTarget = enemies.Count > 0 ? enemies[0] : null;
    }

    /// <summary>One shot at the target, while the attack animation holds its flag up.</summary>
    private void Attack()
    {
        // Looked up on first need and kept; while none is found, each call searches the children
        // again.
        if (!_events.Exists()) _events = GetComponentInChildren<AnimEventEnemy>();
        if (_events == null || !_events.isAttacking) return;
        if (bulletTemplate == null || firePoint == null || !_currentTarget.Exists()) return;
        var shot = Instantiate(bulletTemplate, firePoint.position, Quaternion.Identity);
        var rb = shot.GetComponent<Rigidbody>();
        // The direction has length 1, so the impulse depends on bulletSpeed alone and not on how
        // far away the target is.
        if (rb != null) rb.AddForce(Mathx.Normalize(_currentTarget.position - firePoint.position) * bulletSpeed, ForceMode.Impulse);
    }

    public void TakeDamage(float damage)
    {
        // Without a current target the push does nothing, but the damage still counts.
        EnemyKit.Push(this, _currentTarget);
        health = MathF.Max(health - damage, 0f);
        if (health <= 0f) Die();
        UpdateHealthBar();
    }

    public void UpdateHealthBar()
    {
        // A totalhealth of zero gives an empty bar instead of a division by zero.
        float f = totalhealth > 0f ? health / totalhealth : 0f;
        if (healthUI != null) EnemyKit.FillBar(healthUI, f, midHealthThreshold, fullHealthColor, midHealthColor, lowHealthColor);
        if (percentage != null)
        {
            var pop = percentage.GetComponent<Animator>();
            if (pop != null) pop.Play("");
            // Shows whole health points, not a percentage: 37.5 of 50 gives f = 0.75, and 0.75 *
            // 50 floors to 37.
            percentage.text = Player.IntText.Of((int)MathF.Floor(f * totalhealth));
        }
    }

    private void Die() => StartCoroutine(Die_());

    /// <summary>
    /// A further hit during the wait can start this routine again, because TakeDamage does not
    /// check isDie; cloned covers that case.
    /// </summary>
    private IEnumerator Die_()
    {
        EnemyKit.FallDead(gameObject, _currentTarget);
        Debug.Log("died");
        if (agent != null) agent.enabled = false;
        isDie = true;
        EnemyKit.DisableColliders(gameObject);
        yield return EnemyKit.Wait014;
        if (!cloned)
        {
            EnemyKit.SpawnRemains(dieParticle, coin, 1, transform.position);
            cloned = true;
        }
        Destroy(gameObject);
    }
}
