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
/// ground with its glow trailing, and ends the run when it touches a "gameover" object.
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

    [NonSerialized] private Rigidbody? _rb;

    public override void Awake() => instance = this;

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
            }
        }
        else if (blinklight.Exists()) blinklight.Stop();

        timer -= dt;
        if (timer <= 0f)
        {
            previousPosition = transform.position;
            timer = interval;
        }
    }

    /// <summary>Launch: forward at <see cref="forceSpeed"/>, only when ground lies below.</summary>
    public void MouseupFun()
    {
        var rb = Body;
        if (rb.Exists()) rb.velocity = Vector3.Zero;
        if (Physics.Raycast(transform.position, Vector3.down, float.PositiveInfinity, groundLayer))
        {
            if (rb.Exists()) rb.velocity = transform.forward * forceSpeed;
            runRaycast = true;
        }
    }

    public void MousedownFun()
    {
        runRaycast = false;
        var rb = Body;
        if (rb.Exists()) rb.velocity = Vector3.Zero;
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
