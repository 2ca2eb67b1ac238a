/*
 * Turns a finger drag into the motion of an indicator, and then moves this object part of the way
 * toward that indicator on each held frame. A press stores an anchor, meaning the pointer in
 * pixels and the indicator's place; Movement adds the drag since then, scaled to world units,
 * holds the result inside the bound and calls MovementFollow. Both positions are local, so they
 * share a frame only while both objects have the same parent, which CreateHolder arranges. Start
 * must run before any drag, because it sets the pixel divisor and the bound.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Player;

/// <summary>
/// Drags a marker (the indicator) over the ground with the finger, inside a rectangle or a circle,
/// and lets this object follow it, optionally turning toward it. A drag of the whole screen width
/// moves the indicator <see cref="moveStepUnit"/> world units; at the bound the drag is re-anchored
/// 0.2 s later so that dragging on continues from the edge.
/// </summary>
public class ControllerFollowFinger : Behaviour
{
    public enum RangeType
    {
        RECTANGLE = 0,
        ROUND = 1,
    }

    /// <summary>
    /// Share of the remaining gap closed per second, before MovementFollow limits one step to the
    /// whole gap.
    /// </summary>
    public float moveSpeed = 10f;
    /// <summary>
    /// Share of the remaining turn taken on each MovementFollow call; it is not multiplied by the
    /// frame time.
    /// </summary>
    public float rotateSpeed = 0.15f;
    public RangeType rangeType;
    public ControllerDirection movementType;
    public bool ShowStop;
    public bool FollowRotate = true;
    /// <summary>
    /// When true, the single-axis modes treat the indicator as a steady push instead of a place to
    /// reach; Update clears it outside RECTANGLE with Horizontal or Vertical.
    /// </summary>
    public bool unStop;
    public Vector2 moveStepUnit = new(10f, 10f);
    /// <summary>
    /// Half extents in x and z for RECTANGLE; for ROUND, X alone is the radius. Start overwrites it
    /// with half of moveStepUnit, so 10 by 10 gives a bound of 5 each way.
    /// </summary>
    public Vector2 moveRange;
    public Vector2 worldStartPos;
    public Vector2 worldDistance;
    public Vector2 deltaSpeed;
    public Vector3 posStart;
    public Vector3 posCenter;
    public Vector3 posDistance;
    public bool isReset;
    public float resetTimer;
    public GameObject? parentChild;
    public GameObject? indicatorChild;
    public bool isHolder;
    /// <summary>
    /// Yaw in degrees that Update writes to the holder every frame, overriding any other rotation
    /// given to it; the indicator and this object turn with the holder as its children.
    /// </summary>
    public float roteteAngleY;

    private const float ResetDelay = 0.2f;

    public override void Start()
    {
        var holder = GameObject.Find("HolderPlayer");
        if (holder != null) parentChild = holder;
        moveRange = moveStepUnit * 0.5f;
        posCenter = Vector3.Zero;
        // The screen width divides both axes, so equal finger travel gives equal world travel
        // whatever the screen's shape. On a 1000 pixel wide screen, 250 pixels either way is 2.5
        // units with a step of 10.
        deltaSpeed = new Vector2(Screen.width, Screen.width);
    }

    public override void Update()
    {
        if (!FollowRotate && transform.eulerAngles != Vector3.Zero) transform.eulerAngles = Vector3.Zero;

        if (rangeType != RangeType.RECTANGLE || movementType is ControllerDirection.Both or ControllerDirection.Line)
        {
            ShowStop = false;
            unStop = false;
        }
        else ShowStop = true;

        // The anchor is taken before Movement runs in the same frame, so the first drag is zero
        // and the indicator does not jump to the finger.
        if (Input.GetMouseButtonDown(0)) GetDistanceMove();
        if (Input.GetMouseButton(0)) Movement();

        if (isReset)
        {
            // The timer counts on even if the finger lifts. Held against the bound, Movement
            // raises isReset again, so the anchor is renewed about every 0.2 s.
            resetTimer += Time.deltaTime;
            if (resetTimer >= ResetDelay)
            {
                resetTimer = 0f;
                isReset = false;
                GetDistanceMove();
            }
        }

        if (parentChild.Exists()) parentChild.transform.eulerAngles = new Vector3(0f, roteteAngleY, 0f);
    }

    /// <summary>Editor-time set-up of the holder; returns the toggle unchanged.</summary>
    public bool CreateHolder(bool _holder, string label)
    {
        if (!parentChild.Exists())
        {
            parentChild = GameObject.Find("HolderPlayer") ?? new GameObject("HolderPlayer");
            // The holder takes this object's parent first; after the next line that parent would
            // be the holder itself.
            parentChild.transform.SetParent(transform.parent, false);
            transform.SetParent(parentChild.transform);
            parentChild.transform.eulerAngles = Vector3.Zero;
            transform.eulerAngles = Vector3.Zero;
            CreateIndicator();
        }
        return _holder;
    }

    /// <summary>The indicator: the scene's "Indicator" or a new small red sphere 2 units ahead, with no collider.</summary>
    public void CreateIndicator()
    {
        roteteAngleY = 0f;
        if (parentChild.Exists()) parentChild.transform.eulerAngles = Vector3.Zero;
        var go = GameObject.Find("Indicator") ?? GameObject.CreatePrimitive(PrimitiveType.Sphere);
        go.name = "Indicator";
        if (parentChild.Exists()) go.transform.SetParent(parentChild.transform, false);
        var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        if (filter.sharedMesh == null) filter.sharedMesh = Primitives.Get(PrimitiveType.Sphere);
        var renderer = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        go.transform.localScale = new Vector3(0.4f, 0.4f, 0.4f);
        go.transform.localPosition = transform.localPosition + new Vector3(0f, 0f, 2f);
        // A fresh material takes the red, so the shared or default one it is built from keeps its
        // colour.
        var material = new Material(renderer.sharedMaterial ?? PrimitiveFactory.DefaultMaterial) { color = new Color(1f, 0f, 0f, 1f) };
        renderer.sharedMaterial = material;
        var collider = go.GetComponent<SphereCollider>();
        if (collider != null) DestroyImmediate(collider);
        indicatorChild = go;
    }

    public void GetDistanceMove()
    {
        var pointer = Input.mousePosition;
        posStart = pointer;
        worldStartPos = new Vector2(moveStepUnit.X * pointer.X / deltaSpeed.X, moveStepUnit.Y * pointer.Y / deltaSpeed.Y);
        var local = IndicatorLocal();
        // Chosen so that worldStartPos minus worldDistance equals the indicator's local x and z,
        // which Movement relies on to resume from where the indicator stands.
        worldDistance = worldStartPos - new Vector2(local.X, local.Z);
    }

    public void Movement()
    {
        if (!indicatorChild.Exists()) return;
        posDistance = Input.mousePosition - posStart;
        // Drag in units plus the anchored place: with the indicator at x = 4 and 300 pixels
        // dragged on a 1000 pixel screen, x is 3 + 4 = 7, which the rectangle cuts to 5. Once
        // re-anchored there, dragging back 100 pixels gives 4 at once, with no overshoot to undo
        // first.
        var p = new Vector2(posDistance.X, posDistance.Y) * moveStepUnit / deltaSpeed + worldStartPos - worldDistance;
        var ind = indicatorChild.transform;
        var next = new Vector3(p.X, ind.localPosition.Y, p.Y);
        if (rangeType == RangeType.RECTANGLE)
        {
            next.X = Mathx.Clamp(next.X, -moveRange.X, moveRange.X);
            next.Z = Mathx.Clamp(next.Z, -moveRange.Y, moveRange.Y);
            if (MathF.Abs(next.X) >= moveRange.X || MathF.Abs(next.Z) >= moveRange.Y) isReset = true;
        }
        else if (Vector3.Distance(next, posCenter) > moveRange.X)
        {
            next = posCenter + Mathx.Normalize(next - posCenter) * moveRange.X;
            isReset = true;
        }
        ind.localPosition = next;
        MovementFollow();
    }

    public void MovementFollow()
    {
        if (!indicatorChild.Exists()) return;
        var ind = indicatorChild.transform.localPosition;
        var pos = transform.localPosition;
        if (FollowRotate)
        {
            var v = unStop ? Mathx.ClampMagnitude(ind, moveStepUnit.X) : ind - pos;
            // A vector this short gives no dependable heading, so the object keeps its rotation
            // when it has all but arrived.
            if (v.Length() > 0.1f)
                transform.localRotation = Mathx.Slerp(transform.localRotation, Mathx.LookRotation(v), rotateSpeed);
        }
        // With unStop the target lies ahead of the object by half the indicator's offset, so it
        // keeps moving while the indicator is off centre; otherwise it settles at the indicator's
        // coordinate.
        var t = movementType switch
        {
            ControllerDirection.Horizontal => new Vector3(unStop ? pos.X + ind.X * 0.5f : ind.X, pos.Y, pos.Z),
            ControllerDirection.Vertical => new Vector3(pos.X, pos.Y, unStop ? pos.Z + ind.Z * 0.5f : ind.Z),
            _ => new Vector3(ind.X, pos.Y, ind.Z),
        };
        // At speed 10 and a 0.02 s frame s is 0.2, so a gap of 3 closes by 0.6; the clamp stops a
        // long frame from overshooting.
        float s = Mathx.Clamp01(moveSpeed * Time.deltaTime);
        transform.localPosition = pos + (t - pos) * s;
    }

    /// <summary>The distance from <paramref name="point"/> to <paramref name="center"/>; the radius is not used.</summary>
    public float PointInsideSphere(Vector3 point, Vector3 center, float radius) => Vector3.Distance(point, center);

    private Vector3 IndicatorLocal() => indicatorChild.Exists() ? indicatorChild.transform.localPosition : Vector3.Zero;
}
