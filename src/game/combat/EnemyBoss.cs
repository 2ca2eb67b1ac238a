/*
 * Runs the boss through two coroutines and a per-frame Update that share fields.
 * FindVisibleTargets picks _currentTarget and moves the agent; Update turns toward that target and
 * starts Attack once it is in sight and in range. Attack raises and lowers shooting, which holds
 * back new wandering and tells Update whether to hide or regrow the orbs. Hits come in through
 * TakeDamage, which lowers health, refreshes the bar and, at zero, goes through Die to Die_, where
 * isDie is set to end the firing.
 */
using System.Collections;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Combat;

/// <summary>
/// The boss of a boss section: once the player comes close it fires double volleys of pooled shots
/// from its fire points in a fixed rhythm, shows charging orbs between volleys, flashes red on
/// hits, drives the HUD's boss bar, and on death falls apart and leaves a chest or a coin.
/// </summary>
public class EnemyBoss : Behaviour, IBotSectionMember, IPlayerBulletTarget
{
    public float attackRange;
    public float sightRange;
    public float rotationSpeed;
    public bool isPlayerInSight;
    private float distanceToTarget;
    public List<Transform> enemies = [];
    /// <summary>
    /// Latch for the firing loop: Update sets it when it starts Attack and nothing in this class
    /// clears it, so only one loop is started.
    /// </summary>
    public bool isAttacking;
    public Transform? _currentTarget;
    public NavMeshAgent? agent;
    public float health = 50f;
    /// <summary>
    /// The full value behind the bar's fraction. The configured amount is the base, and Start adds
    /// the world bonus before copying it to health.
    /// </summary>
    public float totalhealth;
    public float viewRadius;
    public float viewAngle;
    public LayerMask targetMask;
    public LayerMask obstacleMask;
    public Image? healthUI;
    public bool isDie;
    public Transform[] firepoints = [];
    public GameObject[] bulletScaler = [];
    public Color fullHealthColor = new(0f, 1f, 0f, 1f);
    public Color midHealthColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color lowHealthColor = new(1f, 0f, 0f, 1f);
    public float midHealthThreshold = 0.3f;
    public GameObject? healthbar;
    public bool hasChest;
    public GameObject? chestModel;
    private bool addGC;
    private GameObject? findd;
    public GameObject? DamageText;
    public float range;
    public Transform? centrePoint;
    public float scaleUpSpeed = 2f;
    public bool shooting;
    public GameObject? bullet;
    internal BotSection? botSection;
    /// <summary>
    /// Keeps the explosion and its sound to a single time even if Die_ is started more than once.
    /// </summary>
    private bool cloned;
    public GameObject? dieParticle;
    public GameObject? coin;
    public List<GameObject> diemeshes = [];
    public List<Renderer> renderers = [];

    private static readonly WaitForSeconds Wait002 = new(0.02f);
    private static readonly WaitForSeconds Wait0 = new(0f);
    private static readonly WaitForSeconds Wait01 = new(0.1f);
    private static readonly Vector3 OrbScale = new(2f, 2f, 2f);

    BotSectionRole IBotSectionMember.Role => BotSectionRole.Boss;

    BotSection? IBotSectionMember.BotSection
    {
        get => botSection;
        set => botSection = value;
    }

    public override void Start()
    {
        isPlayerInSight = false;
        // With a base of 500 and a world index of 2 the boss starts with 500 + 400 = 900 health.
        // This must come before health is copied and the bar is filled.
        totalhealth += 200 * EnemyKit.WorldIndex();
        health = totalhealth;
        UpdateHealthBar();
        StartCoroutine(FindVisibleTargets());
    }

    /// <summary>
    /// Refreshes the target once a frame and, when the agent has arrived and no volley is on, sends
    /// it to a random point around centrePoint. It ends for good when the agent is missing or
    /// disabled, which is how Die_ stops it.
    /// </summary>
    private IEnumerator FindVisibleTargets()
    {
        if (isDie) yield break;
        while (true)
        {
            if (agent == null || !agent.enabled) yield break;
            EnemyKit.Search(transform, viewRadius, viewAngle, targetMask, obstacleMask, enemies);
            _currentTarget = enemies.Count > 0 ? enemies[0] : null;
            if (_currentTarget != null && agent.remainingDistance <= agent.stoppingDistance
                && centrePoint != null && EnemyKit.RandomPoint(centrePoint.position, range, out var point) && !shooting)
            {
                agent.SetDestination(point);
                yield return EnemyKit.Wait1;
                // During the wait the agent may have been disabled by Die_ or the target
                // destroyed, so both are checked again before walking at the target.
                if (agent.enabled && enemies.Count > 0 && enemies[0].Exists()) agent.SetDestination(enemies[0].position);
            }
            yield return null;
        }
    }

    public override void Update()
    {
        if (!EnemyKit.InState(GameState.Play)) return;
        // Looked up each frame of play and kept, because Die needs the same object to take the
        // boss out of the camera group.
        findd = GameObject.FindWithTag("gcamera");
        if (!isDie)
        {
            if (_currentTarget.Exists())
            {
                isPlayerInSight = EnemyKit.Face(transform, _currentTarget, sightRange, rotationSpeed, out distanceToTarget);
                EnemyKit.JoinCameraGroup(findd, transform, ref addGC);
            }
            else isPlayerInSight = false;
            if (isPlayerInSight)
            {
                if (agent != null) agent.enabled = true;
                if (!isAttacking && distanceToTarget <= attackRange)
                {
                    StartCoroutine(Attack());
                    isAttacking = true;
                }
            }
        }
        // The share of the remaining growth covered this frame. With a speed of 2 and a 0.02 s
        // frame it is 0.04, so an orb at scale 0 goes to 0.08; growth slows as it nears 2. The
        // clamp stops a long frame from overshooting.
        float k = Mathx.Clamp01(scaleUpSpeed * Time.deltaTime);
        foreach (var orb in bulletScaler)
        {
            if (!orb.Exists()) continue;
            orb.transform.localScale = shooting ? Vector3.Zero : Mathx.Lerp(orb.transform.localScale, OrbScale, k);
        }
    }

    /// <summary>
    /// The firing rhythm, repeated until death: two volleys, a pause with the orbs hidden, then a
    /// pause in which they grow back. Range and sight are not checked again, so once begun it goes
    /// on even if the player backs away.
    /// </summary>
    private IEnumerator Attack()
    {
        Debug.Log("attack started");
        if (isDie) yield break;
        yield return EnemyKit.Wait1;
        while (true)
        {
            shooting = true;
            for (int volley = 0; volley < 2; volley++)
            {
                yield return Wait002;
                foreach (var firePoint in firepoints)
                {
                    Fire(firePoint);
                    // Spreads a volley out, one fire point after another, instead of releasing all
                    // its shots in the same frame.
                    yield return Wait0;
                }
            }
            // Making its own position the destination halts the boss where it stands after the
            // volleys.
            if (agent != null && agent.enabled) agent.SetDestination(transform.position);
            yield return EnemyKit.Wait1;
            shooting = false;
            // Death is only looked at here, between rounds, so a round already begun fires all its
            // shots.
            if (isDie) yield break;
            yield return EnemyKit.Wait1;
        }
    }

    private void Fire(Transform firePoint)
    {
        var pool = ObjectPoolerBullet.instance;
        // No pool, or no free shot in it, leaves bullet null and this fire point simply skips its
        // turn.
        bullet = pool.Exists() ? pool.GetPooledObject() : null;
        if (bullet == null || !firePoint.Exists()) return;
        bullet.SetActive(true);
        Audio.PlaySound(Sounds.BossVolley);
        var shot = bullet.GetComponent<BossBullet>();
        // Lets the shot watch isDie and switch itself off when this boss dies.
        if (shot != null) shot.enemyboss = this;
        bullet.transform.position = firePoint.position;
        var rb = bullet.GetComponent<Rigidbody>();
        if (rb != null) rb.velocity = firePoint.forward * 7f;
    }

    /// <summary>
    /// Takes one hit from the player. The health bar is found by its tag on the first hit that
    /// needs it and its children are shown then, so the bar can stay hidden until the fight starts.
    /// </summary>
    public void TakeDamage(float damage)
    {
        if (EnemyKit.InState(GameState.Completed)) return;
        EnemyKit.ShowDamage(DamageText, transform.position, damage);
        Audio.PlaySound(Sounds.EnemyHit);
        if (healthbar == null)
        {
            healthbar = GameObject.FindWithTag("bosshealth");
            if (healthbar != null)
                foreach (var child in healthbar.transform.Children) child.gameObject.SetActive(true);
        }
        EnemyKit.Squeeze(gameObject);
        EnemyKit.Push(this, _currentTarget);
        health -= damage;
        if (health <= 0f)
        {
            // Held at zero so that the bar update below gets a fraction of 0 and not a negative
            // one.
            health = 0f;
            Die();
        }
        if (healthbar != null) UpdateHealthBar();
        ApplyDamageMaterial();
    }

    /// <summary>The turret's nearest-transform choice (<see cref="FieldOfVIew.GetClosestEnemy"/>); the boss's own search does not use it.</summary>
    public static Transform? GetClosestEnemy(Transform?[] enemies, Transform center) => EnemyKit.Closest(enemies, center.position);

    /// <summary>The view cone's direction at an angle, turned by the boss's yaw unless global (for drawing the cone).</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal) => EnemyKit.DirFromAngle(transform, angleInDegrees, angleIsGlobal);

    /// <summary>
    /// Fills the bar with health / totalhealth, so 225 of 900 gives 0.25. Without a bar it does
    /// nothing, which lets Start call it before any hit has found one.
    /// </summary>
    public void UpdateHealthBar()
    {
        if (healthbar == null) return;
        Debug.Log("healthbar found");
        healthbar.SetActive(true);
        var control = healthbar.GetComponent<BossHealthControl>();
        if (control != null) healthUI = control.bossHealthUI;
        if (healthUI == null) return;
        EnemyKit.FillBar(healthUI, health / totalhealth, midHealthThreshold, fullHealthColor, midHealthColor, lowHealthColor);
    }

    private void ApplyDamageMaterial()
    {
        SetFlash(new Color(1f, 0f, 0f, 1f), true);
        // The red glow lasts a tenth of a second, then ResetMaterialColor sets the emission to
        // black and turns its keyword off.
        Invoke(nameof(ResetMaterialColor), 0.1f);
    }

    private void ResetMaterialColor() => SetFlash(new Color(0f, 0f, 0f, 1f), false);

    private void SetFlash(Color emission, bool on)
    {
        foreach (var r in renderers)
        {
            if (!r.Exists()) continue;
            var materials = r.materials;
            foreach (var m in materials)
            {
                m.SetColor(Material.EmissionColor, emission);
                if (on) m.EnableKeyword(Material.EmissionKeyword);
                else m.DisableKeyword(Material.EmissionKeyword);
            }
            r.materials = materials;
        }
    }

    /// <summary>
    /// Clears the orbs, the bar's children and the camera group at once, then leaves the timed part
    /// of the death to Die_.
    /// </summary>
    private void Die()
    {
        foreach (var orb in bulletScaler)
            if (orb.Exists()) orb.SetActive(false);
        if (healthbar != null)
            foreach (var child in healthbar.transform.Children) child.gameObject.SetActive(false);
        EnemyKit.LeaveCameraGroup(findd, transform);
        // Without a target the boss is not dead yet: the next hit tries again.
        if (_currentTarget.Exists()) StartCoroutine(Die_());
    }

    private IEnumerator Die_()
    {
        foreach (var piece in diemeshes)
        {
            if (!piece.Exists()) continue;
            piece.AddComponent<Rigidbody>();
            piece.AddComponent<BoxCollider>();
            // Detached with its world pose kept, each piece falls on its own and is not removed
            // along with the boss object. This is done before the boss's colliders are disabled,
            // so the pieces are no longer under it by then.
            piece.transform.SetParent(null, true);
        }
        EnemyKit.FallDead(gameObject, _currentTarget);
        if (agent != null) agent.enabled = false;
        // Read by Update, by Attack between rounds and by the shots in flight, which switch
        // themselves off.
        isDie = true;
        EnemyKit.LeaveSection(botSection, transform);
        EnemyKit.DisableColliders(gameObject);
        if (!cloned)
        {
            if (dieParticle != null) Instantiate(dieParticle, transform.position, dieParticle.transform.rotation);
            Audio.PlaySound(Sounds.Explosion);
            cloned = true;
        }
        yield return EnemyKit.Wait1;
        // A chest needs both the flag and a model; with either one missing the coin is left
        // instead, if there is one. The chest branch also keeps the fallen boss a little longer
        // before destroying it.
        if (hasChest && chestModel != null)
        {
            Instantiate(chestModel, transform.position, transform.rotation);
            yield return EnemyKit.Wait2;
            Destroy(gameObject);
        }
        else
        {
            if (coin != null) Instantiate(coin, transform.position, Quaternion.Identity);
            Destroy(gameObject);
        }
    }
}
