using System.Collections;
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Player;

/// <summary>
/// Lets the legs step in two alternating groups (even and odd places of <see cref="legs"/>) and,
/// after every physics step, eases the body toward its height above the mean foot position and
/// tilts it to the mean ground and step normals. Only feet with ground under them carry the body,
/// and none does once the body's centre is past the edge of the ground: off the level it falls freely.
/// </summary>
public class LegController : Behaviour
{
    public Transform? bodyTransform;
    public Leg[] legs = [];
    public float maxTipWait = 0.7f;
    public bool readySwitchOrder;
    public bool stepOrder = true;
    public float bodyHeightBase = 1.3f;
    public Vector3 bodyPos;
    public Vector3 bodyUp;
    public Vector3 bodyForward;
    public Vector3 bodyRight;
    public Quaternion bodyRotation = Quaternion.Identity;
    public float PosAdjustRatio = 0.1f;
    public float RotAdjustRatio = 0.2f;

    public override void Start() => StartCoroutine(AdjustBodyTransform());

    public override void Update()
    {
        if (legs.Length < 2) return;

        for (int i = 0; i < legs.Length; i++)
        {
            if (legs[i].Grounded && legs[i].TipDistance > maxTipWait)
            {
                stepOrder = i % 2 == 0;
                break;
            }
        }

        // A pair with no step to take hands its turn to the other pair when a foot of that one has
        // a step to take. Else, with the body held back (walking up a ramp the pillar is pushed back
        // down it), the other pair's feet could lag more than a step and less than the wait limit
        // for good, and the machine stood still however it was steered.
        if (!readySwitchOrder && !PairHasAStep(stepOrder, orUnderWay: true) && PairHasAStep(!stepOrder, orUnderWay: false))
            stepOrder = !stepOrder;

        foreach (var leg in legs)
        {
            leg.Movable = stepOrder;
            stepOrder = !stepOrder;
        }

        var watched = legs[stepOrder ? 0 : 1];
        if (readySwitchOrder)
        {
            if (watched.Animating) return;
            stepOrder = !stepOrder;
            readySwitchOrder = false;
            return;
        }
        if (watched.Animating) readySwitchOrder = true;
    }

    /// <summary>Whether a leg of the even (or odd) places has ground to step onto past its step
    /// length, or, with <paramref name="orUnderWay"/>, is stepping.</summary>
    private bool PairHasAStep(bool even, bool orUnderWay)
    {
        for (int i = even ? 0 : 1; i < legs.Length; i += 2)
        {
            var leg = legs[i];
            if (leg.Animating ? orUnderWay : leg.Grounded && leg.TipDistance > leg.tipMoveDist) return true;
        }
        return false;
    }

    /// <summary>Every foot down under the body where it stands (the machine has just unrolled there).</summary>
    public void PlantFeet()
    {
        foreach (var leg in legs) leg.Plant();
        readySwitchOrder = false;
    }

    private static readonly WaitForFixedUpdate FixedStep = new();

    public IEnumerator AdjustBodyTransform()
    {
        while (true)
        {
            // A ride carries the body: the feet left behind must not pull it back.
            bool riding = SpiderController.instance.Exists() && SpiderController.instance.movingOnPath;
            if (bodyTransform.Exists() && legs.Length > 0 && !riding) Adjust(bodyTransform);
            yield return FixedStep;
        }
    }

    /// <summary>How far below the body's centre ground must lie for the legs to carry it.</summary>
    private float SupportReach => bodyHeightBase * 2f;

    private void Adjust(Transform body)
    {
        var sumUp = Vector3.Zero;
        var sumPos = Vector3.Zero;
        float sumHeight = 0f;
        int carrying = 0;
        foreach (var leg in legs)
        {
            if (!leg.Grounded) continue;
            sumPos += leg.TipPos;
            sumUp += leg.TipUpDir + leg.RaycastTipNormal;
            sumHeight += leg.TipPos.Y;
            carrying++;
        }
        if (carrying == 0 || !Physics.Raycast(body.position, Vector3.down, SupportReach)) return;
        bodyUp = sumUp;
        if (Physics.Raycast(body.position, body.up, out var hit, 0.1f)) bodyUp += hit.normal;
        bodyUp = Mathx.Normalize(bodyUp);

        // Centred over the feet that stand on something, at their height: a foot over nothing
        // (past the rim of a hole) cannot step, and would hold the body back where it last stood.
        var mean = sumPos / carrying;
        bodyPos = new Vector3(mean.X, sumHeight / carrying, mean.Z) + bodyUp * bodyHeightBase;
        body.position = Mathx.Lerp(body.position, bodyPos, PosAdjustRatio);

        var f = body.forward;
        bodyRight = Vector3.Cross(bodyUp, f);
        bodyForward = Vector3.Cross(bodyRight, bodyUp);
        // Before any leg has found the ground there is no up axis to tilt to.
        if (bodyForward == Vector3.Zero) return;
        bodyRotation = Mathx.LookRotation(bodyForward, bodyUp);
        body.rotation = Mathx.Slerp(body.rotation, bodyRotation, RotAdjustRatio);
    }
}
