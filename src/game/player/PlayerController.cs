using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Player;

/// <summary>
/// Walks the body with the joystick along the ground under it: moves in the stick's direction
/// projected onto the ground, turns toward the direction of travel and tilts its up axis toward the
/// ground normal. Without ground under it there is no steering; the rigid body falls. A fall below
/// -50 ends the run.
/// </summary>
public class PlayerController : Behaviour
{
    public static PlayerController? instance;
    public Joystick? joystick;
    public float MoveSpeed;
    public float RotSpeed;
    public LayerMask groundLayer;
    public float raycastDistance = 2f;
    public float UpVectorLerpSpeed;
    public Vector3 previousPosition;
    public float interval = 1f;
    public float timer;

    public FollowPath? followPath;

    public override void Awake() => instance = this;

    public override void Update()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.CheckState(GameState.Play)) return;
        if (SpiderController.instance.Exists() && SpiderController.instance.movingOnPath)
        {
            // A ride carries the body: it stays upright and still, and nothing else of the step runs.
            transform.rotation = Quaternion.Identity;
            var rb = GetComponent<Rigidbody>();
            if (rb != null) rb.velocity = Vector3.Zero;
            return;
        }

        float dt = Time.deltaTime;
        if (Physics.Raycast(transform.position, Vector3.down, out var hit, raycastDistance))
            Steer(hit.normal, dt);

        if (transform.position.Y < -50f)
        {
            gm.SetState(GameState.GameOver);
            gm.panelManager.ChangeState(Panels.HUDPanel, false, 1f);
            gm.panelManager.ChangeState(Panels.GameOverPanel, true, 1f);
        }

        timer -= dt;
        if (timer <= 0f)
        {
            previousPosition = transform.position;
            timer = interval;
        }
    }

    private void Steer(Vector3 n, float dt)
    {
        float h = joystick.Exists() ? joystick.Horizontal : 0f;
        float v = joystick.Exists() ? joystick.Vertical : 0f;
        var d = new Vector3(h, 0f, v);
        if (d.Length() < 0.1f) return;

        float nn = Vector3.Dot(n, n);
        if (nn > 0f) d -= n * (Vector3.Dot(d, n) / nn);
        d = Mathx.Normalize(d);

        var p = transform.position;
        transform.position = Mathx.Lerp(p, p + d, MoveSpeed * dt);
        // A push straight into the ground's normal leaves no direction to face.
        if (d != Vector3.Zero) transform.rotation = Mathx.Slerp(transform.rotation, Mathx.LookRotation(d, Vector3.UnitY), RotSpeed * dt);

        var u = transform.up;
        var u2 = Mathx.Lerp(u, n, UpVectorLerpSpeed * dt);
        transform.rotation = Mathx.FromToRotation(u, u2) * transform.rotation;
    }

    /// <summary>The ride triggers, in every game state: a door starts a ride, an exit ends it, a stand-up trigger stands the machine up.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag("enterdoor"))
        {
            if (followPath.Exists())
            {
                followPath.distanceTravelled = 0f;
                followPath.enabled = true;
                var door = go.GetComponentInParent<PiperJump>();
                if (door != null && door.pipepath.Exists())
                {
                    followPath.followedPath = door.pipepath;
                    if (door.pipepath.GetComponent<RideSettings>() is { } pace)
                    {
                        // Both: a follower that has not started yet copies its original speed on its first frame.
                        followPath.origSpeed = pace.speed;
                        followPath.currentSpeed = pace.speed;
                        followPath.endOfPathInstruction = pace.endOfPathInstruction;
                    }
                }
            }
            var spider = GetComponentInParent<SpiderController>();
            if (spider != null) spider.movingOnPath = true;
        }
        else if (go.CompareTag("exitdoor"))
        {
            var first = go.GetComponent<Collider>();
            if (first != null) first.enabled = false;
            if (LevelSlider.instance.Exists()) LevelSlider.instance.UpdateProgress();
            var ride = GetComponentInParent<FollowPath>();
            if (ride != null) ride.enabled = false;
            var spider = GetComponentInParent<SpiderController>();
            if (spider != null) spider.movingOnPath = false;
        }
        else if (go.CompareTag("standup"))
        {
            if (SpiderController.instance.Exists()) SpiderController.instance.StandUp();
        }
    }

    public void RevertToPreviousPosition() => transform.position = previousPosition;

    public bool IsOnGround() => Physics.Raycast(transform.position, Vector3.down, raycastDistance, groundLayer);
}
