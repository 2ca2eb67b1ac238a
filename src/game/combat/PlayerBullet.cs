using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Combat;

/// <summary>
/// A pooled player bullet: every frame it damages each enemy collider within one unit, leaves a
/// pooled hit effect per hit and goes back to its pool; untouched, it goes back 10 s after enabling.
/// </summary>
public class PlayerBullet : Behaviour
{
    public float damage;
    private Rigidbody? rb;
    public GameObject? delb;

    [NonSerialized] private Collider[] _hits = new Collider[32];
    [NonSerialized] private List<IPlayerBulletTarget> _targets = new(4);

    public override void OnEnable()
    {
        rb = GetComponent<Rigidbody>();
        CancelInvoke();
        Invoke(nameof(Hide), 10f);
        if (rb.Exists()) rb.velocity = Vector3.Zero;
    }

    private void Hide() => gameObject.SetActive(false);

    public override void Update() => Explosion();

    private void Explosion()
    {
        int n = Physics.OverlapSphereNonAlloc(transform.position, 1f, _hits, Physics.AllLayers);
        for (int i = 0; i < n; i++)
        {
            var go = _hits[i].gameObject;
            _hits[i] = null!;
            if (!go.CompareTag("enemyboss") && !go.CompareTag("enemy")) continue;
            // The tag alone spends the bullet, even on a tagged part that carries no enemy behaviour.
            go.GetComponents(_targets);
            foreach (var t in _targets) t.TakeDamage(damage);
            _targets.Clear();
            HitFinish();
        }
    }

    private void HitFinish()
    {
        int s = Rng.Range(2, 5);
        if (delb.Exists())
        {
            var pool = ExplosionPool.instance;
            var fx = pool.Exists() ? pool.GetPooledObject() : null;
            if (fx != null)
            {
                fx.transform.position = transform.position;
                fx.SetActive(true);
                fx.transform.localScale = new Vector3(s, s, s);
            }
        }
        gameObject.SetActive(false);
    }
}
