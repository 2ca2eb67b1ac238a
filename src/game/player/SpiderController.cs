using System.Collections;
using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Core;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Packages.Audio;

namespace Shellstep.Game.Player;

/// <summary>
/// Switches the machine between its walking body and its ball: a press stands it up, a release
/// rolls it into the ball. One form always trails the other.
/// </summary>
public class SpiderController : Behaviour, UI.IPlayerForms
{
    public static SpiderController? instance;
    public GameObject[] objects = [];
    public GameObject? body;
    public GameObject? fakebody;
    public bool followbody;
    public bool movingOnPath;
    public float delayTime = 0.5f;
    public float lastClickTime;
    public Vector3? targetScale;
    public float scaleSpeed = 10f;
    public bool isScaling;

    private static readonly Vector3 BallScale = new(1.5f, 1.5f, 1.5f);

    [NonSerialized] private Animator? _ballAnimator;
    [NonSerialized] private Activatorr? _activatorr;
    [NonSerialized] private SphereController? _sphere;

    public override void Awake()
    {
        instance = this;
        UI.PlayerLink.forms = this; // how the menus and pickups reach the machine
    }

    public override void Start()
    {
        delayTime = 0f;
        SetBallState(0);
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        if (gm.Exists() && gm.CheckState(GameState.Play))
        {
            if (movingOnPath)
            {
                HoldBallForm();
                return;
            }
            if (Input.GetMouseButtonDown(0) && Time.time - lastClickTime > delayTime)
            {
                lastClickTime = Time.time;
                StandUp();
                if (ShieldTime.instance.Exists()) ShieldTime.instance.ResetCooldown();
            }
            if (Input.GetMouseButtonUp(0))
            {
                delayTime = 0.5f;
                SitDown();
                if (ShieldTime.instance.Exists()) ShieldTime.instance.isCoolingDown = true;
            }
        }
        Trail();
    }

    private void Trail()
    {
        if (!body.Exists() || !fakebody.Exists()) return;
        float s = 100f * Time.deltaTime;
        var b = body.transform;
        var f = fakebody.transform;
        if (!followbody)
        {
            f.rotation = b.rotation;
            f.position = Mathx.Lerp(f.position, b.position, s);
        }
        else b.position = Mathx.Lerp(b.position, f.position, s);
    }

    private void HoldBallForm()
    {
        SetBallState(1);
        SetRing(false);
        if (body.Exists() && fakebody.Exists())
        {
            fakebody.transform.position = body.transform.position;
            fakebody.transform.localScale = BallScale;
        }
        SetFiring(false);
        foreach (var o in objects) StartScaleDown(o);
        followbody = true;
    }

    /// <summary>Rolls up: the ball takes the body's place and is launched; firing and the ring stop.</summary>
    public void SitDown()
    {
        SetBallState(1);
        Audio.PlaySound(Sounds.Roll);
        if (body.Exists() && fakebody.Exists())
        {
            var f = fakebody.transform;
            f.position = body.transform.position;
            f.localScale = BallScale;
            f.rotation = body.transform.rotation;
        }
        SetFiring(false);
        foreach (var o in objects) StartScaleDown(o);
        SetRing(false);
        followbody = true;
        var sphere = Sphere();
        if (sphere == null) return;
        sphere.MouseupFun();
        // Rolled up in mid-air the ball goes on falling as the body fell.
        var bodyRb = body.Exists() ? body.GetComponent<Rigidbody>() : null;
        if (sphere.IsFalling && bodyRb.Exists()) sphere.ContinueFall(bodyRb.velocity);
    }

    /// <summary>Stands up where the ball is, upright and facing +Z; firing and the ring resume.</summary>
    public void StandUp()
    {
        SetBallState(2);
        Audio.PlaySound(Sounds.StandUp);
        if (body.Exists() && fakebody.Exists())
        {
            body.transform.position = fakebody.transform.position;
            body.transform.rotation = Quaternion.Identity;
            fakebody.transform.rotation = Quaternion.Identity;
            // The legs unfold from the ball where it is: feet left at the roll's start would drag
            // the body back toward them (metres, at long frames, where they step seldom).
            if (body.GetComponent<LegController>() is { } legs) legs.PlantFeet();
        }
        SetFiring(true);
        foreach (var o in objects) StartScaleUp(o);
        SetRing(true);
        followbody = false;
        var sphere = Sphere();
        if (sphere == null) return;
        // Standing up in mid-air the body goes on falling as the ball fell.
        var bodyRb = body.Exists() ? body.GetComponent<Rigidbody>() : null;
        if (sphere.IsFalling && bodyRb.Exists()) bodyRb.velocity = sphere.Velocity;
        sphere.MousedownFun();
    }

    public void StartScaleDown(GameObject item)
    {
        targetScale = Vector3.Zero;
        if (!isScaling) StartCoroutine(ScaleObjectDown(item));
    }

    public void StartScaleUp(GameObject item)
    {
        targetScale = BallScale;
        StartCoroutine(ScaleObjectUp(item));
    }

    public IEnumerator ScaleObjectDown(GameObject item) => ScaleObject(item);

    public IEnumerator ScaleObjectUp(GameObject item) => ScaleObject(item);

    // Every running routine heads for the shared target read afresh each frame, so a change of
    // form midway turns them all around.
    private IEnumerator ScaleObject(GameObject item)
    {
        float elapsed = 0f;
        var start = transform.localScale;
        while (elapsed < 1f)
        {
            if (body.Exists() && fakebody.Exists()) body.transform.position = fakebody.transform.position;
            if (item.Exists()) item.transform.localScale = Mathx.Lerp(start, targetScale ?? Vector3.Zero, elapsed);
            elapsed += Time.deltaTime * scaleSpeed;
            yield return null;
        }
        if (item.Exists()) item.transform.localScale = targetScale ?? Vector3.Zero;
    }

    private void SetBallState(int state)
    {
        if (!_ballAnimator.Exists() && fakebody.Exists()) _ballAnimator = fakebody.GetComponent<Animator>();
        if (_ballAnimator.Exists()) _ballAnimator.SetInteger("state", state);
    }

    private void SetFiring(bool on)
    {
        if (!_activatorr.Exists()) _activatorr = GetComponentInChildren<Activatorr>(true);
        if (_activatorr.Exists()) _activatorr.active = on;
    }

    private static void SetRing(bool open)
    {
        if (RangeController.instance.Exists()) RangeController.instance.open = open;
    }

    private SphereController? Sphere()
    {
        if (!_sphere.Exists() && fakebody.Exists()) _sphere = fakebody.GetComponent<SphereController>();
        return _sphere.Exists() ? _sphere : null;
    }
}
