using System.Numerics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Combat.Impacts;

/// <summary>
/// A pooled shot pushed along a direction; its first contact asks the impact manager for the effect
/// of the material it hit, and it goes back to its pool on that contact or after
/// <see cref="AutoDestroyTime"/> seconds.
/// </summary>
public class Bullet2 : PoolableObject
{
    public float AutoDestroyTime = 5f;
    public float MoveSpeed = 2f;
    public Rigidbody? ShotBody;
    public const string DISABLE_METHOD_NAME = "Disable";

    public override void Awake() => ShotBody = GetComponent<Rigidbody>();

    public override void OnEnable()
    {
        CancelInvoke(DISABLE_METHOD_NAME);
        Invoke(DISABLE_METHOD_NAME, AutoDestroyTime);
    }

    public void Spawn(Vector3 Forward) => ShotBody?.AddForce(Forward * MoveSpeed, ForceMode.VelocityChange);

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        var renderer = collision.gameObject?.GetComponent<Renderer>();
        var material = renderer?.sharedMaterial;
        BulletImpactManager.Instance?.SpawnBulletImpact(contact.point, contact.normal, material);
        Disable();
    }

    public void Disable()
    {
        if (ShotBody != null) ShotBody.velocity = Vector3.Zero;
        gameObject.SetActive(false);
    }
}
