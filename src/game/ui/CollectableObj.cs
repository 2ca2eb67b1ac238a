using System.Numerics;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.UI;

/// <summary>
/// A health pickup. Pulled by the magnet it flies along a quadratic curve from <see cref="hand"/>
/// over <see cref="curvePoint"/> to the player, and within 1 unit heals once and disappears.
/// </summary>
public class CollectableObj : Behaviour
{
    public float returnTime;
    public float moveSpeed = 1f;
    public Transform? curvePoint;
    public Transform? target;
    public Transform? hand;
    public Animator? anim;
    public bool once;
    public float health = 40f;
    public GameObject? particle;

    public override void Update()
    {
        if (!target.Exists()) return;
        var goal = target.position;
        if (Vector3.Distance(transform.position, goal) > 1f)
        {
            // Missing curve points are read as the pickup's own position, so it still arrives.
            var p0 = hand.Exists() ? hand.position : transform.position;
            var p1 = curvePoint.Exists() ? curvePoint.position : transform.position;
            transform.position = GetQuadraticCurvePoint(returnTime, p0, p1, goal);
            returnTime += Time.deltaTime * moveSpeed;
            return;
        }
        if (once) return;
        once = true;
        PlayerLink.RestoreHealth(health);
        if (particle.Exists()) Instantiate(particle, transform.position, particle.transform.rotation);
        Destroy(gameObject);
    }

    public Vector3 GetQuadraticCurvePoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }
}
