using System.Collections;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Physics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Combat;

/// <summary>
/// A foot soldier: searches its view cone, wanders around its post while it sees the player, turns
/// to the player and attacks when close (the attack animation fires through
/// <see cref="AnimEventEnemy"/>), joins the camera group while engaged, and on death leaves an
/// effect and coins and leaves its bot section. The two soldier kinds differ only in the few
/// members they override.
/// </summary>
public abstract class SoldierBase : Behaviour, IBotSectionMember, IPlayerBulletTarget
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
    public float health = 50f;
    public float totalhealth;
    public float viewRadius;
    public float viewAngle;
    public LayerMask targetMask;
    public LayerMask obstacleMask;
    public Image? healthUI;
    public Image? healthUIReal;
    public Text? percentage;
    public bool isDie;
    public Transform[] firePoints = [];
    public Color fullHealthColor = new(0f, 1f, 0f, 1f);
    public Color midHealthColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color lowHealthColor = new(1f, 0f, 0f, 1f);
    public float midHealthThreshold = 0.3f;
    public GameObject? healthbar;
    public Animator? animator;
    private bool addGC;
    private GameObject? findd;
    public float range;
    public Transform? centrePoint;
    public GameObject? DamageText;
    public GameObject? circle;
    private bool cloned;
    public GameObject? dieParticle;
    public GameObject? coin;
    public BotSection? botSection;

    /// <summary>Extra starting health per world index.</summary>
    protected abstract int HealthPerWorld { get; }

    /// <summary>How many coins the soldier drops on death.</summary>
    protected abstract int CoinCount { get; }

    BotSectionRole IBotSectionMember.Role => BotSectionRole.Soldier;

    BotSection? IBotSectionMember.BotSection
    {
        get => botSection;
        set => botSection = value;
    }

    /// <summary>Runs on the first frame once the search has started, before the camera group is looked up.</summary>
    protected virtual void OnStarted(int worldIndex) { }

    /// <summary>Runs once per volley that has a target, before any shot leaves.</summary>
    protected virtual void OnVolley() { }

    /// <summary>Prepares one shot of a volley before it is pushed off.</summary>
    protected virtual void ArmShot(GameObject shot) { }

    public override void Start()
    {
        isPlayerInSight = false;
        int worldIndex = EnemyKit.WorldIndex();
        health = totalhealth + HealthPerWorld * worldIndex;
        UpdateHealthBar();
        if (animator != null) animator.SetInteger("state", 0);
        StartCoroutine(FindVisibleTargets());
        OnStarted(worldIndex);
        findd = GameObject.FindWithTag("gcamera");
    }

    private IEnumerator FindVisibleTargets()
    {
        while (true)
        {
            if (agent == null || !agent.enabled) yield break;
            EnemyKit.Search(transform, viewRadius, viewAngle, targetMask, obstacleMask, enemies);
            if (enemies.Count == 0)
            {
                _currentTarget = null;
                yield return null;
                continue;
            }
            _currentTarget = enemies[0];
            if (agent.remainingDistance <= agent.stoppingDistance
                && centrePoint != null && RandomPoint(centrePoint.position, range, out var point))
            {
                if (agent.enabled) agent.SetDestination(point);
                yield return EnemyKit.Wait05;
            }
            yield return EnemyKit.Wait05;
            yield return null;
        }
    }

    private bool RandomPoint(Vector3 center, float range, out Vector3 result) => EnemyKit.RandomPoint(center, range, out result);

    /// <summary>The turret's nearest-transform choice (<see cref="FieldOfVIew.GetClosestEnemy"/>); the soldier's own search does not use it.</summary>
    public static Transform? GetClosestEnemy(Transform?[] enemies, Transform center) => EnemyKit.Closest(enemies, center.position);

    /// <summary>The view cone's direction at an angle, turned by the soldier's yaw unless global (for drawing the cone).</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal) => EnemyKit.DirFromAngle(transform, angleInDegrees, angleIsGlobal);

    public override void Update()
    {
        if (!EnemyKit.InState(GameState.Play)) return;
        var cam = EnemyKit.FirstCamera();
        if (cam != null && healthbar != null) healthbar.transform.LookAt(cam.transform);
        if (!isDie)
        {
            if (_currentTarget.Exists())
            {
                if (agent != null) agent.enabled = true;
                isPlayerInSight = EnemyKit.Face(transform, _currentTarget, sightRange, rotationSpeed, out distanceToTarget);
                EnemyKit.JoinCameraGroup(findd, transform, ref addGC);
            }
            else
            {
                isPlayerInSight = false;
                // Only a soldier that joined is in the group (nothing else adds soldiers).
                if (addGC) EnemyKit.LeaveCameraGroup(findd, transform);
                addGC = false;
            }
            if (animator != null)
            {
                if (isPlayerInSight)
                {
                    animator.SetInteger("state", 2);
                    if (!isAttacking && distanceToTarget <= attackRange) animator.SetInteger("state", 1);
                }
                else animator.SetInteger("state", 0);
            }
        }
        EnemyKit.TrailBar(healthUI, healthUIReal);
    }

    public void TakeDamage(float damage)
    {
        EnemyKit.ShowDamage(DamageText, transform.position, damage);
        Audio.PlaySound(Sounds.EnemyHit);
        EnemyKit.Push(this, _currentTarget);
        EnemyKit.Squeeze(gameObject);
        if (circle != null) circle.SetActive(true);
        health = MathF.Max(health - damage, 0f);
        if (health <= 0f) Die();
        UpdateHealthBar();
    }

    public void UpdateHealthBar()
    {
        float f = health / totalhealth;
        if (healthUI != null) EnemyKit.FillBar(healthUI, f, midHealthThreshold, fullHealthColor, midHealthColor, lowHealthColor);
        if (percentage != null)
        {
            var pop = percentage.GetComponent<Animator>();
            if (pop != null) pop.Play("");
            percentage.text = Player.IntText.Of((int)MathF.Floor(f * totalhealth));
        }
    }

    /// <summary>One volley, one shot per fire point at the target; called through the attack animation.</summary>
    internal void Attack()
    {
        if (!_currentTarget.Exists()) return;
        OnVolley();
        Vector3 target = _currentTarget.position;
        if (bulletTemplate == null) return;
        foreach (var firePoint in firePoints)
        {
            if (!firePoint.Exists()) continue;
            var shot = Instantiate(bulletTemplate, firePoint.position, Quaternion.Identity);
            Audio.PlaySound(Sounds.EnemyShot);
            ArmShot(shot);
            var rb = shot.GetComponent<Rigidbody>();
            if (rb != null) rb.AddForce(Mathx.Normalize(target - firePoint.position) * bulletSpeed, ForceMode.Impulse);
        }
    }

    private void Die()
    {
        EnemyKit.LeaveCameraGroup(findd, transform);
        StartCoroutine(Die_());
    }

    private IEnumerator Die_()
    {
        EnemyKit.FallDead(gameObject, _currentTarget);
        Debug.Log("died");
        if (agent != null) agent.enabled = false;
        isDie = true;
        EnemyKit.DisableColliders(gameObject);
        EnemyKit.LeaveSection(botSection, transform);
        yield return EnemyKit.Wait014;
        if (!cloned)
        {
            EnemyKit.SpawnRemains(dieParticle, coin, CoinCount, transform.position);
            Audio.PlaySound(Sounds.DeathPieces);
            cloned = true;
        }
        // Whatever its kind, the soldier marked for it teaches the roll when it dies.
        if (GetComponent<RollTipper>() != null && Tutorialist.instance.Exists()) Tutorialist.instance.startRoller();
        Destroy(gameObject);
    }
}
