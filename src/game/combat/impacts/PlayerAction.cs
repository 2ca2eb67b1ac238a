using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Navigation;

namespace Shellstep.Game.Combat.Impacts;

/// <summary>Fires pooled <see cref="Bullet2"/> shots from the agent while the right button is held, at most one per <see cref="ShootDelay"/>.</summary>
public class PlayerAction : Behaviour
{
    public Bullet2? BulletTemplate;
    public float ShootDelay = 0.25f;
    public NavMeshAgent? Agent;
    public float LastShootTime;

    public override void Update()
    {
        if (!Input.GetMouseButton(1) || Time.time <= LastShootTime + ShootDelay) return;
        if (BulletTemplate == null || Agent == null) return;
        var pool = ObjectPool.CreateInstance(BulletTemplate, 5);
        var shot = (Bullet2)pool.GetObject();
        var at = Agent.transform;
        shot.transform.SetPositionAndRotation(at.position + Vector3.UnitY, at.rotation);
        shot.Spawn(at.forward);
        LastShootTime = Time.time;
    }
}
