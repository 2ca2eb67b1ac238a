using System.Collections;
using System.Numerics;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Player;

/// <summary>
/// The ball: launched forward along the ground on a release, hovers at a fixed height over the
/// ground with its glow trailing, and ends the run when it touches a "gameover" object. Its height
/// belongs to the hover alone: while ground lies below, contacts move it only across the ground, so
/// walls, barriers and enemies stop or deflect it but never lift it over them; with no ground below
/// it falls. Its rigid body is locked in height for that (set up with the template).
/// </summary>
public class SphereController : Behaviour
{
    public float desiredDistanceFromGround = 1f;
    public float forceSpeed = 20f;
    public bool runRaycast;
    public LayerMask groundLayer;
    public ParticleSystem? blinklight;
    public Vector3 previousPosition;
    public static SphereController? instance;
    public float speedChangeDuration = 1f;
    public float interval = 1f;
    public float timer;
    /// <summary>Layer the ball takes while it falls, so that the floors it falls past stop it
    /// (rolling, it passes over them: the hover keeps it above); -1 keeps its own.</summary>
    public int fallLayer = -1;
    /// <summary>Walls the rolling ball is kept clear of (the physics alone lets it sink in); none by default.</summary>
    public LayerMask wallLayer;

    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] private int _rollLayer = -1;
    [NonSerialized] private bool _falling;
    [NonSerialized] private float _fallSpeed;

    public override void Awake()
    {
        instance = this;
        _rollLayer = gameObject.layer;
    }

    public override void Start() => StartCoroutine(AfterEachStep());

    private static readonly WaitForFixedUpdate FixedStep = new();

    // The ball's collider is a unit sphere's radius at the ball's scale.
    private float Radius => 0.5f * MathF.Max(transform.lossyScale.X, 0.01f);
    [NonSerialized] private Vector3 _beforeStep;
    [NonSerialized] private readonly Collider[] _walls = new Collider[8];

    /// <summary>After every physics step: the rolling ball is kept clear of walls, its middle
    /// and its lower half, so it stops at a wall's face. And a ball pressed deep into a box cannot be
    /// pushed out upward (its height is locked), and the push it gets sideways can be wild: no
    /// step moves it farther than its launch speed would.</summary>
    private IEnumerator AfterEachStep()
    {
        while (true)
        {
            yield return FixedStep;
            if (!runRaycast) continue;
            if (wallLayer.value != 0)
            {
                float r = Radius;
                var p = WallClearance.PushOut(transform.position, 0f, r, wallLayer, _walls);
                p = WallClearance.PushOut(p, r * 0.6f, r, wallLayer, _walls);
                if (p != transform.position) transform.position = p;
            }
            var moved = transform.position - _beforeStep;
            moved.Y = 0f;
            float limit = forceSpeed * Time.fixedDeltaTime * 1.5f;
            if (moved.Length() <= limit) continue;
            transform.position = _beforeStep + new Vector3(0f, transform.position.Y - _beforeStep.Y, 0f) + Mathx.Normalize(moved) * limit;
            var rb = Body;
            if (rb.Exists())
            {
                var v = rb.velocity;
                float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                if (speed > forceSpeed) rb.velocity = new Vector3(v.X * forceSpeed / speed, 0f, v.Z * forceSpeed / speed);
            }
        }
    }

    private Rigidbody? Body => _rb.Exists() ? _rb : _rb = GetComponent<Rigidbody>();

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (runRaycast)
        {
            if (Physics.Raycast(transform.position, Vector3.down, out var hit, float.PositiveInfinity, groundLayer))
            {
                if (blinklight.Exists()) blinklight.gameObject.SetActive(true);
                var target = hit.point + hit.normal * desiredDistanceFromGround;
                transform.position = Mathx.Lerp(transform.position, target, 10f * dt);
                if (blinklight.Exists())
                {
                    blinklight.Play();
                    var g = blinklight.transform;
                    g.position = Mathx.Lerp(g.position, transform.position, 30f * dt);
                    g.LookAt(transform.position);
                }
                var tips = Tutorialist.instance;
                if (tips.Exists() && tips.RollTip.Exists()) tips.RollTip.SetActive(false);
                if (_falling) Land();
            }
            else if (!_falling) Fall();
        }
        else if (blinklight.Exists()) blinklight.Stop();

        timer -= dt;
        if (timer <= 0f)
        {
            previousPosition = transform.position;
            timer = interval;
        }
    }

    /// <summary>No ground below: the ball drops under gravity.</summary>
    public bool IsFalling => _falling;

    /// <summary>The ball's velocity, its fall included.</summary>
    public Vector3 Velocity
    {
        get
        {
            var v = Body.Exists() ? Body.velocity : Vector3.Zero;
            return new Vector3(v.X, _falling ? _fallSpeed : 0f, v.Z);
        }
    }

    /// <summary>Goes on with a fall that began in the other form.</summary>
    public void ContinueFall(Vector3 velocity)
    {
        if (!_falling) return;
        if (Body.Exists()) Body.velocity = new Vector3(velocity.X, 0f, velocity.Z);
        _fallSpeed = velocity.Y;
    }

    /// <summary>The physics moves the ball only across the ground (its body may not move up or
    /// down), so the hover alone sets its height and the fall is integrated here. Contacts may stop
    /// or turn the ball but never speed it up past its launch: a ball rolled up against a wall is
    /// not shot out of it.</summary>
    public override void FixedUpdate()
    {
        var rb = Body;
        if (!rb.Exists()) return;
        _beforeStep = transform.position;
        float dt = Time.fixedDeltaTime;
        if (_falling)
        {
            _fallSpeed += Physics.gravity.Y * dt;
            transform.position += new Vector3(0f, _fallSpeed * dt, 0f);
        }
        if (!runRaycast) return;
        var v = rb.velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (speed > forceSpeed) rb.velocity = new Vector3(v.X * forceSpeed / speed, 0f, v.Z * forceSpeed / speed);
    }

    /// <summary>Launch: forward at <see cref="forceSpeed"/>, only when ground lies below; rolled
    /// up over a void the ball drops.</summary>
    public void MouseupFun()
    {
        var rb = Body;
        if (rb.Exists()) rb.velocity = Vector3.Zero;
        if (Physics.Raycast(transform.position, Vector3.down, float.PositiveInfinity, groundLayer))
        {
            Land();
            if (rb.Exists()) rb.velocity = transform.forward * forceSpeed;
            runRaycast = true;
        }
        else Fall();
    }

    public void MousedownFun()
    {
        runRaycast = false;
        Land();
        var rb = Body;
        if (rb.Exists()) rb.velocity = Vector3.Zero;
    }

    private void Fall()
    {
        _falling = true;
        _fallSpeed = 0f;
        if (fallLayer >= 0) gameObject.layer = fallLayer;
    }

    private void Land()
    {
        _falling = false;
        if (_rollLayer >= 0) gameObject.layer = _rollLayer;
    }

    public void ChangeSpeedSmoothly(float newSpeed) => StartCoroutine(ChangeSpeed(newSpeed));

    private IEnumerator ChangeSpeed(float newSpeed)
    {
        float startTime = Time.time;
        float start = forceSpeed;
        float elapsed = 0f;
        while (elapsed < speedChangeDuration)
        {
            elapsed = Time.time - startTime;
            forceSpeed = start + (newSpeed - start) * Mathx.Clamp01(elapsed / speedChangeDuration);
            yield return null;
        }
        forceSpeed = newSpeed;
    }

    public void RevertToPreviousPosition() => transform.position = previousPosition;

    public override void OnTriggerEnter(Collider other) => CheckGameOver(other.gameObject);

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject is { } go) CheckGameOver(go);
    }

    private void CheckGameOver(GameObject other)
    {
        if (!other.CompareTag("gameover")) return;
        var health = GetComponentInParent<PlayerHealth>();
        if (health.Exists()) health.Lose();
    }
}
