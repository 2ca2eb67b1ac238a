/*
 * Two routines, started together on the first frame of play, share _currentTarget: FindTargets
 * rewrites it every frame, and Shoot reads it to decide whether and where to fire. Update reads it
 * too, to turn the turret, and keeps the damage that Shoot copies into each bullet up to date.
 * Firing also needs an Activatorr on the same object with its active flag up; turning and
 * searching go on without it. The search works in preallocated arrays, which only
 * FindVisibleTargets touches.
 */
using System.Collections;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Combat;

/// <summary>
/// The turret: from the first frame of play it searches every frame for the nearest enemy in its
/// radius and view cone with a clear line of sight, turns toward it and fires pooled bullets at a
/// fixed rate while its <see cref="Activatorr"/> allows.
/// </summary>
public class FieldOfVIew : Behaviour
{
    /// <summary>
    /// Holds the turret whose Awake ran last.
    /// </summary>
    public static FieldOfVIew? instance;
    public float viewRadius;
    /// <summary>
    /// The full width of the cone in degrees; the search compares against half of it on either side
    /// of forward.
    /// </summary>
    public float viewAngle;
    public LayerMask targetMask;
    public LayerMask obstacleMask;
    public List<Transform> enemies = [];
    public Transform? _currentTarget;
    public float damagee;
    public float fireRate = 1f;
    public Transform? body;
    public UpgradeData? upgradeData;
    public UpgradeData? upgradeDataRange;
    public float range;
    public ParticleSystem[] effects = [];
    /// <summary>
    /// Guards the one-time setup in Update: a second pass would add range to viewRadius again and
    /// start a second pair of routines.
    /// </summary>
    private bool setDataOnce;
    public float rotationSpeed;
    public GameObject? rot;
    public float bulletSpeed;
    public Transform? firePoint;

    [NonSerialized] private Activatorr? _activatorr;
    [NonSerialized] private Animator? _rotAnimator;
    /// <summary>
    /// This and the three arrays below share one index per candidate, so they must keep the same
    /// length; 64 is also the most colliders one search can consider.
    /// </summary>
    [NonSerialized] private Collider[] _hits = new Collider[64];
    [NonSerialized] private Vector3[] _sightDirections = new Vector3[64];
    [NonSerialized] private float[] _sightLengths = new float[64];
    [NonSerialized] private bool[] _sightBlocked = new bool[64];

    public override void Awake() => instance = this;

    public override void OnEnable()
    {
        _activatorr = GetComponent<Activatorr>();
        if (_activatorr.Exists()) _activatorr.active = true;
    }

    public override void Update()
    {
        // Read again every frame, in and out of play, so a changed damage value reaches the next
        // bullet.
        damagee = UpgradeData.ReadStored(upgradeData, "damage");
        range = UpgradeData.ReadStored(upgradeDataRange, "range");
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.CheckState(GameState.Play)) return;

        if (!setDataOnce)
        {
            // Must come before the first search and happen once: with a radius of 10 and a range
            // of 2, the turret searches 12 units from then on.
            viewRadius += range;
            StartCoroutine(Shoot());
            StartCoroutine(FindTargets());
            setDataOnce = true;
        }

        float dt = Time.deltaTime;
        if (_currentTarget.Exists())
        {
            var d = Mathx.Normalize(_currentTarget.position - transform.position);
            // The added 0.1 tilts the aim slightly above the target's position.
            var wanted = Mathx.LookRotation(new Vector3(d.X, d.Y + 0.1f, d.Z), Vector3.UnitY);
            transform.rotation = Mathx.Slerp(transform.rotation, wanted, rotationSpeed * dt);
        }
        else if (body.Exists())
        {
            // With no target the turret eases back to the body's rotation, at a rate of 1 instead
            // of rotationSpeed.
            transform.rotation = Mathx.Slerp(transform.rotation, body.rotation, dt);
        }
    }

    private IEnumerator FindTargets()
    {
        while (true)
        {
            FindVisibleTargets();
            yield return null;
        }
    }

    private IEnumerator Shoot()
    {
        while (true)
        {
            // Checked again before every shot, because the target can vanish or the activator
            // switch off during the gap. No yield lies between this check and the aiming below, so
            // the target tested is the one fired at.
            if (!_currentTarget.Exists() || !IsActive())
            {
                yield return null;
                continue;
            }
            SetRot(true);
            foreach (var e in effects)
                if (e.Exists()) e.Play();
            var pool = PlayerBulletPool.instance;
            // Without a pool or a free bullet the shot is left out, but the effects, the animation
            // and the gap still run.
            var bullet = pool.Exists() ? pool.GetPooledObject() : null;
            if (bullet != null)
            {
                bullet.SetActive(true);
                Audio.PlaySound(Sounds.TurretShot);
                var from = firePoint.Exists() ? firePoint.position : transform.position;
                bullet.transform.position = from;
                bullet.transform.rotation = Quaternion.Identity;
                // Aimed from the muzzle and not from the turret's centre, so the push runs along
                // the line from where the bullet starts.
                var d = Mathx.Normalize(_currentTarget.position - from);
                var pb = bullet.GetComponent<PlayerBullet>();
                if (pb.Exists()) pb.damage = damagee;
                var rb = bullet.GetComponent<Rigidbody>();
                // The vertical part is dropped, so the push is level even at a target above or
                // below.
                if (rb.Exists()) rb.AddForce(new Vector3(d.X * bulletSpeed, 0f, d.Z * bulletSpeed), ForceMode.Impulse);
            }
            yield return ShotGap();
            SetRot(false);
            // One more frame with "rot" off before the next shot, so the real interval is the gap
            // plus at least this frame.
            yield return null;
        }
    }

    // The gap between shots, remade only when the fire rate changes: the turret yields it on every shot.
    [NonSerialized] private WaitForSeconds? _shotGap;

    private WaitForSeconds ShotGap()
    {
        // fireRate counts shots per second: 2 gives a gap of 0.5 s.
        float seconds = 1f / fireRate;
        if (_shotGap == null || _shotGap.Seconds != seconds) _shotGap = new WaitForSeconds(seconds);
        return _shotGap;
    }

    private bool IsActive()
    {
        _activatorr ??= GetComponent<Activatorr>();
        // A turret without an Activatorr counts as inactive and does not fire.
        return _activatorr.Exists() && _activatorr.active;
    }

    private void SetRot(bool on)
    {
        if (!rot.Exists()) return;
        if (!_rotAnimator.Exists()) _rotAnimator = rot.GetComponent<Animator>();
        if (_rotAnimator.Exists()) _rotAnimator.SetBool("rot", on);
    }

    private void FindVisibleTargets()
    {
        Debug.Log("find visibile ");
        enemies.Clear();
        Debug.Log($"viewRadius {viewRadius}");
        var origin = transform.position;
        var forward = transform.forward;
        int n = Physics.OverlapSphereNonAlloc(origin, viewRadius, _hits, targetMask);
        // Those in the cone first, then all their sight lines in one query (they share the origin).
        int inCone = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _hits[i].transform;
            var offset = t.position - origin;
            var d = Mathx.Normalize(offset);
            // Strictly inside: with a viewAngle of 90, a target at exactly 45 degrees is left out.
            if (Mathx.Angle(forward, d) < viewAngle * 0.5f)
            {
                // Packs the kept colliders to the front. inCone never passes i, so no unread entry
                // is overwritten: if hit 1 of 0, 1, 2 is outside, hit 2 moves into slot 1.
                _hits[inCone] = _hits[i];
                _sightDirections[inCone] = d;
                _sightLengths[inCone] = offset.Length();
                inCone++;
            }
        }
        // Each ray is only as long as the distance to its target, so an obstacle behind the target
        // does not hide it.
        Physics.RaycastMany(origin, _sightDirections.AsSpan(0, inCone), _sightLengths.AsSpan(0, inCone), _sightBlocked, obstacleMask);
        for (int i = 0; i < inCone; i++)
            if (!_sightBlocked[i]) enemies.Add(_hits[i].transform);
        // Clears all n entries, not just the packed ones, so the buffer keeps no references to
        // colliders between searches.
        Array.Clear(_hits, 0, n);
        _currentTarget = enemies.Count > 0 ? EnemyKit.Closest(enemies, transform.position) : null;
    }

    /// <summary>The transform nearest to <paramref name="center"/>; of equal distances the earliest wins.
    /// Null entries are skipped; nothing found gives null.</summary>
    public static Transform? GetClosestEnemy(Transform?[] enemies, Transform center) => EnemyKit.Closest(enemies, center.position);

    /// <summary>The horizontal unit vector at <paramref name="angleInDegrees"/>, turned by the turret's yaw unless global.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal) => EnemyKit.DirFromAngle(transform, angleInDegrees, angleIsGlobal);
}
