using System.Numerics;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Player;

/// <summary>
/// One procedural leg: the foot tip stays planted while the body moves; when the ground point under
/// the leg's ray origin drifts farther than a step from the tip, and the controller lets this leg
/// move, the tip steps along a curve to a little beyond that point. Only the IK target is moved.
/// </summary>
public class Leg : Behaviour
{
    public LegController? legController;
    public Transform? bodyTransform;
    public Transform? rayOrigin;
    public GameObject? ikTarget;
    public AnimationCurve speedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve heightCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public float tipMaxHeight = 0.2f;
    public float tipAnimationTime = 0.15f;
    public float tipAnimationFrameTime = 1f / 60f;
    public float ikOffset = 1f;
    public float tipMoveDist = 0.55f;
    public float maxRayDist = 7f;
    public float tipPassOver = 0.275f;

    [NonSerialized] private Vector3 _tipPos;
    [NonSerialized] private Vector3 _tipUpDir;
    [NonSerialized] private Vector3 _raycastTipPos;
    [NonSerialized] private Vector3 _raycastTipNormal;
    [NonSerialized] private bool _animating;
    [NonSerialized] private float _tipDistance;
    [NonSerialized] private bool _grounded;

    public Vector3 TipPos { get => _tipPos; private set => _tipPos = value; }
    public Vector3 TipUpDir { get => _tipUpDir; private set => _tipUpDir = value; }
    public Vector3 RaycastTipPos { get => _raycastTipPos; private set => _raycastTipPos = value; }
    public Vector3 RaycastTipNormal { get => _raycastTipNormal; private set => _raycastTipNormal = value; }
    public bool Animating { get => _animating; private set => _animating = value; }
    /// <summary>Written by the controller: whether this leg may start a step.</summary>
    [field: NonSerialized] public bool Movable { get; set; }
    public float TipDistance { get => _tipDistance; private set => _tipDistance = value; }
    /// <summary>The ground ray found ground this frame. A foot over nothing neither steps nor holds the body up.</summary>
    public bool Grounded { get => _grounded; private set => _grounded = value; }

    public override void Awake()
    {
        legController = GetComponentInParent<LegController>();
        if (bodyTransform.Exists())
        {
            transform.SetParent(bodyTransform, true);
            if (rayOrigin.Exists()) rayOrigin.SetParent(bodyTransform, true);
        }
        if (ikTarget.Exists()) TipPos = ikTarget.transform.position;
    }

    public override void Start() => UpdateIKTargetTransform();

    private Vector3 BodyUp => bodyTransform.Exists() ? Mathx.Normalize(bodyTransform.up) : Vector3.UnitY;

    public override void Update()
    {
        var u = BodyUp;
        RaycastHit hit = default;
        Grounded = rayOrigin.Exists() && Physics.Raycast(rayOrigin.position, -u, out hit, maxRayDist);
        if (Grounded)
        {
            RaycastTipPos = hit.point;
            RaycastTipNormal = hit.normal;
        }
        TipDistance = Vector3.Distance(TipPos, RaycastTipPos);
        if (Animating)
        {
            // One beat of the step every tipAnimationFrameTime of real time: a long frame takes every
            // beat that fell due in it, so a step lasts as long at any frame rate (at 1/60 s frames
            // that is one beat a frame). Left at one beat a frame, a step at 0.1 s frames lasted a
            // second, and the feet left behind dragged the body back toward them.
            double now = Time.realtimeSinceStartupAsDouble;
            while (Animating && now >= _nextBeatAt - 1e-6) Beat();
        }
        else if (TipDistance > tipMoveDist && Movable && Grounded) BeginStep();
    }

    // The step under way: where it started, the stride, how far along it is, when the next beat is due.
    [NonSerialized] private Vector3 _stepStart;
    [NonSerialized] private Vector3 _stride;
    [NonSerialized] private float _strideLength;
    [NonSerialized] private float _stepTimer;
    [NonSerialized] private double _nextBeatAt;

    /// <summary>Starts a step towards the ground point found last and takes its first beat at once.</summary>
    public void BeginStep()
    {
        Animating = true;
        _stepTimer = 0f;
        _stepStart = TipPos;
        var v = RaycastTipPos - _stepStart;
        v += Mathx.Normalize(v) * tipPassOver;
        var d = Mathx.Normalize(v);
        var r = Mathx.Normalize(Vector3.Cross(BodyUp, d));
        TipUpDir = Vector3.Cross(d, r);
        _stride = v;
        _strideLength = v.Length();
        _nextBeatAt = Time.realtimeSinceStartupAsDouble;
        Beat();
    }

    /// <summary>One beat: the tip moves along the curve; after the last it rests until the next step.</summary>
    private void Beat()
    {
        if (_stepTimer >= tipAnimationTime + tipAnimationFrameTime)
        {
            Animating = false;
            return;
        }
        float p = speedCurve.Evaluate(_stepTimer / tipAnimationTime);
        // The body may have moved on during the step: stretch it to reach the new ground point, never shorten it.
        float k = _strideLength > 0f ? MathF.Max((RaycastTipPos - _stepStart).Length() / _strideLength, 1f) : 1f;
        TipPos = _stepStart + _stride * k * p + TipUpDir * heightCurve.Evaluate(p) * tipMaxHeight;
        UpdateIKTargetTransform();
        _stepTimer += tipAnimationFrameTime;
        _nextBeatAt += tipAnimationFrameTime;
    }

    /// <summary>Puts the foot down on the ground under its ray origin at once, ending any step:
    /// the legs unfold from the ball where it stands. Over nothing the foot stays where it was.</summary>
    public void Plant()
    {
        var u = BodyUp;
        if (!rayOrigin.Exists() || !Physics.Raycast(rayOrigin.position, -u, out var hit, maxRayDist)) return;
        Grounded = true;
        RaycastTipPos = hit.point;
        RaycastTipNormal = hit.normal;
        TipPos = hit.point;
        TipDistance = 0f;
        Animating = false;
        UpdateIKTargetTransform();
    }

    public void UpdateIKTargetTransform()
    {
        if (!ikTarget.Exists()) return;
        ikTarget.transform.position = TipPos + BodyUp * ikOffset;
        ikTarget.transform.rotation = Mathx.LookRotation(Vector3.UnitY);
    }
}
