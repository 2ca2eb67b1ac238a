using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Ambient;

/// <summary>
/// A spinning part of the boss: turns about the chosen world axes at a random speed and direction
/// that change every <see cref="changeInterval"/> seconds, and holds still while the boss shoots
/// (that time does not count toward the next change).
/// </summary>
public class RotationRandom : Behaviour
{
    public bool x;
    public bool y;
    public bool z;
    public float minSpeed = 30f;
    public float maxSpeed = 500f;
    public float changeInterval = 2f;
    public bool reverse;
    public float rotationSpeed;
    public float timer;
    public bool isrotate;
    public EnemyBoss? enemyboss;
    public Transform? target;

    public override void Start()
    {
        SetRandomRotationValues();
        enemyboss = GetComponentInParent<EnemyBoss>();
    }

    public override void Update()
    {
        if (enemyboss.Exists() && enemyboss.shooting) return;
        timer += Time.deltaTime;
        if (timer >= changeInterval)
        {
            SetRandomRotationValues();
            timer = 0f;
        }
        if (x) RotateAxis(Vector3.UnitX);
        if (y) RotateAxis(Vector3.UnitY);
        if (z) RotateAxis(Vector3.UnitZ);
    }

    public void RotateAxis(Vector3 axis) =>
        transform.RotateAround(transform.position, reverse ? -axis : axis, Time.deltaTime * rotationSpeed);

    public void SetRandomRotationValues()
    {
        rotationSpeed = Rng.Range(minSpeed, maxSpeed);
        reverse = Rng.value > 0.5f;
    }
}
