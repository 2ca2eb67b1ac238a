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
    /// <summary>Walls the body is kept clear of (it slides along them); none by default.</summary>
    public LayerMask wallLayer;
    /// <summary>Layers the ground ray passes through: the machine's own ball, which waits shrunk to
    /// a point at the body's middle while it walks (a ray straight through that point hit it, at a
    /// slant, and steered the body up over a low wall). None by default.</summary>
    public LayerMask groundRayIgnores;

    public FollowPath? followPath;

    [NonSerialized] private Vector3 _walkVelocity;
    [NonSerialized] private bool _onGround;
    [NonSerialized] private Rigidbody? _rb;

    private Rigidbody? Rb => _rb.Exists() ? _rb : _rb = GetComponent<Rigidbody>();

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
        if (Physics.Raycast(transform.position, Vector3.down, out var hit, raycastDistance, Physics.DefaultRaycastLayers & ~groundRayIgnores.value))
        {
            var before = transform.position;
            Steer(hit.normal, hit.point.Y, dt);
            KeepClearOfWalls(hit.point.Y);
            var moved = transform.position - before;
            _walkVelocity = dt > 0f ? new Vector3(moved.X, 0f, moved.Z) / dt : Vector3.Zero;
            _onGround = true;
        }
        else if (_onGround)
        {
            // Walked off the edge: it goes on at its walking pace as it falls, rather than
            // resting on the rim.
            _onGround = false;
            var rb = Rb;
            if (rb.Exists()) rb.velocity = new Vector3(_walkVelocity.X, rb.velocity.Y, _walkVelocity.Z);
        }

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

    private void Steer(Vector3 n, float groundY, float dt)
    {
        float h = joystick.Exists() ? joystick.Horizontal : 0f;
        float v = joystick.Exists() ? joystick.Vertical : 0f;
        var d = new Vector3(h, 0f, v);
        if (d.Length() < 0.1f) return;

        float nn = Vector3.Dot(n, n);
        if (nn > 0f) d -= n * (Vector3.Dot(d, n) / nn);
        d = Mathx.Normalize(d);

        var p = transform.position;
        float t = MoveSpeed * dt;
        float length = Mathx.Clamp01(t);
        if (length <= LongestPiece) transform.position = Mathx.Lerp(p, p + d, t);
        else
        {
            // A long frame's walk is done in pieces, each kept clear of walls, so no piece can carry
            // the body's middle into (or past) a thin wall where there is no way back to read.
            // The caller clears the last piece.
            int pieces = (int)MathF.Ceiling(length / LongestPiece);
            var piece = d * (length / pieces);
            for (int i = 0; i < pieces; i++)
            {
                if (i > 0) KeepClearOfWalls(groundY);
                transform.position += piece;
            }
        }
        // A push straight into the ground's normal leaves no direction to face.
        if (d != Vector3.Zero) transform.rotation = Mathx.Slerp(transform.rotation, Mathx.LookRotation(d, Vector3.UnitY), RotSpeed * dt);

        var u = transform.up;
        var u2 = Mathx.Lerp(u, n, UpVectorLerpSpeed * dt);
        transform.rotation = Mathx.FromToRotation(u, u2) * transform.rotation;
    }

    // The body's reach, from its feet to its shell: two spheres, one at the shell and one low
    // for the low walls, at the height over the ground it has when the body stands at 1.3 m.
    private const float ReachRadius = 0.42f;
    private const float LowReachOverGround = 0.55f;
    // The longest single move: half the reach, so the middle never gets within half a reach of a
    // wall's face it was clear of. At play frame rates a frame's move is shorter than this.
    private const float LongestPiece = ReachRadius * 0.5f;
    [NonSerialized] private readonly Collider[] _walls = new Collider[8];

    /// <summary>Moved by its transform (and pulled by its legs), the body would sink deep into a
    /// wall before the physics pushed it back out: it is kept clear here, so it slides along walls.</summary>
    /// <remarks>The low sphere keeps to the ground (<paramref name="groundY"/>), not to the body: feet
    /// set down on something high lift the body, and a sphere lifted with it passed over a low
    /// wall the legs still reach down past.</remarks>
    private void KeepClearOfWalls(float groundY)
    {
        if (wallLayer.value == 0) return;
        var p = transform.position;
        var start = p;
        p = WallClearance.PushOut(p, 0f, ReachRadius, wallLayer, _walls);
        p = WallClearance.PushOut(p, p.Y - (groundY + LowReachOverGround), ReachRadius, wallLayer, _walls);
        if (p != start) transform.position = p;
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
