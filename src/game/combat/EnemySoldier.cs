using System.Collections;
using System.Globalization;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform;
using Shellstep.Platform.Navigation;

namespace Shellstep.Game.Combat;

/// <summary>
/// The foot soldier of <see cref="Enemy"/>'s design with its own shot damage: every shot carries
/// <see cref="sumDmg"/> plus 2 per world index, health grows 15 per world index, each volley is
/// logged, and a soldier that carries the roll hint starts the tutorial's roll tip when it dies.
/// </summary>
public class EnemySoldier : Behaviour, IBotSectionMember, IPlayerBulletTarget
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
    public int sumDmg;
    private bool cloned;
    public GameObject? dieParticle;
    public GameObject? coin;
    public BotSection? botSection;
    public int givecoin;

    BotSectionRole IBotSectionMember.Role => BotSectionRole.Soldier;

    BotSection? IBotSectionMember.BotSection
    {
        get => botSection;
        set => botSection = value;
    }

    public override void Start()
    {
        isPlayerInSight = false;
        int worldIndex = EnemyKit.WorldIndex();
        health = totalhealth + 15 * worldIndex;
        UpdateHealthBar();
        if (animator != null) animator.SetInteger("state", 0);
        StartCoroutine(FindVisibleTargets());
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
                distanceToTarget = Vector3.Distance(transform.position, _currentTarget.position);
                if (distanceToTarget <= sightRange)
                {
                    isPlayerInSight = true;
                    var look = Mathx.LookRotation(Mathx.Normalize(_currentTarget.position - transform.position), Vector3.UnitY);
                    transform.rotation = Mathx.Lerp(transform.rotation, look, Time.deltaTime * rotationSpeed);
                }
                else isPlayerInSight = false;
                if (findd.Exists() && !addGC)
                {
                    var group = findd.GetComponent<CameraTargetGroup>();
                    if (group != null) group.AddMember(transform, 0.2f, 0f);
                    addGC = true;
                }
            }
            else
            {
                isPlayerInSight = false;
                addGC = false;
                if (findd.Exists()) findd.GetComponent<CameraTargetGroup>()?.RemoveMember(transform);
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
        if (healthUI != null && healthUIReal != null && healthUI.fillAmount != healthUIReal.fillAmount)
            healthUIReal.fillAmount = Mathx.Lerp(healthUIReal.fillAmount, healthUI.fillAmount, 2f * Time.deltaTime);
    }

    public void TakeDamage(float damage)
    {
        EnemyKit.ShowDamage(DamageText, transform.position, damage);
        StartCoroutine(push());
        var squeeze = GetComponent<ScaleUpDown>();
        if (squeeze != null) squeeze.Squeeze();
        if (circle != null) circle.SetActive(true);
        health = MathF.Max(health - damage, 0f);
        if (health <= 0f) Die();
        UpdateHealthBar();
    }

    private IEnumerator push() => EnemyKit.Push(transform, _currentTarget, GetComponent<Rigidbody>());

    public void UpdateHealthBar()
    {
        float f = health / totalhealth;
        if (healthUI != null)
        {
            healthUI.fillAmount = f;
            healthUI.color = EnemyKit.HealthColor(f, midHealthThreshold, fullHealthColor, midHealthColor, lowHealthColor);
        }
        if (percentage != null)
        {
            var pop = percentage.GetComponent<Animator>();
            if (pop != null) pop.Play("");
            percentage.text = ((int)MathF.Floor(f * totalhealth)).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>One volley, one shot per fire point at the target; called through the attack animation.</summary>
    internal void Attack()
    {
        if (!_currentTarget.Exists()) return;
        Debug.Log("attack");
        Vector3 target = _currentTarget.position;
        int damage = sumDmg + 2 * EnemyKit.WorldIndex();
        if (bulletTemplate == null) return;
        foreach (var firePoint in firePoints)
        {
            if (!firePoint.Exists()) continue;
            var shot = Instantiate(bulletTemplate, firePoint.position, Quaternion.Identity);
            var bullet = shot.GetComponent<Bullet>();
            if (bullet != null) bullet.damage = damage;
            var rb = shot.GetComponent<Rigidbody>();
            if (rb != null) rb.AddForce(Mathx.Normalize(target - firePoint.position) * bulletSpeed, ForceMode.Impulse);
        }
    }

    private void Die()
    {
        if (findd.Exists()) findd.GetComponent<CameraTargetGroup>()?.RemoveMember(transform);
        StartCoroutine(Die_());
    }

    private IEnumerator Die_()
    {
        var rb = GetComponent<Rigidbody>();
        if (_currentTarget.Exists() && rb != null) rb.AddForce(EnemyKit.Away(transform, _currentTarget) * EnemyKit.KnockBack, ForceMode.Impulse);
        gameObject.layer = LayerMask.NameToLayer("died");
        Debug.Log("died");
        if (agent != null) agent.enabled = false;
        isDie = true;
        EnemyKit.DisableColliders(gameObject);
        EnemyKit.LeaveSection(botSection, transform);
        yield return EnemyKit.Wait014;
        if (!cloned)
        {
            EnemyKit.SpawnRemains(dieParticle, coin, givecoin, transform.position);
            cloned = true;
        }
        if (GetComponent<RollTipper>() != null && Tutorialist.instance.Exists()) Tutorialist.instance.startRoller();
        Destroy(gameObject);
    }
}
